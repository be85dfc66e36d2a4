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

    private static (int Code, string Out, string Err) Run(Action<ProcessStartInfo>? adjust, params string[] args) =>
        GameProcess.Run(adjust, args);

    [WindowFact]
    public void DisplayThatRefusesTheGraphicsLibrarysConnection_EndsInTheGamesMessageAndCode_NotACrash()
    {
        // Our check gets through; the library's own open, a moment later, is refused.
        using var display = new RefusingDisplay();
        (int code, _, string err) = Run(start =>
        {
            start.Environment["DISPLAY"] = display.Name;
            if (display.AuthorityFile is not null)
            {
                start.Environment["XAUTHORITY"] = display.AuthorityFile;
            }
        }, "--frames", "5", "--data-dir", _directory);
        Assert.True(code == (int)ExitCode.NoDisplay, $"exit {code}: {err}");
        Assert.Contains("refused", err);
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
        (int code, _, string err) = Run(null, "--level", "1", "--fixed-time", "--frames", "20", "--screenshot", blob, "--data-dir", _directory);
        Assert.True(code == 0, err);
        (code, _, err) = Run(null, "--level", "1", "--fixed-time", "--frames", "20", "--screenshot", map, "--shadow-map", "--data-dir", _directory);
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
    public void FightBench_IsPlayedByTheBot_AndItsLineCountsTheFoamTheKillsAndTheStatues()
    {
        // Which seeds the bot loses moves with the order of the physics library's bodies (seed 1
        // loses a fight since pooled copies park their bodies at load; on main at c24894d six of the
        // seeds 1 to 12 did): a seed it wins, see docs/performance.md.
        (int code, string stdout, string err) = Run(null, "--bench", "fight", "--headless", "--seed", "2");
        Assert.True(code == 0, $"exit {code}: {err}");
        string line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith('{'));
        Assert.Contains("\"scene\": \"fight\"", line);
        int Figure(string key)
        {
            int at = line.IndexOf($"\"{key}\": ", StringComparison.Ordinal);
            Assert.True(at >= 0, $"no {key} in {line}");
            string rest = line[(at + key.Length + 4)..];
            return int.Parse(rest[..rest.IndexOfAny([',', '}'])]);
        }
        // Twenty seconds of fighting after the warm-up: foam lands all the time, enemies freeze and shatter.
        Assert.True(Figure("hits") >= 600, line);
        Assert.True(Figure("enemy_hits") >= 100, line);
        Assert.True(Figure("kills") >= 5, line);
        Assert.True(Figure("statues") >= 5, line);
    }

    [WindowFact]
    public void BenchInTheWindow_WritesItsPictureAndItsLine()
    {
        string shot = Path.Combine(_directory, "bench.png");
        (int code, string stdout, string err) = Run(null, "--bench", "stress", "--frames", "20", "--screenshot", shot, "--seed", "1");
        Assert.True(code == 0, err);
        Assert.Contains("\"scene\": \"stress\"", stdout);
        Screenshot image = Screenshot.Load(shot);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        // The arena under its sky, not a blank frame: many shades across the picture.
        var shades = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 16)
        {
            for (int x = 0; x < image.Width; x += 16)
            {
                shades.Add((int)(Screenshot.Luminance(image.Average(x, y, 0)) / 8));
            }
        }
        Assert.True(shades.Count >= 12, $"only {shades.Count} shades in the bench's picture");
    }

    [Theory]
    // the bot's flag, the result level 2 (the hold gun on seven rushers in two fights) must end in
    [InlineData("--autoplay", "win")]
    [InlineData("--idle", "lose")]
    public void FightLevel_IsWonByTheBot_AndLostWhenNobodyFires(string bot, string result)
    {
        (int code, string stdout, string err) = Run(null, "--headless", "--level", "2", bot, "--seed", "5", "--data-dir", _directory);
        Assert.True(code == 0, $"exit {code}: {err}");
        string line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith('{'));
        Assert.Contains($"\"result\": \"{result}\"", line);
        Assert.Contains(result == "win" ? "\"kills\": 7" : "\"kills\": 0", line);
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

    [Theory]
    // whether a victory listener that advances the stored level subscribed before the report's observer
    [InlineData(false)]
    [InlineData(true)]
    public void ReportLine_CarriesTheLevelReportsLevelAndPlaytime_WhateverOrderListenersSubscribed(bool progressFirst)
    {
        // The game starts in a routine and is won in an update, as in play: exactly one second of
        // frames apart, of which the level's timer has counted all but the last.
        var analytics = new FinishRecorder();
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Analytics = analytics, Seed = 1 });
        LevelRunObserver observer = PlayLevel(host, scene =>
        {
            if (progressFirst)
            {
                scene.CreateObject("Progress").AddComponent<ProgressOnCreate>();
            }
            scene.CreateObject("Finish").AddComponent<WinAfterFrames>();
        });

        LevelRunResult run = Assert.Single(observer.Results);
        Assert.Equal("win", run.Result);
        Assert.Equal(analytics.Playtime, run.Playtime);
        Assert.Equal("level_1", analytics.LevelId);
        Assert.Equal(1, run.Level);
        Assert.Equal(progressFirst ? 2 : 1, LevelManager.Instance!.CurrentLevel);
    }

    [Fact]
    public void ReportLine_CountsTheKillThatEndedTheLevel_ThoughItsListenerWonBeforeTheObserverHeardOfIt()
    {
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Seed = 1 });
        LevelRunObserver observer = PlayLevel(host, scene =>
        {
            scene.CreateObject("WinOnKill").AddComponent<WinOnKillOnCreate>();
            scene.CreateObject("Killer").AddComponent<KillAfterStart>();
        });

        LevelRunResult run = Assert.Single(observer.Results);
        Assert.Equal("win", run.Result);
        Assert.Equal(1, run.Kills);
    }

    /// <summary>The manager and one level (its hub, the tap area and the given pieces), tapped to start and played 90 frames.</summary>
    private static LevelRunObserver PlayLevel(GameHost host, Action<Scene> addPieces)
    {
        host.Scenes.SetSceneList(new List<ISceneSource>
        {
            new CodeScene("Manager", (_, scene) => scene.CreateObject("LevelManager").AddComponent<LevelManager>()),
            new CodeScene("Level", (_, scene) =>
            {
                scene.CreateObject("Events").AddComponent<EventsManager>();
                scene.CreateObject("TapArea").AddComponent<TapHandler>();
                addPieces(scene);
            }),
        });
        var observer = new LevelRunObserver(host);
        host.LoadSceneNow(0);
        host.RunFrames(2, HeadlessRunner.FrameTime);
        host.FindComponent<TapHandler>()!.OnPointerPressed(default);
        host.RunFrames(90, HeadlessRunner.FrameTime);
        return observer;
    }

    /// <summary>Ends the level on the first kill, subscribed on creation: before any observer from outside.</summary>
    private sealed class WinOnKillOnCreate : Behaviour
    {
        protected override void OnCreate() => EventsManager.Instance!.OnEnemyDie += _ => EventsManager.Instance!.EnableVictory();
    }

    /// <summary>Reports one counted kill ten frames after the level started.</summary>
    private sealed class KillAfterStart : Behaviour
    {
        private int _frames;

        protected override void OnUpdate()
        {
            if (EventsManager.Instance!.IsTimerRunning && ++_frames == 10)
            {
                EventsManager.Instance.EnemyDeathAction(true);
            }
        }
    }

    /// <summary>Advances the stored level on victory, subscribed on creation: before any observer from outside.</summary>
    private sealed class ProgressOnCreate : Behaviour
    {
        protected override void OnCreate() => EventsManager.Instance!.OnVictory += () => LevelManager.Instance!.SaveProgress();
    }

    private sealed class FinishRecorder : IAnalytics
    {
        public int? Playtime { get; private set; }

        public void LevelStart(string levelId, bool measureFrameRate, string skin, string gameType)
        {
        }

        public string? LevelId { get; private set; }

        public void LevelFinish(string levelId, int result, int playtime, string reason, string enemy, string gameType)
        {
            Playtime = playtime;
            LevelId = levelId;
        }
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
    [InlineData("--fps -1", "--fps")]
    [InlineData("--bench nosuch", "nosuch")]
    [InlineData("--headless --screenshot x.png", "--screenshot")]
    [InlineData("--check", "--check needs a value")]
    [InlineData("--check a.json --scene-file b.json", "--check plays its own file")]
    [InlineData("--check a.json --idle", "--check plays its own file")]
    [InlineData("--check a.json --screenshot x.png", "--check runs headless")]
    public void BadFlags_AreRefusedWithUsage(string flags, string word)
    {
        (int code, _, string err) = Run(null, flags.Split(' '));
        Assert.Equal((int)ExitCode.BadArguments, code);
        Assert.Contains(word, err);
        Assert.Contains("Developer flags", err);
    }
}
