/*
 * Builds the object tree of the level's screen UI in code and connects its parts. RegisterAssets
 * must have run before Build, because the branches look up their sprites, animator controllers and
 * unlock table by name while they are built; the "RoundedButton" and "RestartIcon" sprites come
 * from the same store but are not added there by RegisterAssets. One helper per branch returns the
 * component that the MenusController on the root needs. The start poses set here repeat the hidden
 * poses of the clips in UiControllers, and some child names are paths in those clips, so both
 * sides must change together.
 */
using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;
using Foamstrike.Flow;
using Foamstrike.UI;

namespace Foamstrike.Content.Ui;

/// <summary>
/// The level's screen furniture as one prefab: the tap area, the title, the kill counter, the home
/// button, the darkening panel, the victory and defeat panels, and the tutorials with their hints,
/// wired to the menus controller and the level's button actions on its root.
/// </summary>
/// <remarks>
/// Layout in canvas units (720x1280). Everything but the tap area and the darkening panel sits in
/// the safe area. What the end of a level shows starts inactive or in its hidden pose; the kill
/// counter stays active (it counts from the start) and hides by its animation.
/// </remarks>
public static class LevelUiBuilder
{
    public const string PrefabName = "LevelUi";

    public const string NextLabel = "NEXT";
    public const string RetryLabel = "RETRY";

    /// <summary>Text heights in canvas units: the title at 8.75 % of the view, the rest never below 3 %.</summary>
    public const float TitleSize = 112f;
    public const float StateSize = 104f;
    public const float CounterSize = 64f;
    public const float ButtonLabelSize = 64f;
    public const float TutorialSize = 64f;
    /// <summary>
    /// At 44 / 1280 this is about 3.4 % of the view height. Its outline would be 44 * 0.06 = 2.64
    /// wide, so the floor of 3 in Text applies instead.
    /// </summary>
    public const float HintSize = 44f;

    /// <summary>The build hint's glove, canvas units.</summary>
    private static readonly Vector2 GloveSize = new(128f, 160f);

    private static readonly Rgba _nextColour = Rgba.FromBytes(92, 204, 96);
    private static readonly Rgba _retryColour = Rgba.FromBytes(255, 150, 56);
    private static readonly Rgba _pillColour = new(0.08f, 0.1f, 0.2f, 0.55f);
    private static readonly Rgba _barBack = new(0.08f, 0.1f, 0.2f, 0.7f);

    /// <summary>The UI's pictures, controllers and unlock table; before the prefabs are first built.</summary>
    public static void RegisterAssets(GameHost host)
    {
        host.Assets.Add(UiArt.BuildGlove());
        host.Assets.Add(UiArt.BuildRing());
        host.Assets.Add(UiArt.BuildDragTrack());
        host.Assets.Add(UiArt.BuildDefeatedFace());
        host.Assets.Add(UiArt.BuildPadlock());
        // AddAnimator fetches these controllers by name and BuildVictoryPanel fetches the unlock
        // table, so a build that ran before these two calls would find neither.
        UiControllers.Register(host);
        WeaponUnlocks.Register(host);
    }

    public static void RegisterPrefabs(PrefabLibrary prefabs)
    {
        prefabs.Register(PrefabName, Build);
        prefabs.Register(ProgressBarBuilder.PrefabName, ProgressBarBuilder.Build);
    }

    /// <summary>
    /// Makes a complete new tree on each call and keeps nothing in static fields. The order matters
    /// twice: ButtonsActions has to exist before the helpers that bind buttons to it, and the
    /// MenusController comes last because it is given what the helpers returned.
    /// </summary>
    public static SceneObject Build(GameHost host)
    {
        var root = new SceneObject(host, PrefabName);
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();
        ButtonsActions actions = root.AddComponent<ButtonsActions>();

        UiRect tapArea = Element(root, "TapArea", Vector2.Zero, Vector2.One, Vector2.Zero);
        // The image is invisible and is here to receive the pointer: unlike the decorations, it
        // does not switch RaycastTarget off.
        tapArea.SceneObject.Add(new UiImage { Colour = Rgba.Clear });
        tapArea.SceneObject.AddComponent<TapHandler>();

        UiRect blackoutRect = Element(root, "Blackout", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Starts at alpha 0 because the Blackout controller animates this image's own alpha, up to
        // 0.62. With RaycastTarget off, the dark layer does not take presses.
        blackoutRect.SceneObject.Add(new UiImage { Colour = new Rgba(0.02f, 0.03f, 0.08f, 0f), RaycastTarget = false });
        Animator blackout = AddAnimator(blackoutRect, UiControllers.Blackout);
        blackoutRect.SceneObject.SetActive(false);

        UiRect safe = Element(root, "SafeArea", Vector2.Zero, Vector2.One, Vector2.Zero);
        safe.SceneObject.AddComponent<SafeArea>();

        LevelTitle title = BuildTitle(safe);
        KillCounter kills = BuildKillCounter(safe);
        Animator home = BuildHomeButton(safe, actions);
        VictoryMenu victory = BuildVictoryPanel(host, safe, actions);
        DefeatMenu defeat = BuildDefeatPanel(host, safe, actions);
        TutorialsManager tutorials = BuildTutorials(host, safe);

        // Set takes field names as strings, so renaming a private field of one of these components
        // still compiles but breaks the wiring here. The same holds for the other Set calls in
        // this class.
        root.Add(new MenusController()
            .Set("_defeatMenu", defeat)
            .Set("_victoryMenu", victory)
            .Set("_levelTitle", title)
            .Set("_killCounter", kills)
            .Set("_homeButton", home)
            .Set("_tutorial", tutorials)
            .Set("_blackout", blackout));
        return root;
    }

    private static LevelTitle BuildTitle(UiRect safe)
    {
        UiRect box = Element(safe, "LevelTitle", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(0f, 300f));
        // Hangs 56 below the strip's top edge and is 130 high, so it ends at 186. The outcome word
        // rests at 190, which leaves a gap of 4 between the two boxes.
        UiRect number = Element(box, "LevelNumber", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(660f, 130f));
        UiText numberText = Text(number, "LEVEL", TitleSize);

        UiRect state = Element(box, "StateName", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), UiControllers.StateTitleRest, new Vector2(680f, 124f));
        state.SceneObject.Add(new CanvasGroup { Alpha = 0f });
        UiText stateText = Text(state, "", StateSize);
        stateText.ShrinkToFit = true;
        stateText.Colour = Palette.Sunflower;
        Animator stateAnimator = AddAnimator(state, UiControllers.StateTitle);
        state.SceneObject.SetActive(false);

        return box.SceneObject.Add(new LevelTitle()
            .Set("_levelNumber", numberText)
            .Set("_stateName", stateText)
            .Set("_stateNameAnimator", stateAnimator));
    }

    private static KillCounter BuildKillCounter(UiRect safe)
    {
        // Centred 410 below the top with a height of 96, so it covers 362 to 458 and stays clear
        // of the outcome word, whose box ends at 190 + 124 = 314.
        UiRect pill = Element(safe, "KillCounter", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -410f), new Vector2(250f, 96f));
        pill.SceneObject.Add(new CanvasGroup { Alpha = 0f });
        pill.SceneObject.Add(new UiImage { Colour = _pillColour, RaycastTarget = false }).Sprite = safe.Host.Assets.Get<Sprite>("RoundedButton");
        UiRect face = Element(pill, "Face", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(72f, 72f));
        face.SceneObject.Add(new UiImage { RaycastTarget = false }).Sprite = safe.Host.Assets.Get<Sprite>(UiArt.DefeatedFace);
        // The size delta takes 76 off the pill's 250, leaving 174, and the shift of 38 puts the
        // centre at 163, so the box runs from 76 to the pill's right edge. The count is centred
        // there, beside the face, which covers 14 to 86.
        UiRect label = Element(pill, "Count", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(38f, 4f), new Vector2(-76f, 0f));
        UiText count = Text(label, "x0", CounterSize);
        Animator animator = AddAnimator(pill, UiControllers.KillCounterName);
        return pill.SceneObject.Add(new KillCounter().Set("_animator", animator).Set("_counter", count));
    }

    private static Animator BuildHomeButton(UiRect safe, ButtonsActions actions)
    {
        UiRect rect = Element(safe, "HomeButton", Vector2.One, Vector2.One, Vector2.One, new Vector2(-28f, -200f), new Vector2(112f, 112f));
        // Scale 0 is the pose of the PauseButton controller's Hidden clip; without it the button
        // could show at full size before that clip is applied.
        rect.Node.LocalScale = new Vector3(0f, 0f, 1f);
        rect.SceneObject.Add(new UiImage { Colour = Palette.ButtonFace }).Sprite = rect.Host.Assets.Get<Sprite>("RoundedButton");
        UiRect icon = Element(rect, "Icon", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-28f, -28f));
        icon.SceneObject.Add(new UiImage { RaycastTarget = false }).Sprite = rect.Host.Assets.Get<Sprite>("RestartIcon");
        // The object is called HomeButton, but it carries the restart picture and is bound to
        // ManualRestartLevel.
        AddButton(rect, actions, nameof(ButtonsActions.ManualRestartLevel));
        Animator animator = AddAnimator(rect, UiControllers.PauseButton);
        rect.SceneObject.SetActive(false);
        return animator;
    }

    private static VictoryMenu BuildVictoryPanel(GameHost host, UiRect safe, ButtonsActions actions)
    {
        UiRect panel = Element(safe, "VictoryPanel", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        // No icon is passed, so the label keeps the button's full width. The button comes back
        // inactive, inside a panel that is made inactive as well, so activating the panel does not
        // by itself show the button.
        Animator button = BuildMenuButton(host, panel, "NextButton", _nextColour, NextLabel, null, actions, nameof(ButtonsActions.NextLevel));
        // Unlike the button, the weapon card is left active, so it follows the panel, and its
        // controller plays the Appear clip without a trigger.
        SwapWeaponButton weapon = BuildWeaponButton(host, panel);
        VictoryMenu menu = panel.SceneObject.Add(new VictoryMenu().Set("_button", button));
        panel.SceneObject.Add(new NextWeaponUnlock()
            .Set("_table", host.Assets.Get<WeaponUnlockTable>(WeaponUnlocks.TableName))
            .Set("_button", weapon));
        panel.SceneObject.SetActive(false);
        return menu;
    }

    private static DefeatMenu BuildDefeatPanel(GameHost host, UiRect safe, ButtonsActions actions)
    {
        UiRect panel = Element(safe, "DefeatPanel", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        Animator button = BuildMenuButton(host, panel, "RetryButton", _retryColour, RetryLabel, host.Assets.Get<Sprite>("RestartIcon"), actions,
            nameof(ButtonsActions.DefeatRestartLevel));
        DefeatMenu menu = panel.SceneObject.Add(new DefeatMenu().Set("_button", button));
        panel.SceneObject.SetActive(false);
        return menu;
    }

    /// <summary>A big rounded button at the panel's bottom, sliding up from below when its panel shows.</summary>
    private static Animator BuildMenuButton(GameHost host, UiRect panel, string name, Rgba colour, string label, Sprite? icon,
        ButtonsActions actions, string operation)
    {
        // Starts at the MenuButton controller's hidden position: 185 - 520 = -335 from the panel's
        // bottom edge. With a height of 150, its top lies at -260, well below the panel. The 520
        // is repeated in UiControllers.BuildMenuButton; change both, or the start pose no longer
        // matches the clip.
        UiRect rect = Element(panel, name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f),
            UiControllers.MenuButtonRest - new Vector2(0f, 520f), new Vector2(440f, 150f));
        rect.SceneObject.Add(new CanvasGroup { Alpha = 0f });
        rect.SceneObject.Add(new UiImage { Colour = colour }).Sprite = host.Assets.Get<Sprite>("RoundedButton");
        float labelShift = 0f;
        if (icon is not null)
        {
            UiRect iconRect = Element(rect, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 4f), new Vector2(92f, 92f));
            iconRect.SceneObject.Add(new UiImage { RaycastTarget = false }).Sprite = icon;
            labelShift = 44f;
        }
        // With an icon the box is moved 44 to the right and made 88 narrower: 440 - 88 = 352 wide,
        // from 88 to 440. Only the left edge moves, so the text is centred in the space that
        // remains. With a shift of 0 it fills the button.
        UiRect labelRect = Element(rect, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(labelShift, 6f), new Vector2(-labelShift * 2f, 0f));
        Text(labelRect, label, ButtonLabelSize);
        AddButton(rect, actions, operation);
        Animator animator = AddAnimator(rect, UiControllers.MenuButton);
        rect.SceneObject.SetActive(false);
        return animator;
    }

    /// <summary>The next weapon to unlock, beside the hero as the finish frames him; it only shows, pressing does nothing.</summary>
    private static SwapWeaponButton BuildWeaponButton(GameHost host, UiRect panel)
    {
        UiRect rect = Element(panel, "WeaponUnlock", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(215f, -620f), new Vector2(150f, 150f));
        UiImage background = rect.SceneObject.Add(new UiImage { Colour = Palette.Cream });
        background.Sprite = host.Assets.Get<Sprite>("RoundedButton");
        // Gets no action here, unlike the buttons made by AddButton; it exists because
        // SwapWeaponButton is given it as _button.
        CustomButton press = rect.SceneObject.AddComponent<CustomButton>();
        UiRect iconRect = Element(rect, "Icon", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(-36f, -36f));
        UiImage icon = iconRect.SceneObject.Add(new UiImage { RaycastTarget = false, PreserveAspect = true });
        UiRect lockRect = Element(rect, "LockText", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(40f, 56f));
        UiText lockText = Text(lockRect, "", 44f);
        // A child of the text, so it shares that object's active state, yet it lies over the card.
        // The text's right edge is 20 past the card's, so -26 puts the centre 6 inside it; the
        // text's top is 6 under the card, so +52 puts the centre 46 above the card's bottom.
        UiRect padlock = Element(lockRect, "Padlock", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-26f, 52f), new Vector2(56f, 56f));
        padlock.SceneObject.Add(new UiImage { RaycastTarget = false }).Sprite = host.Assets.Get<Sprite>(UiArt.Padlock);
        rect.SceneObject.Add(new CanvasGroup { Alpha = 0f });
        Animator animator = AddAnimator(rect, UiControllers.WeaponCard);
        return rect.SceneObject.Add(new SwapWeaponButton()
            .Set("_button", press)
            .Set("_animator", animator)
            .Set("_buttonImage", background)
            .Set("_weaponIcon", icon)
            .Set("_lockText", lockText));
    }

    private static TutorialsManager BuildTutorials(GameHost host, UiRect safe)
    {
        UiRect box = Element(safe, "Tutorials", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));

        // The start hint: a hand showing the level weapon's gesture low on the screen, and its
        // words under the title, clear of the hero and of the ground in front of him.
        UiRect hint = Element(box, "StartHint", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        hint.SceneObject.AddComponent<CanvasGroup>();
        // The StartHint clips find their targets by the paths Gesture/Hand, Gesture/Track and
        // Gesture/Ripple, so these names and this nesting are part of the animation.
        UiRect gesture = Element(hint, "Gesture", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 250f), new Vector2(520f, 240f));
        UiRect track = Element(gesture, "Track", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(420f, 84f));
        track.SceneObject.AddComponent<CanvasGroup>();
        track.SceneObject.Add(new UiImage { RaycastTarget = false }).Sprite = host.Assets.Get<Sprite>(UiArt.DragTrack);
        UiRect ripple = Element(gesture, "Ripple", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(150f, 150f));
        ripple.SceneObject.Add(new CanvasGroup { Alpha = 0f });
        ripple.SceneObject.Add(new UiImage { RaycastTarget = false }).Sprite = host.Assets.Get<Sprite>(UiArt.Ring);
        // The pivot is the fingertip, so the position places the tip, and the pressing scale
        // shrinks the hand toward it and not toward the middle of the picture.
        UiRect hand = Element(gesture, "Hand", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), UiArt.GloveTip, Vector2.Zero, new Vector2(128f, 160f));
        hand.SceneObject.Add(new UiImage { RaycastTarget = false }).Sprite = host.Assets.Get<Sprite>(UiArt.Glove);
        UiRect labelRect = Element(hint, "Words", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(680f, 60f));
        UiText label = Text(labelRect, "", HintSize);
        label.ShrinkToFit = true;
        Animator hintAnimator = AddAnimator(hint, UiControllers.StartHint);
        // The same Animator also goes to the TutorialsManager as _startGameAnimator, so two
        // components hold one state machine.
        hint.SceneObject.Add(new StartGameHint()
            .Set("_animator", hintAnimator)
            .Set("_label", label));

        // The pointing hand lives in a space that covers the safe area, anchored at its pivot. It
        // stands under the structure's screen point, pointing up at it, with the words under it: the
        // bar is above the structure, so the hint never lies over either.
        UiRect space = Element(box, "PointerSpace", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        // Has no size: it is a bare point from which the offsets of the glove and the words are
        // measured. The PointerHand clips move only the glove inside it, so code that places this
        // rectangle and the animation do not fight over it.
        UiRect pointer = Element(space, "Pointer", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        pointer.SceneObject.Add(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });
        // The pivot, the fingertip, rests 190 below the point with 4 of the glove's 160 units
        // above it, so the glove covers 186 to 346. The words start at 190 + 160 + 4 = 354, a gap
        // of 8.
        UiRect glove = Element(pointer, "Glove", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), UiArt.GloveTip, UiControllers.GloveRest, GloveSize);
        glove.SceneObject.Add(new UiImage { RaycastTarget = false }).Sprite = host.Assets.Get<Sprite>(UiArt.Glove);
        Animator pointerAnimator = AddAnimator(pointer, UiControllers.PointerHand);
        PointerTutorial pointing = pointer.SceneObject.Add(new PointerTutorial()
            .Set("_animator", pointerAnimator)
            .Set("_pointerSpace", space));

        // Its own group and animator: the words come and go with the hint, the hand's clips never move them.
        UiRect textRect = Element(pointer, "BuildText", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f),
            UiControllers.GloveRest - new Vector2(0f, GloveSize.Y + 4f), new Vector2(440f, 84f));
        textRect.SceneObject.Add(new CanvasGroup { Alpha = 0f });
        UiText buildText = Text(textRect, "", TutorialSize);
        buildText.ShrinkToFit = true;
        Animator textAnimator = AddAnimator(textRect, UiControllers.TutorialText);
        TutorialsText text = textRect.SceneObject.Add(new TutorialsText().Set("_text", buildText).Set("_animator", textAnimator));

        return box.SceneObject.Add(new TutorialsManager()
            .Set("_textController", text)
            .Set("_pointerTutorial", pointing)
            .Set("_startGameAnimator", hintAnimator));
    }

    /// <summary>
    /// The operation is the name of a ButtonsActions method as text; callers pass nameof, so a
    /// rename carries through. The action is listed before the button joins the object, so the
    /// component is complete when it is added.
    /// </summary>
    private static void AddButton(UiRect rect, ButtonsActions actions, string operation)
    {
        var button = new CustomButton();
        button.Actions.Add(actions, operation);
        rect.SceneObject.AddComponent(button);
    }

    /// <summary>UI animators follow real time, so menus play whatever the game's time scale.</summary>
    private static Animator AddAnimator(UiRect rect, string controller) =>
        rect.SceneObject.Add(new Animator
        {
            Controller = rect.Host.Assets.Get<AnimatorController>(controller),
            UpdateMode = AnimatorUpdateMode.UnscaledTime,
        });

    /// <summary>White bold text with a dark outline, centred, not taking the pointer.</summary>
    internal static UiText Text(UiRect rect, string content, float size) =>
        rect.SceneObject.Add(new UiText
        {
            Text = content,
            FontSize = size,
            Outline = true,
            OutlineWidth = MathF.Max(3f, size * 0.06f),
            Shadow = true,
            ShadowOffset = new Vector2(0f, -size * 0.06f),
        });

    /// <summary>
    /// Anchors are fractions of the parent, and the size delta is added to the area they span. With
    /// both anchors at one point the delta is therefore the full size; with stretched anchors, 0
    /// fills the parent and a negative value insets it, so -28 leaves 14 free on each side. The
    /// default delta suits only a stretched element.
    /// </summary>
    internal static UiRect Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position = default, Vector2 sizeDelta = default)
    {
        var obj = new SceneObject(parent.Host, name);
        obj.Node.SetParent(parent.Node, false);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return rect;
    }

    internal static UiRect Element(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position = default, Vector2 sizeDelta = default) =>
        Element(parent.SceneObject, name, anchorMin, anchorMax, pivot, position, sizeDelta);

    /// <summary>Adds a component made with its fields set, and hands back its own type.</summary>
    internal static T Add<T>(this SceneObject obj, T component) where T : Component
    {
        // Returning the component itself keeps its concrete type, which lets callers go on with
        // it, as in setting Sprite right after adding a UiImage.
        obj.AddComponent(component);
        return component;
    }

    internal static UiImage BarBackground(UiRect rect) =>
        rect.SceneObject.Add(new UiImage { Colour = _barBack, RaycastTarget = false });
}
