/*
 * Starts the real game with --check on small fixture levels and on every listed campaign level,
 * and judges it by its exit code and standard output, where each finding takes a line and a JSON
 * summary comes last. Check runs one fixture and splits that output for the tests. HeroStopTests
 * works inside the test process instead: it plays a session frame by frame and compares the hero's
 * resting place with the one LevelCheckRules computes.
 */
using System.Text.Json;
using Foamstrike.Desktop.Hosting;

namespace Foamstrike.Desktop.Tests;

/// <summary>The designer's <c>--check</c>: one small fixture level per kind of finding, run as a designer runs it.</summary>
public sealed class LevelCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets a data folder of its own
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "foamstrike-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "CheckFixtures", name);

    /// <summary>
    /// The exit code is handed back rather than asserted, since many fixtures are meant to end with
    /// a code other than zero. The fixed seed keeps the bot's play repeatable.
    /// </summary>
    private (int Code, List<string> Findings, JsonElement Summary) Check(string fixture)
    {
        (int code, string stdout, string stderr) = GameProcess.Run(null, "--check", Fixture(fixture), "--data-dir", _data, "--seed", "5");
        // Trimming also drops the carriage return left at a line's end where the platform writes
        // one.
        List<string> lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        Assert.True(lines.Count > 0, $"no output; stderr: {stderr}");
        // Clone copies the element out of its JsonDocument, so it stays usable after this method
        // has let the document go.
        JsonElement summary = JsonDocument.Parse(lines[^1]).RootElement.Clone();
        return (code, lines[..^1], summary);
    }

    // fixture, the object the finding names, severity, a piece of its text, the result, the exit code
    [Theory]
    [InlineData("route-loops.json", "wp2 at (6, 0, 6)", "error", "comes back to 'wp0' after 'wp2', so it never reaches a last waypoint", "not_played", ExitCode.LevelCheckFindings)]
    [InlineData("route-one-waypoint.json", "wp0 at (0, 0, 0)", "error", "no stretch to run", "not_played", ExitCode.LevelCheckFindings)]
    [InlineData("hero-no_defaultSpeed.json", "Player at (0, 0, 0)", "error", "_defaultSpeed is 0, so he cannot cover the stretch from 'wp0'", "not_played", ExitCode.LevelCheckFindings)]
    [InlineData("hero-no_acceleration.json", "Player at (0, 0, 0)", "error", "_acceleration is 0", "not_played", ExitCode.LevelCheckFindings)]
    [InlineData("fight-no-target.json", "wp0 at (0, 0, 0)", "error", "no enemy the hero can fight", "not_played", ExitCode.LevelCheckFindings)]
    [InlineData("enemy-path-no-end.json", "SmallEnemy at (0, 0, 25)", "error", "pursuit path has no end", "not_played", ExitCode.LevelCheckFindings)]
    [InlineData("no-start-waypoint.json", "scene", "error", "Не задан стартовый вейпоинт.", "not_played", ExitCode.LevelCheckFindings)]
    [InlineData("no-such-level.json", "scene", "error", "there is no such scene file", "not_loaded", ExitCode.LevelNotLoaded)]
    [InlineData("bad-field.json", "6:106: objects[2].components[0]._stopMovementThreshold", "error", "3 is out of range", "not_loaded", ExitCode.LevelNotLoaded)]
    // Warnings still let the bot play; the runner who never reaches the hero explodes short, the idler is never fought.
    [InlineData("enemy-path-misses.json", "SmallEnemy at (0, 0, 25)", "warning", "path ends 6.1 m from where the hero stops for the fight at 'wp0'", "lose", ExitCode.LevelCheckFindings)]
    [InlineData("enemy-in-no-fight.json", "Enemy at (4, 0, 30)", "warning", "in no fight on the route", "win", ExitCode.Ok)]
    [InlineData("anvil-no-platform.json", "scene", "warning", "Ловушка Anvil расположена не над платформой", "win", ExitCode.Ok)]
    [InlineData("gap-no-bridge.json", "Scenery at (0, 0, 0)", "warning", "the gap from 8 to 13 m along the stretch from 'wp0' has no bridge over it", "win", ExitCode.Ok)]
    public void Fixture_IsFlaggedOnceWhereTheFaultIs_AndTheSummaryCountsIt(string fixture, string place, string severity, string text, string result, ExitCode exit)
    {
        (int code, List<string> findings, JsonElement summary) = Check(fixture);

        // Fails on no finding and on a second one alike, so a fixture must contain just the one
        // fault it is there for.
        string finding = Assert.Single(findings);
        // The finding has to open with the file's full path, then the place, then the severity,
        // for example "<path>/route-loops.json: wp2 at (6, 0, 6): error: ".
        Assert.StartsWith($"{Fixture(fixture)}: {place}: {severity}: ", finding);
        Assert.Contains(text, finding);
        Assert.Equal(result, summary.GetProperty("result").GetString());
        Assert.Equal(1, summary.GetProperty("findings").GetInt32());
        // A warning alone keeps the exit code Ok. The enemy-path-misses row has only a warning
        // too, but the bot loses there, and it expects LevelCheckFindings just as the errors do.
        Assert.True(code == (int)exit, $"exit {code}: {string.Join("\n", findings)}");
    }

    [Fact]
    public void CleanLevel_HasNoFindings_TheBotWins_AndTheCheckPasses()
    {
        (int code, List<string> findings, JsonElement summary) = Check("clean-run.json");

        Assert.Empty(findings);
        Assert.Equal(0, code);
        Assert.Equal("win", summary.GetProperty("result").GetString());
        Assert.InRange(summary.GetProperty("playtime").GetInt32(), 2, 20);
        // The bot wins this level by running alone, with nothing killed or built, so a count above
        // zero would mean the fixture or the counting has changed.
        foreach (string key in new[] { "kills", "built", "trap_kills", "findings" })
        {
            Assert.Equal(0, summary.GetProperty(key).GetInt32());
        }
    }

    [Fact]
    public void EveryListedLevel_PassesTheCheck_WithNoFindings_AndTheBotWinsIt()
    {
        IReadOnlyList<string> levels = CampaignPlays.ListedLevels();
        var runs = new (int Code, string Out, string Err)[levels.Count];
        // The games run side by side, so each gets a numbered data folder of its own and writes
        // only its own slot of the array, which needs no lock. The results are checked after the
        // loop, in list order, so a failure names its level.
        Parallel.For(0, levels.Count, i =>
            runs[i] = GameProcess.Run(null, "--check", Path.Combine(AppContext.BaseDirectory, "Content", levels[i]), "--data-dir", Path.Combine(_data, i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        for (int i = 0; i < levels.Count; i++)
        {
            (int code, string stdout, string stderr) = runs[i];
            string[] lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A finding would add a line before the summary, so a single line means that only the
            // summary was printed.
            Assert.True(code == 0 && lines.Length == 1, $"{levels[i]}: exit {code}: {stdout}{stderr}");
            JsonElement summary = JsonDocument.Parse(lines[0]).RootElement;
            Assert.Equal(0, summary.GetProperty("findings").GetInt32());
            Assert.Equal("win", summary.GetProperty("result").GetString());
        }
    }
}

/// <summary>Where the check says the hero stops for a fight is where he does stop.</summary>
public sealed class HeroStopTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "foamstrike-stop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// Idle play keeps the bot out of it: the hero's position at the end comes from his own running
    /// and braking.
    /// </summary>
    [Fact]
    public void HeroStop_IsWhereHeStandsAndWaits_InAFightThatNeverEnds()
    {
        // Its only enemy is switched off, so he brakes and stands there for good.
        var options = new Cli.LaunchOptions
        {
            SceneFile = Path.Combine(AppContext.BaseDirectory, "CheckFixtures", "fight-no-target.json"),
            Headless = true, Idle = true, DataDir = _data, Seed = 1,
        };
        using GameSession session = GameSession.Start(options, out string? error)!;
        // Start can return null with the reason in error; the exclamation mark above only quiets
        // the compiler, so this is the real check.
        Assert.True(session is not null, error);
        Route.Waypoint fight = session.Host.FindComponents<Route.Waypoint>().Single(w => w.Name == "wp0");
        // Computed before the first frame, so it is a prediction from the level's layout and not a
        // reading of where the hero ended up.
        System.Numerics.Vector3 expected = LevelCheckRules.HeroStop(fight);

        // These 720 frames must be enough for him to run the stretch and come to rest, or the
        // distance below is measured while he still moves.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            session.BeforeFrame();
            session.Host.RunFrame(HeadlessRunner.FrameTime);
        }

        Route.WaypointsHandler hero = session.Host.FindComponents<Route.WaypointsHandler>().Single();
        Assert.InRange(System.Numerics.Vector3.Distance(hero.Node.Position, expected), 0f, 0.3f);
        // Checks the prediction itself, as 0.7 × 16 = 11.2. Without it, a hero who never left the
        // start and a prediction of the start would agree and pass.
        Assert.InRange(expected.Z, 10f, 12f); // 70% of the 16 m stretch
    }
}
