/*
 * Plays the game from its manager scene, index 0, into a level and checks what each step leaves
 * behind: the active scene index, the analytics reports and the stored CurrentLevel. Apart from
 * the test that loads the whole scene list, the tests load scene 0 and run two frames, in which
 * the manager hands over to a level, before they tap or raise a victory. Scene index and level
 * number coincide, so index 2 is level 2.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;
using Foamstrike.Flow;

namespace Foamstrike.Content.Tests;

public class LevelFlowTests
{
    /// <summary>
    /// Press and release each get two frames of their own, so the game meets them in separate
    /// frames.
    /// </summary>
    private static void Tap(ContentWorld world, Vector2 at)
    {
        world.Host.Pointer.Enqueue(PointerEventKind.Down, at);
        world.RunFrames(2);
        world.Host.Pointer.Enqueue(PointerEventKind.Up, at);
        world.RunFrames(2);
    }

    private static Vector2 CenterOf(ContentWorld world, string objectName)
    {
        UiRect rect = world.Host.FindComponents<UiRect>().Single(r => r.SceneObject.Name == objectName);
        return rect.ScreenRect.Center;
    }

    private static Vector2 ScreenMiddle(ContentWorld world) => new(world.Host.Screen.Width / 2f, world.Host.Screen.Height / 2f);

    [Fact]
    public void EveryScene_InTheList_Loads()
    {
        using var world = new ContentWorld();
        for (int i = 0; i < world.Host.Scenes.SceneCount; i++)
        {
            Assert.True(world.Host.LoadSceneNow(i), string.Join("\n", world.Errors));
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ManagerScene_LoadsLevelOne_AndOnlyTheFirstTapStartsIt()
    {
        using var world = new ContentWorld();
        Assert.True(world.Host.LoadSceneNow(0));
        world.RunFrames(2);
        Assert.Equal(1, world.Host.Scenes.ActiveSceneIndex);
        Assert.Empty(world.Analytics.Reports);

        Tap(world, ScreenMiddle(world));
        // The second tap must add no report, or Assert.Single below fails.
        Tap(world, ScreenMiddle(world));

        AnalyticsReport start = Assert.Single(world.Analytics.Reports);
        Assert.Equal("level_1", start.LevelId);
        Assert.True(start.MeasureFrameRate);
        Assert.Contains(world.Messages, m => m.Level == LogLevel.Info && m.Text == "Level start: 1");
        UiText title = world.Host.FindComponents<UiText>().Single(t => t.SceneObject.Name == "LevelNumber");
        Assert.Equal("LEVEL 1", title.Text);
    }

    [Fact]
    public void HomeButton_ReportsTheRestart_AndReloadsTheSameLevel()
    {
        using var world = new ContentWorld();
        world.Host.LoadSceneNow(0);
        world.RunFrames(2);
        Tap(world, ScreenMiddle(world));
        // Kept because the index stays 1 after a restart: only a different Scene object proves the
        // reload.
        Scene before = world.Host.Scenes.ActiveScene!;
        // The half second is slack: with the few frames of tapping added, the reported Playtime
        // still comes out as 2.
        world.RunSeconds(2.5f);

        Tap(world, CenterOf(world, "HomeButton"));

        Assert.Equal(2, world.Analytics.Reports.Count);
        AnalyticsReport finish = world.Analytics.Reports[1];
        // A restart reports Result 2, where a victory reports 0.
        Assert.Equal(("level_1", 2, 2), (finish.LevelId, finish.Result, finish.Playtime));
        Assert.NotSame(before, world.Host.Scenes.ActiveScene);
        Assert.Equal(1, world.Host.Scenes.ActiveSceneIndex);
        Assert.False(world.Preferences.HasKey("CurrentLevel"));
    }

    [Fact]
    public void Victory_StoresTheNextLevel_AndNextLevelLoadsIt()
    {
        using var world = new ContentWorld();
        world.Host.LoadSceneNow(0);
        world.RunFrames(2);
        Tap(world, ScreenMiddle(world));

        EventsManager.Instance!.EnableVictory();
        // The next level's number is stored by the victory itself, before NextLevel is called.
        Assert.Equal(2, world.Preferences.GetInt("CurrentLevel"));
        Assert.Equal(("level_1", 0), (world.Analytics.Reports[^1].LevelId, world.Analytics.Reports[^1].Result));

        world.Host.FindComponent<ButtonsActions>()!.NextLevel();
        world.RunFrames(1);
        Assert.Equal(2, world.Host.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void TestLaunch_StartsAtTheGivenLevel_AndStoresNothing()
    {
        using var world = new ContentWorld();
        world.Host.LoadSceneNow(0);
        // Has to be set after scene 0 has created the manager and before the frames in which it
        // picks the level.
        LevelManager.Instance!.LaunchMode = 2;
        world.RunFrames(2);
        Assert.Equal(2, world.Host.Scenes.ActiveSceneIndex);
        Tap(world, ScreenMiddle(world));
        EventsManager.Instance!.EnableVictory();
        // The victory that stores a level in a normal launch leaves the preferences untouched
        // here, yet it is still reported.
        Assert.False(world.Preferences.HasKey("CurrentLevel"));
        Assert.Equal("level_2", world.Analytics.Reports[^1].LevelId);
    }
}
