/*
 * Checks how the stored level turns into a loaded scene, how a win moves progress on, and how the
 * shared LevelManager and EventsManager instances follow the game that is running. Tests usually
 * seed the in-memory preferences before Launch, because the level is chosen during the launch
 * frame. Play then goes from a tap to a victory or defeat, and a button asks for the next scene,
 * which appears one frame later. Scene index 0 is the manager, so levels use index 1 and up. The
 * last tests run several games in turn or on two threads to check that their instances stay apart.
 */
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;

namespace Foamstrike.Game.Tests.Flow;

public sealed class LevelProgressionTests
{
    [Fact]
    public void FreshInstall_StartsAtLevelOne_WithTheBuildTutorialNotPassed()
    {
        using FlowWorld world = new FlowWorld().Launch();

        Assert.Equal(1, world.SceneIndex);
        Assert.Equal(1, LevelManager.Instance!.CurrentLevel);
        Assert.False(LevelManager.Instance.BuildableWasPassed());
        // Falling back to level 1 on an empty store must not write that default back.
        Assert.Empty(world.Preferences.Values);

        LevelManager.Instance.SaveBuildablePassingState();
        Assert.True(LevelManager.Instance.BuildableWasPassed());
        Assert.Equal(1, world.Preferences.GetInt("BuildableWasPassed"));
    }

    [Fact]
    public void LevelManager_SurvivesLevelLoads_AndTheManagerSceneWakesEveryObject()
    {
        var woken = new List<string>();
        using var world = new FlowWorld();
        var manager = new CodeScene("Manager", (_, scene) =>
        {
            scene.CreateObject("LevelManager").AddComponent<LevelManager>();
            // Woken is assigned only after AddComponent returns, so the probe records its name
            // only if OnCreate runs later than that. The object also comes after the manager, so a
            // level load requested by the manager must not cut the waking short.
            scene.CreateObject("After").AddComponent<WakeProbe>().Woken = woken;
        });
        var scenes = new List<ISceneSource> { manager, FlowWorld.LevelScene("Level 1"), FlowWorld.LevelScene("Level 2") };
        // Replaces the list built by the FlowWorld constructor, so index 0 is now the manager
        // scene with the probe.
        world.Host.Scenes.SetSceneList(scenes);

        world.Launch();
        LevelManager first = LevelManager.Instance!;
        world.Find<ButtonsActions>().DefeatRestartLevel();
        world.RunFrames(1);

        // A single entry also shows that the restart did not open the manager scene again.
        Assert.Equal(new[] { "After" }, woken);
        Assert.Same(first, LevelManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, world.SceneIndex);
    }

    // launch mode, stored level (0: none), scene loaded, stored after victory, stored and scene after NextLevel
    [Theory]
    [InlineData(0, 0, 1, 2, 2, 2)]
    [InlineData(0, 4, 4, 5, 5, 5)]
    [InlineData(3, 7, 3, 7, 7, 4)] // test launch: nothing stored, the next level is played from memory
    [InlineData(-1, 6, 1, 2, 1, 1)] // reset: progress goes back to level 1 on every load
    public void LaunchModes(int loadSpecificLevel, int storedLevel, int sceneLoaded, int storedAfterVictory, int storedAfterNext, int sceneAfterNext)
    {
        var preferences = new MemoryPreferences();
        if (storedLevel > 0)
        {
            preferences.SetInt("CurrentLevel", storedLevel);
            // Stored as passed so that the reset launch has something to clear.
            preferences.SetInt("BuildableWasPassed", 1);
        }
        using FlowWorld world = new FlowWorld(loadSpecificLevel: loadSpecificLevel, preferences: preferences).Launch();
        Assert.Equal(sceneLoaded, world.SceneIndex);
        if (loadSpecificLevel < 0)
        {
            Assert.Equal(0, preferences.GetInt("BuildableWasPassed"));
        }

        // Victory alone advances the level and NextLevel only loads: from stored 4, the win stores
        // 5 and NextLevel leaves it at 5. In the reset row the win stores 2, but the load behind
        // NextLevel resets it to 1 again.
        world.StartLevel();
        world.Events.EnableVictory();
        Assert.Equal(storedAfterVictory, preferences.GetInt("CurrentLevel"));
        world.Find<ButtonsActions>().NextLevel();
        world.RunFrames(1);

        Assert.Equal(storedAfterNext, preferences.GetInt("CurrentLevel"));
        Assert.Equal(sceneAfterNext, world.SceneIndex);
    }

    [Fact]
    public void SelectLevel_PastTheLastScene_DrawsASeededSceneThatIsNeverTheManager()
    {
        // Ten scenes: the manager and nine levels.
        int[] Scenes(int hostSeed, int fromLevel, int toLevel)
        {
            // A new store and a new host for each run, so only the level numbers are common to the
            // two sequences.
            var preferences = new MemoryPreferences();
            using FlowWorld world = new FlowWorld(sceneCount: 10, seed: hostSeed, preferences: preferences).Launch();
            var indices = new List<int>();
            for (int level = fromLevel; level <= toLevel; level++)
            {
                // Writing the key directly jumps to any level without playing the ones before it;
                // LoadLevel reads it anew.
                preferences.SetInt("CurrentLevel", level);
                LevelManager.Instance!.LoadLevel();
                world.RunFrames(1);
                indices.Add(world.SceneIndex);
            }
            return indices.ToArray();
        }

        int[] first = Scenes(hostSeed: 1, 1, 60);
        int[] again = Scenes(hostSeed: 777, 1, 60);

        // Levels 1 to 9 have a scene of their own and load it by number, with no draw.
        Assert.Equal(Enumerable.Range(1, 9), first.Take(9));
        // Different host seeds must give the same scenes, so a player who returns to a level past
        // the last scene finds the same one.
        Assert.Equal(first, again);
        Assert.All(first, index => Assert.InRange(index, 1, 9));
        // The seed is the level minus the nine level scenes: 10 - 9 = 1.
        Assert.Equal(new GameRandom(1).Range(1, 10), first[9]); // level 10: seed 1
        Assert.Equal(new GameRandom(2).Range(1, 10), first[10]); // level 11: seed 2
        // The 51 draws for levels 10 to 60 must vary; a constant scene would pass the checks above
        // that only look at range and repetition.
        Assert.True(first.Skip(9).Distinct().Count() > 1, "levels past the last scene all drew the same scene");
    }

    [Fact]
    public void SelectLevel_LeavesTheGeneratorSeededWhenTheLevelLoads()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("CurrentLevel", 12);
        using FlowWorld world = new FlowWorld(sceneCount: 10, seed: 99, preferences: preferences).Launch();

        // Level 12 with nine level scenes gives seed 12 - 9 = 3.
        var expected = new GameRandom(3);
        Assert.Equal(expected.Range(1, 10), world.SceneIndex);
        // The host's generator must be exactly one draw past that seed. Any other draw from it
        // during the launch frame would shift the sequence and fail here.
        Assert.Equal(expected.NextUInt(), world.Host.Random.NextUInt());
    }

    [Fact]
    public void StoredLevelBelowOne_PlaysLevelOneInsteadOfReloadingTheManager()
    {
        var preferences = new MemoryPreferences();
        // Used directly as a scene index, 0 would open the manager again.
        preferences.SetInt("CurrentLevel", 0);
        using FlowWorld world = new FlowWorld(preferences: preferences).Launch();

        Assert.Equal(1, world.SceneIndex);
    }

    // stored level, level played, stored after a win, warned as damaged
    [Theory]
    [InlineData(-5, 1, 2, true)]
    [InlineData(0, 1, 2, true)]
    [InlineData(int.MinValue, 1, 2, true)]
    [InlineData(1_000_001, 1, 2, true)]
    [InlineData(int.MaxValue, 1, 2, true)]
    [InlineData(1, 1, 2, false)]
    [InlineData(999_999, 999_999, 1_000_000, false)]
    [InlineData(1_000_000, 1_000_000, 1_000_000, false)] // the last level stays the last; it never wraps
    public void StoredLevelOutOfRange_IsDamage_PlayedAsLevelOne(int stored, int played, int storedAfterWin, bool warned)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("CurrentLevel", stored);
        using FlowWorld world = new FlowWorld(preferences: preferences).Launch();

        Assert.Equal(played, LevelManager.Instance!.CurrentLevel);
        // Read a second time on purpose: the warning count below must stay at one however often
        // the level is asked for.
        Assert.Equal(played, LevelManager.Instance.CurrentLevel);
        // Past level 9 the scene is drawn, so this compares the index with itself and only the
        // range check that follows constrains it.
        Assert.Equal(played <= 9 ? played : world.SceneIndex, world.SceneIndex);
        Assert.InRange(world.SceneIndex, 1, 9);
        world.StartLevel();
        world.Events.EnableVictory();

        // A damaged value counts as level 1, so a win stores 2; from 1,000,000 a win stores
        // 1,000,000 again.
        Assert.Equal(storedAfterWin, preferences.GetInt("CurrentLevel"));
        var warnings = world.Messages.Where(m => m.Level == LogLevel.Warning).Select(m => m.Text).ToList();
        if (warned)
        {
            // Once, however often the level is read, naming the value found.
            Assert.Contains(stored.ToString(), Assert.Single(warnings));
        }
        else
        {
            Assert.Empty(warnings);
        }
        Assert.Contains(world.InfoLines, line => line == $"Level start: {played}");
    }

    // test launch level, the level after a win
    [Theory]
    [InlineData(999_999, 1_000_000)]
    [InlineData(1_000_000, 1_000_000)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void TestLaunchPastTheLastLevel_NeverWraps(int launched, int afterWin)
    {
        using FlowWorld world = new FlowWorld(loadSpecificLevel: launched).Launch();
        world.StartLevel();

        world.Events.EnableVictory();

        // A test launch is not held to the stored range: int.MaxValue is kept as it is, where
        // adding one would wrap to a negative level.
        Assert.Equal(afterWin, LevelManager.Instance!.CurrentLevel);
    }

    [Fact]
    public void SceneListWithoutLevels_LogsAnErrorAndStaysPut()
    {
        using FlowWorld world = new FlowWorld(sceneCount: 1).Launch();

        // With only the manager in the list there is no valid index from 1 up, so the manager
        // scene stays active.
        Assert.Equal(0, world.SceneIndex);
        Assert.Contains(world.Messages, m => m.Level == LogLevel.Error);
    }

    [Fact]
    public void ManualRestart_ReloadsTheSameLevel_WithoutChangingProgress()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("CurrentLevel", 2);
        using FlowWorld world = new FlowWorld(preferences: preferences).Launch();
        // Held before the restart, since world.Events returns the new hub afterwards.
        EventsManager oldHub = world.Events;
        world.StartLevel();

        world.Find<ButtonsActions>().ManualRestartLevel();
        world.RunFrames(1);

        Assert.Equal(2, world.SceneIndex);
        Assert.Equal(2, preferences.GetInt("CurrentLevel"));
        Assert.NotSame(oldHub, world.Events);
        Assert.True(oldHub.IsDestroyed);
        // The tap handler belongs to the reloaded scene, so the level waits for a first tap again.
        Assert.False(world.Find<TapHandler>().GameStarted);
    }

    [Fact]
    public void FirstTap_StartsTheGameOneFrameLater_AndOnlyOnce()
    {
        using FlowWorld world = new FlowWorld().Launch();
        var raised = new List<string>();
        world.RunFrames(1); // subscribers of the level join before their first frame
        world.Events.OnStartMoving += () => raised.Add("moving");
        world.Events.OnStartGame += () => raised.Add("game");

        world.Tap();
        world.Tap();
        // A tap only requests the start; the events are raised in the next frame, and two taps
        // before it still give one start.
        Assert.Empty(raised);
        world.RunFrames(1);
        Assert.Equal(new[] { "moving", "game" }, raised);

        world.Tap();
        world.RunFrames(3);

        Assert.Equal(new[] { "moving", "game" }, raised);
        // The single report is the level start, so the later tap did not send a second one.
        Assert.Single(world.Analytics.Reports);
        Assert.Single(world.InfoLines, "Level start: 1");
    }

    [Fact]
    public void Defeat_ShakesAndLiftsTheCamera_ReportsOnce_AndTheDefeatRestartSendsNothing()
    {
        using FlowWorld world = new FlowWorld().Launch();
        world.StartLevel();
        Player player = world.Find<Player>();
        var animator = world.Find<Foamstrike.Engine.Animation.Animator>();
        bool defeatSeenBeforeReport = false;
        // At this moment only the start report exists, so subscribers must be called before the
        // finish report is sent.
        world.Events.OnDefeat += () => defeatSeenBeforeReport = world.Analytics.Reports.Count == 1;

        player.Die();
        // The second death must change nothing, which the report count of two (start and finish)
        // confirms.
        player.Die();

        Assert.True(player.IsDead);
        Assert.True(defeatSeenBeforeReport);
        Assert.True(animator.IsTriggerSet(CameraController.ShakingTrigger));
        Assert.True(animator.IsTriggerSet(CameraController.RiseTrigger));
        Assert.Equal(2, world.Analytics.Reports.Count);
        // No frame has run since the start, so the playtime is 0; result 1 is a defeat.
        Assert.Equal(AnalyticsReport.Finish("level_1", 1, 0, "", "", ""), world.Analytics.Reports[1]);

        world.Find<ButtonsActions>().DefeatRestartLevel();
        world.RunFrames(1);

        // The defeat has already closed the level, so this restart adds no report, unlike the
        // manual one, which sends its own.
        Assert.Equal(2, world.Analytics.Reports.Count);
        Assert.Equal(1, world.SceneIndex);
        Assert.False(world.Find<Player>().IsDead);
    }

    [Fact]
    public void CameraWithoutAnimator_WarnsOnce_AndDefeatStillGoesThrough()
    {
        using var world = new FlowWorld();
        // The camera controller's animator field is left unset here, unlike in
        // FlowWorld.LevelScene.
        world.Host.LoadSceneNow(new CodeScene("No animator", (_, scene) =>
        {
            scene.CreateObject("Events").AddComponent<EventsManager>();
            scene.CreateObject("Player").AddComponent<Player>();
            scene.CreateObject("Camera").AddComponent<CameraController>();
        }));
        world.RunFrames(1);

        world.Find<Player>().Die();

        // Assert.Single covers messages of every level, so the missing animator may cause one
        // warning and nothing else.
        Assert.Equal(LogLevel.Warning, Assert.Single(world.Messages).Level);
        Assert.Equal(0, world.Host.FailureCount);
    }

    [Fact]
    public void OldSceneSubscribers_AreGoneAfterAReload()
    {
        using FlowWorld world = new FlowWorld().Launch();
        world.StartLevel();
        world.Find<ButtonsActions>().DefeatRestartLevel();
        world.RunFrames(1);
        world.StartLevel();

        // Progress starts at level 1, so a second answer to this victory would store 3 instead of
        // 2.
        world.Events.EnableVictory();

        // One victory, one step forward: the destroyed player of the first load did not answer.
        Assert.Equal(2, world.Preferences.GetInt("CurrentLevel"));
    }

    [Fact]
    public void Instances_AreClearedWhenTheirGameEnds()
    {
        using (new FlowWorld().Launch())
        {
            Assert.NotNull(LevelManager.Instance);
            Assert.NotNull(EventsManager.Instance);
        }
        // Disposing the host must clear both static instances, or the next game would start with
        // destroyed objects.
        Assert.Null(LevelManager.Instance);
        Assert.Null(EventsManager.Instance);

        using FlowWorld second = new FlowWorld().Launch();
        Assert.Same(second.Host, LevelManager.Instance!.Host);
        Assert.Same(second.Host, EventsManager.Instance!.Host);
    }

    [Fact]
    public void TwoGamesInTurnOnOneThread_EachSeesItsOwnInstancesWhileItRuns()
    {
        using FlowWorld first = new FlowWorld().Launch();
        using FlowWorld second = new FlowWorld(loadSpecificLevel: 3).Launch();
        // The instances point to the game that ran last on this thread, here the second one,
        // launched after the first.
        Assert.Same(second.Host, EventsManager.Instance!.Host);

        // Running a single frame of the first game is enough to switch both instances back to it.
        first.RunFrames(1);
        Assert.Same(first.Host, LevelManager.Instance!.Host);
        Assert.Same(first.Host, EventsManager.Instance!.Host);
        first.StartLevel();
        first.Events.EnableVictory();

        second.RunFrames(1);
        // The second game still sees level 3, so the victory in the first moved only its own
        // progress.
        Assert.Equal(3, LevelManager.Instance!.CurrentLevel);
        Assert.Equal(2, first.Preferences.GetInt("CurrentLevel"));
        // A level chosen for a test launch lives in memory and is not written to the store.
        Assert.False(second.Preferences.HasKey("CurrentLevel"));
    }

    [Fact]
    public void GamesOnTwoThreadsAtOnce_NeverShareTheirInstances()
    {
        // Both games are stepped frame by frame at the same time; each checks what it sees every frame.
        using var bothReady = new Barrier(2);
        string? Play(int level)
        {
            using FlowWorld world = new FlowWorld(loadSpecificLevel: level).Launch();
            // Waiting here, after both launches, makes the frame loops overlap; otherwise one game
            // could finish before the other begins.
            bothReady.SignalAndWait();
            for (int frame = 0; frame < 200; frame++)
            {
                world.RunFrames(1);
                // A missing instance gives a null host, which differs from world.Host, so the
                // check stops there and CurrentLevel is never read through null.
                if (LevelManager.Instance?.Host != world.Host || EventsManager.Instance?.Host != world.Host || LevelManager.Instance.CurrentLevel != level)
                {
                    return $"game {level} saw another game's instances at frame {frame}";
                }
            }
            return null;
        }

        // An exception on a thread of its own would end the test run; it becomes the message.
        static string? Guarded(Func<string?> play)
        {
            try
            {
                return play();
            }
            catch (Exception e)
            {
                return e.ToString();
            }
        }

        // Null means success, so the results start as text: a thread that never stored its outcome
        // then fails the asserts.
        string? two = "not run", five = "not run";
        var threads = new[] { new Thread(() => two = Guarded(() => Play(2))), new Thread(() => five = Guarded(() => Play(5))) };
        foreach (Thread thread in threads)
        {
            thread.Start();
        }
        // Both threads must have ended before their results are read.
        foreach (Thread thread in threads)
        {
            thread.Join();
        }
        Assert.Null(two);
        Assert.Null(five);
    }

    private sealed class WakeProbe : Behaviour
    {
        /// <summary>
        /// May still be null when the object wakes, in which case nothing is recorded.
        /// </summary>
        public List<string>? Woken { get; set; }

        protected override void OnCreate() => Woken?.Add(Name);
    }
}
