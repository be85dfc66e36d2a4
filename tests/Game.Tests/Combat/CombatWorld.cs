using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;

namespace Foamstrike.Game.Tests.Combat;

/// <summary>
/// A running game with one live level scene holding the events hub, stepped at a fixed 1/60 s frame;
/// objects are built dormant, wired, then woken.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public CombatWorld(int seed = 1, bool withHub = true)
    {
        Log = new Log();
        Log.MessageLogged += (level, message) => Messages.Add((level, message));
        Host = new GameHost(new GameHostOptions { Log = Log, Seed = seed });
        Host.LoadSceneNow(new CodeScene("Combat test", (_, scene) =>
        {
            if (withHub)
            {
                scene.CreateObject("Events").AddComponent<EventsManager>();
            }
        }));
    }

    public GameHost Host { get; }

    public Log Log { get; }

    public List<(LogLevel Level, string Text)> Messages { get; } = new();

    public Scene Scene => Host.Scenes.ActiveScene!;

    public EventsManager Events => EventsManager.Instance ?? throw new InvalidOperationException("no hub");

    public float Time => (float)Host.Time.Time;

    public void RunFrames(int count) => Host.RunFrames(count, FrameTime);

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs frame by frame until the condition holds; fails with the message when the time runs out.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        int frames = (int)(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return;
            }
            RunFrames(1);
        }
        Assert.Fail($"gave up waiting {maxSeconds} s for {what}");
    }

    /// <summary>A wide static floor whose top is at height 0.</summary>
    public SceneObject Ground()
    {
        SceneObject ground = Host.CreateObject("Ground");
        ground.Node.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<Foamstrike.Engine.Physics.BoxCollider>().Size = new Vector3(200, 1, 200);
        return ground;
    }

    public SceneObject Dormant(string name, Vector3 position = default, Node? parent = null)
    {
        var obj = new SceneObject(Host, name);
        if (parent is not null)
        {
            obj.Node.SetParent(parent, keepWorldPlacement: false);
        }
        obj.Node.Position = position;
        return obj;
    }

    /// <summary>Wakes dormant root objects in order: their creation hooks run now.</summary>
    public void Wake(params SceneObject[] objects)
    {
        foreach (SceneObject obj in objects)
        {
            Scene.Add(obj);
        }
    }

    public void Dispose() => Host.Dispose();
}
