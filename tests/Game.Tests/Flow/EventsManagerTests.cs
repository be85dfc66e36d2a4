/*
 * Checks the event hub inside a running game: whom it calls and in what order, what it sends to
 * analytics and the log, and how it times play. Tests build a FlowWorld, either launch it through
 * the manager scene or load a level scene directly, and then raise outcomes through the hub, the
 * buttons or the player. Frames are stepped by hand at 1/60 s, so expected playtimes follow from
 * frame counts. The world looks up the current hub on every access, so a hub must be kept in a
 * local to compare it with its successor. A scene load requested by a button needs one more frame
 * before the new scene can be inspected.
 */
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Enemies;
using Foamstrike.Foams;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;

namespace Foamstrike.Game.Tests.Flow;

public sealed class EventsManagerTests
{
    [Fact]
    public void VictoryInLevelFour_ReportsLevelFourThenStoresFive()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("CurrentLevel", 4);
        using FlowWorld world = new FlowWorld(preferences: preferences).Launch();
        world.StartLevel();
        // The six extra frames keep the total clear of the 41 s boundary, so float error in the
        // summed frame times cannot turn the reported 41 into 40.
        world.RunFrames(60 * 41 + 6); // 41.1 s of play
        int storedWhenVictoryRaised = 0;
        world.Events.OnVictory += () => storedWhenVictoryRaised = preferences.GetInt("CurrentLevel");

        world.Events.EnableVictory();

        // The finish report still names level 4 although 5 is stored by the time EnableVictory
        // returns, so it must use the level as it was before progress moved on.
        Assert.Equal(
            new[]
            {
                AnalyticsReport.Start("level_4", true, "", ""),
                AnalyticsReport.Finish("level_4", 0, 41, "", "", ""),
            },
            world.Analytics.Reports);
        Assert.Equal(5, preferences.GetInt("CurrentLevel"));
        Assert.Equal(5, storedWhenVictoryRaised); // the player's subscriber ran first
        Assert.Equal(new[] { "Level start: 4", "Level end: 4 Result: win Playtime: 41" }, world.InfoLines);
        Assert.False(world.Events.IsTimerRunning);
    }

    // frames of play before the restart, playtime reported
    [Theory]
    [InlineData(774, 12)] // 12.9 s
    [InlineData(30, 0)] // 0.5 s
    [InlineData(0, 0)]
    public void ManualRestart_ReportsWholeSecondsDroppingTheFraction(int frames, int playtime)
    {
        using FlowWorld world = new FlowWorld().Launch();
        world.StartLevel();
        world.RunFrames(frames);

        world.Find<ButtonsActions>().ManualRestartLevel();

        // The second argument is the result code: 2 goes with manual_restart, as 0 goes with win
        // and 1 with lose.
        Assert.Equal(AnalyticsReport.Finish("level_1", 2, playtime, "", "", ""), world.Analytics.Reports[^1]);
        Assert.Equal("Level end: 1 Result: manual_restart Playtime: " + playtime, world.InfoLines.Last());
    }

    [Fact]
    public void GameplayTimer_CountsGameTime_AndStandsStillWhileTimeIsStopped()
    {
        // 0 s start · 2 s of play · 3 s paused · 1.5 s of play · defeat: 3 s
        using FlowWorld world = new FlowWorld().Launch();
        world.StartLevel();
        world.RunFrames(120);
        world.Host.Time.TimeScale = 0f;
        world.RunFrames(180);
        world.Host.Time.TimeScale = 1f;
        world.RunFrames(90);

        // 120 and 90 frames give 2 + 1.5 = 3.5 s, and the 180 stopped frames add nothing. The
        // tolerance of 0.01 s is shorter than one frame (0.0167 s), so counting even the starting
        // frame would fail.
        Assert.InRange(world.Events.GameplayTime, 3.49f, 3.51f);
        world.Find<Player>().Die();
        Assert.Equal(3, world.Analytics.Reports[^1].Playtime);
        Assert.Equal("Level end: 1 Result: lose Playtime: 3", world.InfoLines.Last());

        // Another second of frames would bring the timer to 4.5 s if defeat had not stopped it.
        world.RunFrames(60);
        Assert.InRange(world.Events.GameplayTime, 3.49f, 3.51f);
    }

    [Fact]
    public void NewScene_BringsANewHubWithItsTimeAtZero()
    {
        using FlowWorld world = new FlowWorld().Launch();
        world.StartLevel();
        world.RunFrames(120);
        world.Find<ButtonsActions>().DefeatRestartLevel();
        world.RunFrames(1);

        Assert.Equal(0f, world.Events.GameplayTime);
        Assert.False(world.Events.IsTimerRunning);
    }

    [Fact]
    public void LevelWithoutManager_RaisesEverything_ButReportsNothing_TimesNothing_LogsNothing()
    {
        using var world = new FlowWorld();
        // Loading the level directly skips the manager scene, so no LevelManager exists in this
        // game.
        world.Host.LoadSceneNow(FlowWorld.LevelScene("Straight from a file"));
        var raised = new List<string>();
        world.RunFrames(1);
        world.Events.OnStartMoving += () => raised.Add("moving");
        world.Events.OnStartGame += () => raised.Add("game");
        world.Events.OnVictory += () => raised.Add("victory");
        world.Events.OnDefeat += () => raised.Add("defeat");

        world.StartLevel();
        world.RunFrames(120);
        world.Events.EnableVictory();
        world.Events.EnableDefeat();
        world.Events.SendRestartLevelData();

        // The four notifications arrive once each in call order, and SendRestartLevelData raises
        // none of them.
        Assert.Equal(new[] { "moving", "game", "victory", "defeat" }, raised);
        Assert.Empty(world.Analytics.Reports);
        Assert.Empty(world.Messages);
        Assert.False(world.Events.IsTimerRunning);
        Assert.Equal(0f, world.Events.GameplayTime);
        Assert.Empty(world.Preferences.Values);
    }

    [Fact]
    public void LevelWithoutManager_NextLevelLogsTheError_AndRestartsStillReload()
    {
        using var world = new FlowWorld();
        world.Host.LoadSceneNow(FlowWorld.LevelScene("Straight from a file"));
        world.StartLevel();
        EventsManager firstHub = world.Events;

        world.Find<ButtonsActions>().NextLevel();
        world.RunFrames(1);
        // The same hub after a frame shows that NextLevel loaded no scene.
        Assert.Same(firstHub, world.Events);
        // The Russian text says that the game was not started from the manager scene, so moving
        // between levels is impossible.
        Assert.Equal(
            new[] { (LogLevel.Error, "Игра запущена не со сцены-менеджера, переход по уровням невозможен.") },
            world.Messages);

        world.Find<ButtonsActions>().ManualRestartLevel();
        world.RunFrames(1);
        EventsManager secondHub = world.Events;
        Assert.NotSame(firstHub, secondHub);
        // This name is not in the host's scene list, so a restart has to reload the active scene
        // itself rather than look it up by level number.
        Assert.Equal("Straight from a file", world.Host.Scenes.ActiveScene!.Name);

        world.Find<ButtonsActions>().DefeatRestartLevel();
        world.RunFrames(1);
        Assert.NotSame(secondHub, world.Events);
        Assert.Empty(world.Analytics.Reports);
    }

    [Fact]
    public void Hooks_ReturnNoneWithoutProviders_AndTheLastProvidersResult()
    {
        using var world = new FlowWorld();
        world.Host.LoadSceneNow(FlowWorld.LevelScene("Hooks"));
        EventsManager events = world.Events;
        Assert.Null(events.CallFoam());
        Assert.Null(events.CallFoamCrumblesEffect());
        Assert.Null(events.CallShatteredBody("Pose1"));

        SceneObject holder = world.Host.CreateObject("Pooled");
        Foam firstFoam = holder.AddComponent<Foam>();
        Foam lastFoam = holder.AddComponent<Foam>();
        ParticleEmitter crumbles = holder.AddComponent<ParticleEmitter>();
        ShatteredBody statue = holder.AddComponent<ShatteredBody>();
        var poses = new List<string>();
        events.OnCallingFoam += () => firstFoam;
        events.OnCallingFoam += () => lastFoam;
        events.OnCallingFoamCrumbles += () => crumbles;
        events.OnCallingShatteredBody += pose =>
        {
            poses.Add(pose);
            return statue;
        };

        // Invoking a multicast delegate runs its subscribers in order and returns only the last
        // result, so the later provider wins.
        Assert.Same(lastFoam, events.CallFoam());
        Assert.Same(crumbles, events.CallFoamCrumblesEffect());
        Assert.Same(statue, events.CallShatteredBody("Pose2"));
        Assert.Equal(new[] { "Pose2" }, poses);
    }

    [Fact]
    public void Events_CallSubscribersInOrder_AndRemovingAStrangerChangesNothing()
    {
        using var world = new FlowWorld();
        world.Host.LoadSceneNow(FlowWorld.LevelScene("Events"));
        EventsManager events = world.Events;
        events.EnableDefeat(); // nobody listening yet
        events.EnemyDeathAction(true);

        var calls = new List<string>();
        // Kept in a variable because the removal further down needs an equal delegate; a second
        // lambda with the same text would not match.
        Action<bool> firstKill = counted => calls.Add("first " + counted);
        events.OnEnemyDie += firstKill;
        events.OnEnemyDie += counted => calls.Add("second " + counted);
        events.OnEnemyDie -= counted => calls.Add("never added");

        events.EnemyDeathAction(true);
        events.EnemyDeathAction(false);
        events.OnEnemyDie -= firstKill;
        events.EnemyDeathAction(true);

        // With both subscribed, true and false give two entries each; after the first is removed,
        // the last call adds only one.
        Assert.Equal(new[] { "first True", "second True", "first False", "second False", "second True" }, calls);
    }
}
