/*
 * Checks which menus, titles and triggers MenusController brings up after the first tap, a victory
 * or a defeat, and how the kill counter and level title get their text. Most tests build a
 * MenuWorld, start the level, raise an event through the hub or the player, and run frames to just
 * before and just after a delay. Frames last 1/60 s, so 5 and 7 frames enclose the 0.1 s victory
 * delay, and 41 and 43 enclose the 0.7 s defeat delay.
 */
using System.Numerics;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.UI;
using Foamstrike.UI;

namespace Foamstrike.Game.Tests.UI;

public sealed class MenusControllerTests
{
    [Fact]
    public void FirstTap_ShowsThePauseButton_AndSendsTheStartHintAway()
    {
        using var world = new MenuWorld();
        Assert.False(world.Object(MenuWorld.Home).ActiveSelf);
        Assert.True(world.Tutorials.Enabled);

        world.Flow.StartLevel();

        Assert.True(world.Object(MenuWorld.Home).ActiveSelf);
        Assert.True(world.Fired(MenuWorld.Home, MenusController.PauseButtonAppearTrigger));
        Assert.True(world.Fired(MenuWorld.StartHint, TutorialsManager.DisappearTrigger));
        Assert.True(world.Fired(MenuWorld.TutorialText, TutorialsText.DisappearTrigger));
        Assert.False(world.Tutorials.Enabled);
    }

    // 0 s event · 0.1 s pause button away, "COMPLETED", victory panel, its button "SlideUp", counter "Enable"
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // real time: a stopped game still gets its menu
    [InlineData(4f)]
    public void Victory_ShowsTitlePanelAndCounter_AfterATenthOfARealSecond(float timeScale)
    {
        using var world = new MenuWorld();
        world.Flow.StartLevel();
        // Set after the level has started, so the changed scale bears on the menu delay and not on
        // the start.
        world.Host.Time.TimeScale = timeScale;

        world.Events.EnableVictory();
        // A delay in scaled time would show here: at scale 4 it would be over after two frames
        // (8/60 = 0.133 s) and fail these checks, while at scale 0 it would not end and would fail
        // the later ones.
        world.RunFrames(5); // 0.083 s
        Assert.False(world.Fired(MenuWorld.Home, MenusController.PauseButtonDisappearTrigger));
        Assert.False(world.Object("VictoryPanel").ActiveSelf);
        Assert.False(world.Object(MenuWorld.StateName).ActiveSelf);

        world.RunFrames(2); // 0.117 s
        Assert.True(world.Fired(MenuWorld.Home, MenusController.PauseButtonDisappearTrigger));
        Assert.Equal("COMPLETED", world.Text(MenuWorld.StateName).Text);
        Assert.True(world.Fired(MenuWorld.StateName, "SlideDown"));
        Assert.True(world.Object("VictoryPanel").ActiveSelf);
        Assert.True(world.Object(MenuWorld.VictoryButton).ActiveSelf);
        Assert.True(world.Fired(MenuWorld.VictoryButton, "SlideUp"));
        Assert.True(world.Fired(MenuWorld.Kills, KillCounter.EnableTrigger));
        Assert.False(world.Object(MenuWorld.Blackout).ActiveSelf);
        Assert.False(world.Object("DefeatPanel").ActiveSelf);
        // The sequence has to be finished, not waiting on a further step.
        Assert.False(world.Menus.IsSequenceRunning);
    }

    // 0 s pause button away, blackout "ScreenBlackout" · 0.7 s "FAILED", defeat panel, its button, counter
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Defeat_DarkensAtOnce_AndShowsTheMenuSevenTenthsOfARealSecondLater(float timeScale)
    {
        using var world = new MenuWorld();
        world.Flow.StartLevel();
        world.Host.Time.TimeScale = timeScale;

        world.Flow.Find<Foamstrike.Flow.Player>().Die();
        // No frame has run since Die, so the pause button and the blackout must react within the
        // call itself.
        Assert.True(world.Fired(MenuWorld.Home, MenusController.PauseButtonDisappearTrigger));
        Assert.True(world.Object(MenuWorld.Blackout).ActiveSelf);
        Assert.True(world.Fired(MenuWorld.Blackout, MenusController.ScreenBlackoutTrigger));

        // Counted in real time. At scale 0.25, a delay in game time would take 168 frames instead
        // of 42.
        world.RunFrames(41); // 0.683 s
        Assert.False(world.Object("DefeatPanel").ActiveSelf);
        Assert.False(world.Fired(MenuWorld.Kills, KillCounter.EnableTrigger));

        world.RunFrames(2); // 0.717 s
        Assert.Equal("FAILED", world.Text(MenuWorld.StateName).Text);
        Assert.True(world.Fired(MenuWorld.StateName, "SlideDown"));
        Assert.True(world.Object("DefeatPanel").ActiveSelf);
        Assert.True(world.Fired(MenuWorld.DefeatButton, "SlideUp"));
        Assert.True(world.Fired(MenuWorld.Kills, KillCounter.EnableTrigger));
        Assert.False(world.Object("VictoryPanel").ActiveSelf);
    }

    [Fact]
    public void DefeatWithinATenthOfASecondOfVictory_ShowsOnlyTheDefeat()
    {
        using var world = new MenuWorld();
        world.Flow.StartLevel();

        world.Events.EnableVictory();
        // Four frames are 0.067 s, so the victory sequence is still waiting when the player dies,
        // and the defeat has to cancel it. The sixty frames that follow outlast both delays.
        world.RunFrames(4);
        world.Flow.Find<Foamstrike.Flow.Player>().Die();
        world.RunFrames(60);

        Assert.False(world.Object("VictoryPanel").ActiveSelf);
        Assert.False(world.Fired(MenuWorld.VictoryButton, "SlideUp"));
        Assert.True(world.Object("DefeatPanel").ActiveSelf);
        Assert.Equal("FAILED", world.Text(MenuWorld.StateName).Text);
    }

    [Fact]
    public void DefeatAfterTheVictoryMenuShowed_KeepsWhatWasShown_AndAddsTheDefeat()
    {
        using var world = new MenuWorld();
        world.Flow.StartLevel();

        world.Events.EnableVictory();
        // Ten frames are 0.167 s, so the victory menu is already up. The defeat does not take it
        // down; the two panels stay side by side, while the shared state text is overwritten.
        world.RunFrames(10);
        world.Flow.Find<Foamstrike.Flow.Player>().Die();
        world.RunFrames(60);

        Assert.True(world.Object("VictoryPanel").ActiveSelf);
        Assert.True(world.Object("DefeatPanel").ActiveSelf);
        Assert.Equal("FAILED", world.Text(MenuWorld.StateName).Text);
    }

    [Fact]
    public void DestroyedMenusAndCounter_HearNothingMoreFromTheHub()
    {
        using var world = new MenuWorld();
        world.Flow.StartLevel();
        // Kept before the destruction because the world's property searches the scene again. The
        // object can still be read afterwards to see that its count stayed at 0.
        KillCounter counter = world.KillCounter;
        world.Menus.SceneObject.Destroy();
        counter.SceneObject.Destroy();
        // Gives the destruction a frame to take effect before the hub raises its events.
        world.RunFrames(1);

        world.Events.EnemyDeathAction(true);
        world.Events.EnableVictory();
        world.RunFrames(30);

        Assert.Equal(0, counter.KilledEnemies);
        Assert.False(world.Object("VictoryPanel").ActiveSelf);
        Assert.DoesNotContain(world.Flow.Messages, m => m.Level == Foamstrike.Engine.Storage.LogLevel.Error);
    }

    [Fact]
    public void KillCounter_CountsOnlyCountedDeaths_AndWritesItsTextWhenTheMenuShows()
    {
        using var world = new MenuWorld();
        world.Flow.StartLevel();
        var targets = new List<Foamstrike.Enemies.Target>();
        for (int i = 0; i < 3; i++)
        {
            targets.Add(world.Host.CreateObject("Target" + i).AddComponent<Foamstrike.Enemies.Target>());
        }
        world.RunFrames(1);
        foreach (Foamstrike.Enemies.Target target in targets)
        {
            // Die on its own must not add to the count: three targets, each killed and reported
            // once, make 3 and not 6.
            target.Die();
            world.Events.EnemyDeathAction(true);
        }
        world.Events.EnemyDeathAction(false); // a finished bridge
        string before = world.Text(MenuWorld.Kills).Text;

        world.Events.EnableVictory();
        world.RunFrames(7);
        // The text was written once at 3, so this fourth counted death raises the number to 4 but
        // leaves "x3" on screen.
        world.Events.EnemyDeathAction(true); // after the menu: counted, not shown

        Assert.Equal("", before);
        Assert.Equal("x3", world.Text(MenuWorld.Kills).Text);
        Assert.Equal(4, world.KillCounter.KilledEnemies);
    }

    [Fact]
    public void LevelTitle_ReadsTheManagersLevel_OrTheSceneIndexWithoutIt()
    {
        var preferences = new Foamstrike.Engine.Storage.MemoryPreferences();
        // Stored before the world is built, because the launch inside the constructor picks the
        // level.
        preferences.SetInt("CurrentLevel", 7);
        using (var world = new MenuWorld(preferences: preferences))
        {
            // Level 7 is past the two scenes and is drawn to scene 1; the title still names level 7.
            Assert.Equal("LEVEL 7", world.Text("LevelNumber").Text);
        }
        // Without a manager the title shows the scene's index as it is: the level is at index 1,
        // hence "LEVEL 1". The block above has already closed the first world, since two must not
        // be open together.
        using (var alone = new MenuWorld(withManager: false))
        {
            Assert.Equal("LEVEL 1", alone.Text("LevelNumber").Text);
        }
        using var outside = new WidgetWorld();
        UiText text = outside.Element("LevelNumber", Vector2.Zero, new Vector2(600f, 120f)).SceneObject.AddComponent<UiText>();
        outside.Host.CreateObject("Title").AddComponent<LevelTitle>().Set("_levelNumber", text);
        outside.RunFrames(1);
        Assert.Equal("LEVEL", text.Text); // a scene file from outside the list has no index
    }
}
