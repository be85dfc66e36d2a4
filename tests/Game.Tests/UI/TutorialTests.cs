/*
 * Checks the hints that TutorialsManager shares between the start hint and the build hints
 * requested by TutorialCaller objects, and the hand that PointerTutorial moves. A caller gets its
 * hint when the hub is free and the stored flag is absent, and ending that hint writes the flag.
 * Tests therefore call StartLevel first when the start hint should be out of the way, and share
 * preferences between worlds to imitate a second run. The pointer tests count frames of 1/60 s
 * around its delays.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;
using Foamstrike.UI;

namespace Foamstrike.Game.Tests.UI;

public sealed class TutorialTests
{
    /// <summary>
    /// The position is set before the caller is added, and one frame runs so that a test gets a
    /// caller already part of the running scene.
    /// </summary>
    private static TutorialCaller Caller(MenuWorld world, string name, Vector3 position)
    {
        SceneObject obj = world.Host.CreateObject(name);
        obj.Node.Position = position;
        TutorialCaller caller = obj.AddComponent<TutorialCaller>();
        world.RunFrames(1);
        return caller;
    }

    [Fact]
    public void Hub_IsOnForTheStartHint_OffAtTheFirstTap_OnForTheBuildHint_OffWhenItEnds()
    {
        using var world = new MenuWorld();
        TutorialCaller caller = Caller(world, "Anvil", new Vector3(0f, 0f, 8f));
        Assert.True(world.Tutorials.Enabled);

        // Before the first tap the start hint holds the hub: no build hint.
        caller.EnableTutorial();
        Assert.False(caller.TutorialShowing);
        Assert.False(world.Fired(MenuWorld.Hand, PointerTutorial.BuildableTrigger));

        world.Flow.StartLevel();
        Assert.False(world.Tutorials.Enabled);

        caller.EnableTutorial();
        Assert.True(caller.TutorialShowing);
        Assert.True(world.Tutorials.Enabled);
        Assert.Equal("SHOOT TO BUILD", world.Text(MenuWorld.TutorialText).Text);
        Assert.True(world.Fired(MenuWorld.TutorialText, TutorialsText.AppearTrigger));
        // The flag is written when the hint ends and not when it appears, so a hint that was shown
        // but not finished does not count as passed.
        Assert.False(world.Flow.Preferences.HasKey("BuildableWasPassed"));

        caller.DisableTutorial();
        Assert.False(world.Tutorials.Enabled);
        Assert.False(caller.TutorialShowing);
        Assert.True(world.Fired(MenuWorld.Hand, PointerTutorial.DisappearTrigger));
        Assert.Equal(1, world.Flow.Preferences.GetInt("BuildableWasPassed"));
    }

    [Fact]
    public void BuildHint_IsShownOncePerInstallation()
    {
        // One preferences object across two worlds stands for one installation: scene and hub are
        // new, the stored flag remains.
        var preferences = new MemoryPreferences();
        using (var first = new MenuWorld(preferences: preferences))
        {
            first.Flow.StartLevel();
            TutorialCaller caller = Caller(first, "Barrel", Vector3.Zero);
            caller.EnableTutorial();
            caller.DisableTutorial();
        }
        using var second = new MenuWorld(preferences: preferences);
        second.Flow.StartLevel();
        TutorialCaller again = Caller(second, "Barrel", Vector3.Zero);

        again.EnableTutorial();
        // The enable before it was refused, so this call has no hint to end and must not send the
        // hand away.
        again.DisableTutorial();

        Assert.False(again.TutorialShowing);
        Assert.False(second.Fired(MenuWorld.TutorialText, TutorialsText.AppearTrigger));
        Assert.False(second.Fired(MenuWorld.Hand, PointerTutorial.DisappearTrigger));
    }

    [Fact]
    public void TwoCallers_OnlyTheFirstShows_AndOnlyItEndsTheHint()
    {
        using var world = new MenuWorld();
        world.Flow.StartLevel();
        TutorialCaller first = Caller(world, "Anvil", Vector3.Zero);
        TutorialCaller second = Caller(world, "Bridge", Vector3.One);

        first.EnableTutorial();
        // Refused because the first caller holds the hub. The second caller's disable must then
        // neither end the first one's hint nor store the flag.
        second.EnableTutorial();
        second.DisableTutorial();
        Assert.True(world.Tutorials.Enabled);
        Assert.False(second.TutorialShowing);
        Assert.False(world.Flow.Preferences.HasKey("BuildableWasPassed"));

        first.DisableTutorial();
        Assert.False(world.Tutorials.Enabled);
        Assert.Equal(1, world.Flow.Preferences.GetInt("BuildableWasPassed"));
    }

    [Fact]
    public void DisableWithoutASuccessfulEnable_StoresNothing_AndAHubEndedElsewhereLeavesTheCallerShowing()
    {
        using var world = new MenuWorld();
        world.Flow.StartLevel();
        TutorialCaller caller = Caller(world, "Anvil", Vector3.Zero);
        caller.DisableTutorial();
        Assert.False(world.Flow.Preferences.HasKey("BuildableWasPassed"));

        caller.EnableTutorial();
        // Switches the hub off behind the caller's back. The caller's own disable then finds the
        // hub already off and does nothing, so TutorialShowing stays true and no flag is stored.
        world.Tutorials.Disable();
        caller.DisableTutorial();

        Assert.True(caller.TutorialShowing);
        Assert.False(world.Flow.Preferences.HasKey("BuildableWasPassed"));
    }

    [Fact]
    public void WithoutALevelManager_TheBuildHintShowsOnEveryCall_AndNothingIsStored()
    {
        // StartLevel is not called here, so the start hint is still up when the first caller asks.
        using var world = new MenuWorld(withManager: false);
        TutorialCaller first = Caller(world, "Anvil", Vector3.Zero);
        TutorialCaller second = Caller(world, "Bridge", Vector3.One);

        first.EnableTutorial(); // even over the start hint
        Assert.True(first.TutorialShowing);
        first.DisableTutorial();
        // With a manager, the flag stored by the first caller's disable would block this hint.
        second.EnableTutorial();

        Assert.True(second.TutorialShowing);
        Assert.Empty(world.Flow.Preferences.Values);
    }

    // 0 s "Buildable" at the structure's screen point, "Pointing" off · 0.5 s on · gesture end: off, 0.7 s later on, same point
    [Fact]
    public void BuildHint_PointsAtTheStructure_AgainAndAgainAtTheSamePoint()
    {
        using var world = new MenuWorld();
        world.Flow.StartLevel();
        var structure = new Vector3(1f, 0.5f, 10f);
        Vector3 screen = world.Host.MainCamera!.WorldToScreenPoint(structure);
        UiRect hand = world.Object(MenuWorld.Hand).GetComponent<UiRect>()!;
        Foamstrike.Engine.Animation.Animator animator = world.Animator(MenuWorld.Hand);

        // The hand is placed within the call, so its position can be read before a frame runs. The
        // half second also counts from here: 29 frames are 0.483 s, and two more make 0.517 s.
        Caller(world, "Anvil", structure).EnableTutorial();
        Vector2 placed = hand.AnchoredPosition;
        Assert.Equal(new Vector2(screen.X, screen.Y), hand.ScreenPosition, new Vector2Comparer(0.01f));
        Assert.False(animator.GetBool(PointerTutorial.PointingFlag));
        world.RunFrames(29); // 0.483 s
        Assert.False(animator.GetBool(PointerTutorial.PointingFlag));
        world.RunFrames(2);
        Assert.True(animator.GetBool(PointerTutorial.PointingFlag));

        // Stands for the end of the hand's gesture. The flag drops at once and returns after 0.7
        // s, between frame 41 (0.683 s) and frame 43 (0.717 s).
        world.Pointer.ReplayPointerTutorial();
        Assert.False(animator.GetBool(PointerTutorial.PointingFlag));
        world.RunFrames(41); // 0.683 s
        Assert.False(animator.GetBool(PointerTutorial.PointingFlag));
        world.RunFrames(2);
        Assert.True(animator.GetBool(PointerTutorial.PointingFlag));
        // Compared exactly: the replay reuses the stored point and does not pick a new one.
        Assert.Equal(placed, hand.AnchoredPosition);
    }

    [Fact]
    public void BeforeAnyBuildHint_EachReplayPutsTheHandAtANewRandomPointOfItsSpace()
    {
        using var world = new MenuWorld();
        UiRect hand = world.Object(MenuWorld.Hand).GetComponent<UiRect>()!;
        Foamstrike.Engine.Mathematics.Rect space = world.Object("PointerSpace").GetComponent<UiRect>()!.LocalRect;
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 4; i++)
        {
            world.Pointer.ReplayPointerTutorial();
            // 43 frames are 0.717 s, past the replay delay, so each replay has finished before its
            // position is read.
            world.RunFrames(43);
            Vector2 p = hand.AnchoredPosition;
            Assert.InRange(p.X, space.X, space.X + space.Width);
            Assert.InRange(p.Y, space.Y, space.Y + space.Height);
            seen.Add(p);
        }
        // The set drops repeated points, so a count of 4 means that the four replays chose four
        // different places.
        Assert.Equal(4, seen.Count);
        Assert.False(world.Pointer.IsBuildableTutorial);
    }

    /// <summary>
    /// Treats points within the given distance as equal, which absorbs the rounding between screen
    /// and local coordinates.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equal points must have equal hashes, and closeness within a tolerance cannot be mapped
        /// to distinct ones, so the hash is the same for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
