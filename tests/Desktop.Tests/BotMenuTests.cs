/*
 * Lets the autoplay bot play the installed game content and checks what it does once a level is
 * over. The first two tests hold a GameHost in the test process and step it by hand, calling the
 * bot's BeforeFrame ahead of each RunFrame so that its touch is there for that frame to read. The
 * third starts the game as a separate process and judges it by its printed lines and its log.
 */
using System.Text.Json;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Tests;

/// <summary>The bot on the real level UI: it presses next after a win and retry after a defeat, as a player would; idle, it presses neither.</summary>
public sealed class BotMenuTests
{
    // idle, the level is won (else lost), scene index afterwards, whether the scene was loaded again
    [Theory]
    [InlineData(false, true, 2, true)]
    [InlineData(false, false, 1, true)]
    [InlineData(true, true, 1, false)]
    [InlineData(true, false, 1, false)]
    public void AfterTheOutcome_TheBotPressesNextOrRetry_AndIdleStaysOnTheMenu(bool idle, bool win, int sceneAfter, bool reloaded)
    {
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Analytics = new RecordingAnalytics(), Seed = 1 });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        host.LoadSceneNow(0);
        var bot = new AutoplayBot(host, idle);
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                bot.BeforeFrame();
                host.RunFrame(1f / 60f);
            }
        }
        // Sixty frames of 1/60 s are one second of play. The idle bot taps to start as well, so
        // the timer check below holds for all four rows.
        Play(60);
        Assert.True(EventsManager.Instance!.IsTimerRunning, "the bot should have tapped to start");
        // Scene 0 has handed over to the first level by now, which is why the rows that stay put
        // expect index 1. The reference is kept because a retry also ends on index 1: only a
        // different Scene object shows that the level was loaded again.
        Scene played = host.Scenes.ActiveScene!;

        // The outcome is forced, so the rows do not depend on how well the bot fights.
        if (win)
        {
            EventsManager.Instance.EnableVictory();
        }
        else
        {
            host.FindComponent<Player>()!.Die();
        }
        // Four seconds, enough for the menu to come up and stand still, for the bot to press it
        // and for the next scene to load.
        Play(240);

        Assert.Equal(sceneAfter, host.Scenes.ActiveSceneIndex);
        Assert.Equal(reloaded, host.Scenes.ActiveScene != played);
        // The in-game restart (home) button is never pressed: no manual-restart report.
        Assert.DoesNotContain(((RecordingAnalytics)host.Analytics!).Reports, r => r.Result == 2);
    }

    // idle
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StruckByARealEnemy_TheDefeatMenuShows_AndOnlyTheNonIdleBotRetries(bool idle)
    {
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Seed = 1 });
        Foamstrike.Engine.Data.SceneLoader loader = GameContent.CreateLoader();
        Assert.True(GameContent.TryInstall(host, loader, out string? error), error);
        Assert.True(loader.TryOpen("Scenes/Campaign/level02.json", out Foamstrike.Engine.Data.SceneFile? fight, out error), error);
        Assert.True(host.LoadSceneNow(fight!));
        Scene first = host.Scenes.ActiveScene!;
        // His foam passes through everything, so whoever plays, the fight's enemies reach him and strike.
        foreach (Foamstrike.Engine.Particles.ParticleEmitter muzzle in host.FindComponents<Foamstrike.Foams.FoamProjectilesHandler>(includeInactive: true)
            .Select(h => h.GetComponent<Foamstrike.Engine.Particles.ParticleEmitter>()!))
        {
            // Inactive guns were searched too, so switching weapons cannot bring back a foam that
            // hits.
            muzzle.Collisions = false;
        }
        var bot = new AutoplayBot(host, idle);
        int frames = 0;
        // The pattern also holds while no player is found, so the loop goes on until he is dead or
        // 1800 frames, 30 seconds of play, have passed.
        while (host.FindComponent<Player>() is not { IsDead: true } && frames++ < 1800)
        {
            bot.BeforeFrame();
            host.RunFrame(1f / 60f);
        }
        Assert.True(host.FindComponent<Player>()!.IsDead, "an enemy should have struck him");
        for (int i = 0; i < 240; i++)
        {
            bot.BeforeFrame();
            host.RunFrame(1f / 60f);
        }

        // One check for both rows: the idle bot must still be in the same Scene object, the other
        // must have left it by retrying.
        Assert.Equal(idle, host.Scenes.ActiveScene == first);
        if (idle)
        {
            Foamstrike.UI.DefeatMenu menu = host.FindComponent<Foamstrike.UI.DefeatMenu>()!;
            Assert.True(menu.IsLive);
            Assert.Equal("FAILED", host.FindComponents<Foamstrike.Engine.UI.UiText>().Single(t => t.SceneObject.Name == "StateName").Text);
        }
    }

    [Fact]
    public void HeadlessAutoplay_ThreeLevelsFromAFreshFolder_PlaysOneTwoThreeInOrder_PressingNext()
    {
        // The new GUID gives each run its own empty folder, so play begins at level 1 with no
        // saved progress.
        string data = Path.Combine(Path.GetTempPath(), "foamstrike-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            string stdout = GameProcess.RunOk("--headless", "--autoplay", "--levels", "3", "--data-dir", data);

            // Only lines that open with a brace are taken as results, so other output does not
            // upset the count or the parsing.
            string[] lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => l.StartsWith('{')).ToArray();
            Assert.Equal(3, lines.Length);
            for (int i = 0; i < 3; i++)
            {
                using JsonDocument line = JsonDocument.Parse(lines[i]);
                Assert.Equal(i + 1, line.RootElement.GetProperty("level").GetInt32());
                Assert.Equal("win", line.RootElement.GetProperty("result").GetString());
            }
            string log = File.ReadAllText(Path.Combine(data, "foamstrike.log"));
            Assert.True(log.IndexOf("Level start: 1", StringComparison.Ordinal) < log.IndexOf("Level start: 2", StringComparison.Ordinal));
            Assert.True(log.IndexOf("Level start: 2", StringComparison.Ordinal) < log.IndexOf("Level start: 3", StringComparison.Ordinal));
        }
        finally
        {
            // If the process failed before making the folder, deleting it would throw here and
            // hide the real failure.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
