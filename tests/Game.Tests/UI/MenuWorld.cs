/*
 * Builds a level scene with its menu widgets in code and gives tests access to the parts by object
 * name or by component type. The constructor creates a FlowWorld, puts the level at index 1 of a
 * two-scene list, starts it with or without a manager scene and runs one frame. Build is the
 * level's construction callback: it makes the widgets first and then the controllers that refer to
 * them. Names are the link between Build and the lookups, so a looked-up name must belong to a
 * single UiRect object. Disposing this object disposes the FlowWorld.
 */
using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;
using Foamstrike.Flow;
using Foamstrike.Game.Tests.Flow;
using Foamstrike.UI;

namespace Foamstrike.Game.Tests.UI;

/// <summary>
/// A level scene with the menus, title, kill counter, home button, blackout and tutorials wired as
/// the level UI wires them, but with bare animators (no controller), so a fired trigger stays set
/// and a test reads exactly what the code asked for. With a manager scene in front unless told not.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    /// <summary>
    /// These constants name the objects in Build and find them again in tests. The panels, the
    /// level number and the pointer space use literals instead, which must be changed in both
    /// places.
    /// </summary>
    public const string Home = "Home";
    public const string Blackout = "Blackout";
    public const string VictoryButton = "VictoryButton";
    public const string DefeatButton = "DefeatButton";
    public const string StateName = "StateName";
    public const string Kills = "Kills";
    public const string StartHint = "StartHint";
    public const string TutorialText = "TutorialText";
    public const string Hand = "Hand";

    public MenuWorld(bool withManager = true, MemoryPreferences? preferences = null)
    {
        // Handing the same preferences to two worlds in turn makes the second see what the first
        // stored.
        Flow = new FlowWorld(preferences: preferences);
        var level = new CodeScene("Menu level", (_, scene) => Build(scene));
        if (withManager)
        {
            // The level sits at index 1 in both branches. Here Launch starts the flow from the
            // manager scene; the other branch puts an empty scene at index 0 and loads index 1
            // directly.
            Flow.Host.Scenes.SetSceneList(new ISceneSource[] { FlowWorld.ManagerScene(0), level });
            Flow.Launch();
        }
        else
        {
            Flow.Host.Scenes.SetSceneList(new ISceneSource[] { new CodeScene("Empty", (_, _) => { }), level });
            Flow.Host.LoadSceneNow(1);
        }
        Flow.RunFrames(1);
    }

    public FlowWorld Flow { get; }

    public GameHost Host => Flow.Host;

    public EventsManager Events => Flow.Events;

    /// <summary>
    /// Searched for at each access and not cached, so a test that destroys a component must take
    /// its reference beforehand.
    /// </summary>
    public MenusController Menus => Flow.Find<MenusController>();

    public TutorialsManager Tutorials => Flow.Find<TutorialsManager>();

    public PointerTutorial Pointer => Flow.Find<PointerTutorial>();

    public KillCounter KillCounter => Flow.Find<KillCounter>();

    /// <summary>
    /// Inactive objects are included because panels and several widgets start hidden. Single throws
    /// when the name is missing or used twice, and objects without a UiRect, such as the player,
    /// are not found.
    /// </summary>
    public SceneObject Object(string name) =>
        Host.FindComponents<UiRect>(includeInactive: true).Single(r => r.SceneObject.Name == name).SceneObject;

    public Animator Animator(string name) => Object(name).GetComponent<Animator>()!;

    public UiText Text(string name) => Object(name).GetComponent<UiText>()!;

    /// <summary>
    /// Tells that a trigger was fired, not when. A timing test needs a false reading before the
    /// true one.
    /// </summary>
    public bool Fired(string name, string trigger) => Animator(name).IsTriggerSet(trigger);

    public void RunFrames(int count) => Flow.RunFrames(count);

    public void Dispose() => Flow.Dispose();

    private static void Build(Scene scene)
    {
        scene.CreateObject("Events").AddComponent<EventsManager>();
        scene.CreateObject("Player").AddComponent<Player>();
        SceneObject cameraObject = scene.CreateObject("Camera");
        cameraObject.AddComponent<Camera>();
        scene.CreateObject("TapArea").AddComponent<TapHandler>();

        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<Canvas>();

        Animator home = Widget(canvas, Home, active: false);
        Animator blackout = Widget(canvas, Blackout, active: false);
        VictoryMenu victory = Panel<VictoryMenu>(canvas, "VictoryPanel", VictoryButton);
        DefeatMenu defeat = Panel<DefeatMenu>(canvas, "DefeatPanel", DefeatButton);

        SceneObject title = Child(canvas, "Title");
        UiText number = Child(title, "LevelNumber").AddComponent<UiText>();
        Animator state = Widget(title, StateName, active: false);
        UiText stateText = state.SceneObject.AddComponent<UiText>();
        // Set takes field names as strings, so the compiler does not notice when a component's
        // field is renamed; the name has to be changed here as well.
        LevelTitle levelTitle = title.AddComponent<LevelTitle>()
            .Set("_levelNumber", number).Set("_stateName", stateText).Set("_stateNameAnimator", state);

        Animator kills = Widget(canvas, Kills, active: true);
        KillCounter counter = kills.SceneObject.AddComponent<KillCounter>()
            .Set("_animator", kills).Set("_counter", kills.SceneObject.AddComponent<UiText>());

        Animator startHint = Widget(canvas, StartHint, active: true);
        Animator textAnimator = Widget(canvas, TutorialText, active: true);
        TutorialsText text = textAnimator.SceneObject.AddComponent<TutorialsText>()
            .Set("_text", textAnimator.SceneObject.AddComponent<UiText>()).Set("_animator", textAnimator);
        SceneObject space = Child(canvas, "PointerSpace");
        UiRect spaceRect = space.GetComponent<UiRect>()!;
        // Anchors from corner to corner with no extra size make the pointer space as large as the
        // canvas, which gives the random hand positions an area to fall in.
        spaceRect.SetAnchors(Vector2.Zero, Vector2.One);
        spaceRect.SizeDelta = Vector2.Zero;
        Animator hand = Widget(space, Hand, active: true);
        PointerTutorial pointer = hand.SceneObject.AddComponent<PointerTutorial>()
            .Set("_animator", hand).Set("_pointerSpace", spaceRect);
        TutorialsManager tutorials = Child(canvas, "Tutorials").AddComponent<TutorialsManager>()
            .Set("_textController", text).Set("_pointerTutorial", pointer).Set("_startGameAnimator", startHint);

        scene.CreateObject("Menus").AddComponent<MenusController>()
            .Set("_defeatMenu", defeat).Set("_victoryMenu", victory).Set("_levelTitle", levelTitle)
            .Set("_killCounter", counter).Set("_homeButton", home).Set("_tutorial", tutorials).Set("_blackout", blackout);
    }

    /// <summary>
    /// The UiRect added here is what makes the object visible to the lookup by name.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        SceneObject obj = parent.Host.CreateObject(name, parent.Node);
        obj.AddComponent<UiRect>();
        return obj;
    }

    /// <summary>
    /// The active flag is applied after the animator is added. What callers add afterwards, such as
    /// the state text, joins an object that may already be inactive.
    /// </summary>
    private static Animator Widget(SceneObject parent, string name, bool active)
    {
        SceneObject obj = Child(parent, name);
        Animator animator = obj.AddComponent<Animator>();
        obj.SetActive(active);
        return animator;
    }

    /// <summary>
    /// The button is made first so the menu can refer to it, and the panel is switched off last.
    /// Panel and button are inactive separately, so showing the menu takes two activations, and
    /// tests check both.
    /// </summary>
    private static T Panel<T>(SceneObject canvas, string name, string buttonName) where T : Menu, new()
    {
        SceneObject panel = Child(canvas, name);
        Animator button = Widget(panel, buttonName, active: false);
        T menu = panel.AddComponent<T>().Set("_button", button);
        panel.SetActive(false);
        return menu;
    }
}
