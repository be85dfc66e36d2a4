using System.Text.Json;
using Foamstrike.Buildables;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;
using Foamstrike.Route;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// The trap levels checked and played as a designer does (<c>--check</c>): the bot wins each with
/// its structures built, the traps doing the killing (the hold gun dragged onto the outlines, the
/// tap gun tapping them), and the bridge carrying him over the gap; idle play loses each.
/// </summary>
public sealed class TrapLevelBotTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "foamstrike-traps-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    // A fixture of the tests' own (the hold gun on an anvil and a barrel), or a level of the game.
    private static string Level(string name) => name.StartsWith("Fixtures/", StringComparison.Ordinal)
        ? Path.Combine(AppContext.BaseDirectory, name + ".json")
        : Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", name + ".json");

    private static JsonElement LastLine(string stdout) =>
        JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1]).RootElement;

    // Columns: the level file; least structures built (the finale's four: the bot may kill the anvil's
    // crowd with foam before its moment comes); least kills by its traps; playtime bounds in seconds.
    [Theory]
    [InlineData("Fixtures/traps-hold-gun", 2, 2, 5, 60)]
    [InlineData("Campaign/level07", 1, 1, 30, 90)]
    [InlineData("Campaign/level10", 1, 1, 30, 90)]
    [InlineData("Campaign/level11", 2, 1, 30, 90)]
    [InlineData("Campaign/level12", 3, 1, 30, 90)]
    [InlineData("Campaign/level08", 1, 0, 30, 90)]
    public void TheBot_WinsTheTrapLevel_WithItsStructuresBuilt_AndIdlePlayLosesIt(string level, int structures, int trapKills, int least, int most)
    {
        (int code, string stdout, string stderr) = GameProcess.Run(null, "--check", Level(level), "--data-dir", _data, "--seed", "3");
        JsonElement summary = LastLine(stdout);
        Assert.True(code == 0, $"{level}: exit {code}\n{stdout}{stderr}");
        Assert.Equal(0, summary.GetProperty("findings").GetInt32());
        Assert.Equal("win", summary.GetProperty("result").GetString());
        Assert.True(summary.GetProperty("built").GetInt32() >= structures, stdout);
        Assert.True(summary.GetProperty("trap_kills").GetInt32() >= trapKills, stdout);
        Assert.True(summary.GetProperty("kills").GetInt32() >= 1, stdout);
        Assert.InRange(summary.GetProperty("playtime").GetInt32(), least, most);

        string idle = GameProcess.RunOk("--scene-file", Level(level), "--headless", "--idle", "--seed", "3", "--data-dir", _data);
        JsonElement lost = LastLine(idle);
        Assert.Equal("lose", lost.GetProperty("result").GetString());
        Assert.Equal(0, lost.GetProperty("built").GetInt32());
    }

    [Fact]
    public void OnTheBridgeLevel_TheHeroCrossesTheGapOnlyOnTheBuiltBridge_AtTheWalksHeight()
    {
        using var host = new GameHost(new GameHostOptions { Log = new Log(), Preferences = new MemoryPreferences(), Seed = 3 });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        Assert.True(host.LoadSceneNow(GameContent.CreateLoader().OpenFile(Level("Campaign/level08"))));
        var bot = new AutoplayBot(host, idle: false);
        Bridge bridge = host.FindComponent<Bridge>(includeInactive: true)!;
        WaypointsHandler hero = host.FindComponent<WaypointsHandler>()!;
        bool won = false;
        EventsManager.Instance!.OnVictory += () => won = true;
        int overTheGap = 0;
        // The gap runs from 85 to 91.5 m along the straight route.
        for (int frame = 0; frame < 90 * 60 && !won; frame++)
        {
            bot.BeforeFrame();
            host.RunFrame(HeadlessRunner.FrameTime);
            if (hero.Node.Position.Z is > 85f and < 91.5f)
            {
                overTheGap++;
                Assert.True(bridge.Buildable!.IsBuilt, $"he is over the gap at {hero.Node.Position} with the bridge unbuilt");
                Assert.True(bridge.Buildable.Full!.ActiveInHierarchy);
                Assert.Equal(2.4f, hero.Node.Position.Y, 2);
            }
        }
        Assert.True(won, "the bot should win the bridge level");
        Assert.True(overTheGap > 10, $"he was over the gap for {overTheGap} frames");
        Assert.True(bridge.IsDead);
    }
}
