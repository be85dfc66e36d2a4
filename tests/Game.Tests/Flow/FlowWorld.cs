using System.Reflection;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;

namespace Foamstrike.Game.Tests.Flow;

/// <summary>
/// A game with a manager scene at index 0 and level scenes after it, each holding the hub, the
/// character, the camera rig, the tap area and the buttons; stepped at a fixed 1/60 s frame.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public FlowWorld(int sceneCount = 10, int loadSpecificLevel = 0, int seed = 1, MemoryPreferences? preferences = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Log = new Log();
        Log.MessageLogged += (level, text) => Messages.Add((level, text));
        Host = new GameHost(new GameHostOptions { Log = Log, Preferences = Preferences, Analytics = Analytics, Seed = seed });
        var scenes = new List<ISceneSource> { ManagerScene(loadSpecificLevel) };
        for (int i = 1; i < sceneCount; i++)
        {
            scenes.Add(LevelScene("Level " + i));
        }
        Host.Scenes.SetSceneList(scenes);
    }

    public GameHost Host { get; }

    public MemoryPreferences Preferences { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public Log Log { get; }

    public List<(LogLevel Level, string Text)> Messages { get; } = new();

    public IEnumerable<string> InfoLines => Messages.Where(m => m.Level == LogLevel.Info).Select(m => m.Text);

    public int SceneIndex => Host.Scenes.ActiveSceneIndex;

    public EventsManager Events => EventsManager.Instance ?? throw new InvalidOperationException("no hub");

    public T Find<T>() where T : class => Host.FindComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public static CodeScene ManagerScene(int loadSpecificLevel) => new("Manager", (_, scene) =>
    {
        var manager = scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        SetDesigner(manager, "_loadSpecificLevel", loadSpecificLevel);
    });

    public static CodeScene LevelScene(string name) => new(name, (_, scene) =>
    {
        scene.CreateObject("Events").AddComponent<EventsManager>();
        scene.CreateObject("Player").AddComponent<Player>();
        SceneObject camera = scene.CreateObject("Camera");
        Animator animator = camera.AddComponent<Animator>();
        SetDesigner(camera.AddComponent<CameraController>(), "_animator", animator);
        scene.CreateObject("TapArea").AddComponent<TapHandler>();
        scene.CreateObject("Buttons").AddComponent<ButtonsActions>();
    });

    /// <summary>Opens the manager scene and runs the frame in which it loads the current level.</summary>
    public FlowWorld Launch()
    {
        Host.LoadSceneNow(0);
        RunFrames(1);
        return this;
    }

    /// <summary>The first press on the tap area, and the frame after it in which the game starts.</summary>
    public void StartLevel()
    {
        Tap();
        RunFrames(1);
    }

    public void Tap() => Find<TapHandler>().OnPointerPressed(default);

    public void RunFrames(int count) => Host.RunFrames(count, FrameTime);

    /// <summary>Runs frames until the condition holds; fails, naming it, when it has not within this many seconds.</summary>
    public void RunUntil(Func<bool> condition, float seconds, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        if (!Host.RunUntil(condition, seconds, FrameTime))
        {
            Assert.Fail($"waited {seconds} s of game time for {what}, and it did not happen");
        }
    }

    /// <summary>Sets a designer field the way the scene loader does.</summary>
    public static void SetDesigner(Component component, string field, object? value)
    {
        FieldInfo info = component.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{component.GetType().Name} has no field {field}");
        Assert.NotNull(info.GetCustomAttribute<DesignerAttribute>());
        info.SetValue(component, value);
    }

    public void Dispose() => Host.Dispose();
}
