using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Engine.Tests;

/// <summary>A running game with one empty live scene, stepped at a fixed 1/60 s frame.</summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private TestWorld(int seed)
    {
        Log = new Log();
        Log.MessageLogged += (level, message) => Messages.Add((level, message));
        Host = new GameHost(new GameHostOptions { Log = Log, Seed = seed });
        Host.LoadSceneNow(new CodeScene("Test", (_, _) => { }));
    }

    public GameHost Host { get; }

    public Log Log { get; }

    public List<(LogLevel Level, string Text)> Messages { get; } = new();

    public Scene Scene => Host.Scenes.ActiveScene!;

    public static TestWorld Create(int seed = 1) => new(seed);

    public SceneObject Spawn(string name = "Object") => Host.CreateObject(name);

    public T Spawn<T>(string name = "Object") where T : Component, new() => Host.CreateObject(name).AddComponent<T>();

    public void RunFrames(int count) => Host.RunFrames(count, FrameTime);

    /// <summary>Runs whole frames until at least this much game time has passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; fails, naming it, when it has not within this many seconds.</summary>
    public void RunUntil(Func<bool> condition, float seconds, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        if (!Host.RunUntil(condition, seconds, FrameTime))
        {
            Assert.Fail($"waited {seconds} s of game time for {what}, and it did not happen");
        }
    }

    public void Dispose() => Host.Dispose();
}
