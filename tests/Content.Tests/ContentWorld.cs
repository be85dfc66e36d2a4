using Foamstrike.Content;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Content.Tests;

/// <summary>The game with its real content, headless at 1/60 s frames, with reports and saves in memory.</summary>
public sealed class ContentWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <param name="contentRoot">A content folder of its own (a copy to edit), instead of the one shipped.</param>
    public ContentWorld(int seed = 1, MemoryPreferences? preferences = null, string? contentRoot = null)
    {
        Log.MessageLogged += (level, text) => Messages.Add((level, text));
        Preferences = preferences ?? new MemoryPreferences();
        Host = new GameHost(new GameHostOptions { Log = Log, Preferences = Preferences, Analytics = Analytics, Seed = seed });
        Loader = GameContent.CreateLoader(contentRoot);
        Assert.True(GameContent.TryInstall(Host, Loader, out string? error), error);
    }

    public Log Log { get; } = new();

    public List<(LogLevel Level, string Text)> Messages { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public MemoryPreferences Preferences { get; }

    public GameHost Host { get; }

    public SceneLoader Loader { get; }

    public void RunFrames(int count) => Host.RunFrames(count, FrameTime);

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; fails, naming it, when it has not within this many seconds.</summary>
    public void RunUntil(Func<bool> condition, float seconds, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        if (!Host.RunUntil(condition, seconds, FrameTime))
        {
            Assert.Fail($"waited {seconds} s of game time for {what}, and it did not happen");
        }
    }

    public IEnumerable<string> Errors => Messages.Where(m => m.Level == LogLevel.Error).Select(m => m.Text);

    public void Dispose() => Host.Dispose();
}
