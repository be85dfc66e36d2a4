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
        Play(60);
        Assert.True(EventsManager.Instance!.IsTimerRunning, "the bot should have tapped to start");
        Scene played = host.Scenes.ActiveScene!;

        if (win)
        {
            EventsManager.Instance.EnableVictory();
        }
        else
        {
            host.FindComponent<Player>()!.Die();
        }
        Play(240);

        Assert.Equal(sceneAfter, host.Scenes.ActiveSceneIndex);
        Assert.Equal(reloaded, host.Scenes.ActiveScene != played);
        // The in-game restart (home) button is never pressed: no manual-restart report.
        Assert.DoesNotContain(((RecordingAnalytics)host.Analytics!).Reports, r => r.Result == 2);
    }
}
