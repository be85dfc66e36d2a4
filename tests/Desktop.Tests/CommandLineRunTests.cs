using System.Diagnostics;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Tests;

// Some runs open a window: two windows made at the same moment under Xvfb can crash raylib's start
// (no GL functions), so these wait their turn with the other window tests.
/// <summary>The executable's behaviour at its edges, run as a player or a tool would run it.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineRunTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private static (int Code, string Out, string Err) Run(Action<ProcessStartInfo>? adjust, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Foamstrike.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        adjust?.Invoke(start);
        using Process process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not finish in two minutes");
        return (process.ExitCode, stdout, stderr.Result);
    }

    [Fact]
    public void WithoutADisplay_TheGameSaysSoAndPointsAtHeadless()
    {
        (int code, _, string err) = Run(start => start.Environment.Remove("DISPLAY"), "--frames", "5", "--data-dir", _directory);
        Assert.Equal(DesktopWindow.ExitNoDisplay, code);
        Assert.Contains("--headless", err);
    }

    [Fact]
    public void Headless_AutoplayTapsToStart_AndTheDataFolderGetsTheReportAndTheLog()
    {
        (int code, _, string err) = Run(null, "--headless", "--autoplay", "--frames", "120", "--data-dir", _directory);
        Assert.True(code == 0, err);
        string analytics = File.ReadAllText(Path.Combine(_directory, "analytics.jsonl"));
        Assert.Contains("\"event\":\"level_start\",\"level\":\"level_1\"", analytics);
        Assert.Contains("Level start: 1", File.ReadAllText(Path.Combine(_directory, "foamstrike.log")));
    }

    [Fact]
    public void FolderInPlaceOfThePreferences_IsSaidOnceOnStandardError_AndPlayGoesOn()
    {
        Directory.CreateDirectory(Path.Combine(_directory, "preferences.json"));

        // The win's save meets the folder too.
        (int code, string stdout, string err) = Run(null, "--headless", "--autoplay", "--seed", "3", "--data-dir", _directory);

        Assert.True(code == 0, err);
        Assert.Contains("\"result\": \"win\"", stdout);
        string[] told = err.Split('\n').Where(line => line.Contains("preferences.json")).ToArray();
        Assert.True(told.Length == 1, err);
        Assert.Contains("is a folder", told[0]);
        Assert.Contains("is a folder", File.ReadAllText(Path.Combine(_directory, "foamstrike.log")));
    }

    [WindowFact]
    public void ShadowMapFlag_ReachesTheWindowsRenderer_AndHeadlessIgnoresIt()
    {
        string blob = Path.Combine(_directory, "blob.png"), map = Path.Combine(_directory, "map.png");
        (int code, _, string err) = Run(null, "--level", "1", "--frames", "20", "--screenshot", blob, "--data-dir", _directory);
        Assert.True(code == 0, err);
        (code, _, err) = Run(null, "--level", "1", "--frames", "20", "--screenshot", map, "--shadow-map", "--data-dir", _directory);
        Assert.True(code == 0, err);
        Screenshot a = Screenshot.Load(blob), b = Screenshot.Load(map);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The same seeded first frames; only the shadows differ, over a fair part of the picture.
        int differing = 0;
        for (int y = 0; y < a.Height; y += 2)
        {
            for (int x = 0; x < a.Width; x += 2)
            {
                Raylib_cs.Color p = a.At(x, y), q = b.At(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                {
                    differing++;
                }
            }
        }
        Assert.True(differing > 500, $"only {differing} sampled pixels differ with --shadow-map");

        (code, _, err) = Run(null, "--headless", "--shadow-map", "--frames", "30", "--data-dir", _directory);
        Assert.True(code == 0, err);
    }

    [Fact]
    public void HeadlessRunThatNeverFinishesItsLevel_EndsOnTheSafetyLimit_WithAFailure()
    {
        // Nobody taps, so level 1 waits for ever: the run must end, and not as a success.
        (int code, string stdout, string err) = Run(null, "--headless", "--level", "1", "--data-dir", _directory);
        Assert.NotEqual(0, code);
        Assert.DoesNotContain("\"result\"", stdout);
        Assert.Contains("safety limit", err);

        // A frame limit asked for on the command line is a normal end.
        (code, _, err) = Run(null, "--headless", "--level", "1", "--frames", "30", "--data-dir", _directory);
        Assert.True(code == 0, err);
    }

    [Fact]
    public void ReportLinePlaytime_IsTheLevelReportsPlaytime()
    {
        // The game starts in a routine and is won in an update, as in play: exactly one second of
        // frames apart, of which the level's timer has counted all but the last.
        var analytics = new FinishRecorder();
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Analytics = analytics, Seed = 1 });
        host.Scenes.SetSceneList(new List<ISceneSource>
        {
            new CodeScene("Manager", (_, scene) => scene.CreateObject("LevelManager").AddComponent<LevelManager>()),
            new CodeScene("Level", (_, scene) =>
            {
                scene.CreateObject("Events").AddComponent<EventsManager>();
                scene.CreateObject("TapArea").AddComponent<TapHandler>();
                scene.CreateObject("Finish").AddComponent<WinAfterFrames>();
            }),
        });
        var observer = new LevelRunObserver(host);
        host.LoadSceneNow(0);
        host.RunFrames(2, HeadlessRunner.FrameTime);
        host.FindComponent<TapHandler>()!.OnPointerPressed(default);
        host.RunFrames(90, HeadlessRunner.FrameTime);

        LevelRunResult run = Assert.Single(observer.Results);
        Assert.Equal("win", run.Result);
        Assert.Equal(analytics.Playtime, run.Playtime);
    }

    private sealed class FinishRecorder : IAnalytics
    {
        public int? Playtime { get; private set; }

        public void LevelStart(string levelId, bool measureFrameRate, string skin, string gameType)
        {
        }

        public void LevelFinish(string levelId, int result, int playtime, string reason, string enemy, string gameType) => Playtime = playtime;
    }

    private sealed class WinAfterFrames : Behaviour
    {
        private int _frames = -1;

        protected override void OnUpdate()
        {
            EventsManager hub = EventsManager.Instance!;
            if (_frames < 0)
            {
                if (hub.IsTimerRunning)
                {
                    _frames = 0;
                }
                return;
            }
            if (++_frames == 60)
            {
                hub.EnableVictory();
            }
        }
    }

    [Fact]
    public void BrokenSceneFile_ExitsWithAnErrorNamingTheFilePlaceAndFault()
    {
        Directory.CreateDirectory(_directory);
        string broken = Path.Combine(_directory, "broken.json");
        File.WriteAllText(broken, "{ \"objects\": [\n  { \"id\": \"a\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }\n] }");
        (int code, _, string err) = Run(null, "--headless", "--scene-file", broken, "--data-dir", _directory);
        Assert.NotEqual(0, code);
        Assert.Contains("broken.json:2:", err);
        Assert.Contains("unknown component type 'NoSuchThing'", err);
    }

    [Theory]
    // flags, a word the complaint must contain
    [InlineData("--frames", "--frames")]
    [InlineData("--level 0", "--level")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--autoplay --idle", "exclude")]
    public void BadFlags_AreRefusedWithUsage(string flags, string word)
    {
        (int code, _, string err) = Run(null, flags.Split(' '));
        Assert.Equal(64, code);
        Assert.Contains(word, err);
        Assert.Contains("Developer flags", err);
    }
}
