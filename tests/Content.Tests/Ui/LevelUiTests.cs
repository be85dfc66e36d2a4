/*
 * Drives the level UI through whole levels: the tests load a scene, send pointer events or raise
 * game events, let frames run, and then read texts, positions and opacity. Elements are looked up
 * by object name, so renaming one in the UI breaks these tests. Game events go through the shared
 * EventsManager instance, which is there only once a level has loaded. Waits matter as much as
 * actions, because panels and buttons animate in: a value read too early is caught halfway.
 */
using System.Numerics;
using Foamstrike.Content.Ui;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;
using Foamstrike.Flow;
using Foamstrike.UI;

namespace Foamstrike.Content.Tests.Ui;

/// <summary>The shared level UI in the real levels, seen the way a player sees it: what is on screen, where, and what a press does.</summary>
public sealed class LevelUiTests
{
    /// <summary>
    /// Loading scene 0 and running two frames brings up level 1, and the tap in the middle of the
    /// 720 by 1280 screen starts it. The caller owns the returned world and has to dispose of it.
    /// </summary>
    private static ContentWorld StartedLevel()
    {
        var world = new ContentWorld();
        world.Host.LoadSceneNow(0);
        world.RunFrames(2);
        Tap(world, new Vector2(360f, 640f));
        return world;
    }

    /// <summary>
    /// Frames run between Down and Up so that the press is seen as held before it is released, and
    /// again afterwards so that its effect can show. A tap therefore moves the world on by four
    /// frames.
    /// </summary>
    private static void Tap(ContentWorld world, Vector2 at)
    {
        world.Host.Pointer.Enqueue(PointerEventKind.Down, at);
        world.RunFrames(2);
        world.Host.Pointer.Enqueue(PointerEventKind.Up, at);
        world.RunFrames(2);
    }

    /// <summary>
    /// Single throws when the name is missing or used twice, so a name looked up here must be
    /// unique in the whole scene, hidden elements included.
    /// </summary>
    private static SceneObject Find(ContentWorld world, string name) =>
        world.Host.FindComponents<UiRect>(includeInactive: true).Single(r => r.SceneObject.Name == name).SceneObject;

    /// <summary>How opaque an element is on screen: its own groups' alpha, 0 when it is not drawn at all.</summary>
    private static float Visibility(ContentWorld world, string name)
    {
        SceneObject obj = Find(world, name);
        if (!obj.ActiveInHierarchy)
        {
            return 0f;
        }
        float alpha = 1f;
        // Walks from the element up to the root, multiplying live group alphas and horizontal
        // scales, so an element shrunk to nothing counts as unseen. A group at 0.5 under a parent
        // scaled to 0.5 gives 0.25. Scale is capped at 1, so a pop beyond full size cannot make up
        // for a faded group.
        for (Node? n = obj.Node; n is not null; n = n.Parent)
        {
            if (n.SceneObject.GetComponent<CanvasGroup>() is { IsLive: true } group)
            {
                alpha *= group.Alpha;
            }
            alpha *= MathF.Min(MathF.Abs(n.LocalScale.X), 1f);
        }
        return alpha;
    }

    private static Rect ScreenRect(ContentWorld world, string name) => Find(world, name).GetComponent<UiRect>()!.ScreenRect;

    /// <summary>
    /// Allows half a pixel on each side for rounding: an edge 0.4 outside passes, one 0.6 outside
    /// fails.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    [Fact]
    public void StartHint_LoopsTheHoldAndDragGesture_AndLeavesAtTheFirstTap_AsThePauseButtonComes()
    {
        using var world = new ContentWorld();
        world.Host.LoadSceneNow(0);
        world.RunFrames(2);
        UiRect hand = Find(world, "StartHint").GetComponentsInChildren<UiRect>().Single(r => r.SceneObject.Name == "Hand");
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            world.RunFrames(2);
            seen.Add(hand.AnchoredPosition.X);
        }
        // Compares the extremes of 60 samples taken every second frame, so the test does not
        // depend on where in its loop the hand starts.
        Assert.True(seen.Max() - seen.Min() > 200f, $"the hand should sweep side to side, it moved {seen.Max() - seen.Min()}");
        Assert.Equal(1f, Visibility(world, "StartHint"));
        Assert.Equal("HOLD AND DRAG TO AIM", Find(world, "StartHint").GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(0f, Visibility(world, "HomeButton"));

        Tap(world, new Vector2(360f, 640f));
        world.RunSeconds(0.6f);

        Assert.Equal(0f, Visibility(world, "StartHint"));
        Assert.Equal(1f, Visibility(world, "HomeButton"), 3);
        Assert.Equal(0f, Visibility(world, "BuildText"));
    }

    [Fact]
    public void ALevelWithATapWeapon_SetsTheHintsGestureInItsFile_AndTheHandTapsInPlace()
    {
        using var world = new ContentWorld();
        // Adds the gesture setting behind an entry already in the level file. If that entry's text
        // changes, Replace leaves the file as it was, the hint keeps its usual gesture and the
        // text check below fails.
        string text = File.ReadAllText(Path.Combine(world.Loader.Content.Root, "Scenes", "Campaign", "level01.json")).Replace(
            "\"OccludeeManager:OccludeeManager._player\": \"@player\"",
            "\"OccludeeManager:OccludeeManager._player\": \"@player\", \"LevelUi/SafeArea/Tutorials/StartHint:StartGameHint._gesture\": \"Tap\"");
        // The random part of the name keeps test runs that overlap from writing to the same file.
        string path = Path.Combine(Path.GetTempPath(), "foamstrike-tap-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        try
        {
            Assert.True(world.Host.LoadSceneNow(world.Loader.OpenFile(path)), string.Join("\n", world.Errors));
            world.RunFrames(30);
            SceneObject hint = Find(world, "StartHint");
            Assert.Equal("TAP TO SHOOT", hint.GetComponentInChildren<UiText>()!.Text);
            Assert.Equal("Tap", hint.GetComponent<Animator>()!.CurrentStateName);
            Assert.Equal(Vector2.Zero, Find(world, "Hand").GetComponent<UiRect>()!.AnchoredPosition);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Victory_ShowsCompletedTheKillsAndANextButton_ThatSlidesUpPastItsPlaceAndLoadsTheNextLevelWhenPressed()
    {
        using ContentWorld world = StartedLevel();
        for (int i = 0; i < 12; i++)
        {
            EventsManager.Instance!.EnemyDeathAction(true);
        }
        // A death with a false flag must not reach the counter: thirteen deaths are raised, and
        // x12 is shown.
        EventsManager.Instance!.EnemyDeathAction(false);

        EventsManager.Instance.EnableVictory();
        UiRect next = Find(world, "NextButton").GetComponent<UiRect>()!;
        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            world.RunFrames(1);
            heights.Add(next.AnchoredPosition.Y);
        }

        // Ease-out with a little overshoot: past its place by a few units, then settled on it.
        float rest = UiControllers.MenuButtonRest.Y;
        // The lower bound proves the overshoot, since a plain slide would peak at the resting
        // height and give 0. The upper bound keeps it small.
        Assert.InRange(heights.Max() - rest, 5f, 60f);
        Assert.Equal(rest, heights[^1], 1);
        Assert.Equal("LEVEL 1", Find(world, "LevelNumber").GetComponent<UiText>()!.Text);
        Assert.Equal("COMPLETED", Find(world, "StateName").GetComponent<UiText>()!.Text);
        Assert.Equal(1f, Visibility(world, "StateName"), 3);
        Assert.Equal("x12", Find(world, "KillCounter").GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(1f, Visibility(world, "KillCounter"), 3);
        Assert.Equal(1f, Visibility(world, "NextButton"), 3);
        Assert.Equal(0f, Visibility(world, "HomeButton"));
        Assert.Equal(0f, Visibility(world, "Blackout"));
        Assert.Equal(0f, Visibility(world, "DefeatPanel"));
        Assert.True(Inside(next.ScreenRect, new Rect(0f, 0f, 720f, 1280f)));

        Vector2 centre = next.ScreenRect.Center;
        world.Host.Pointer.Enqueue(PointerEventKind.Down, centre);
        world.RunFrames(1);
        Assert.Equal(rest - 12f, next.AnchoredPosition.Y, 1); // sunk while held
        world.Host.Pointer.Enqueue(PointerEventKind.Up, centre);
        world.RunFrames(2);

        // Level 1 is scene 1, so the next level is scene 2.
        Assert.Equal(2, world.Host.Scenes.ActiveSceneIndex);
        Assert.Equal("LEVEL 2", Find(world, "LevelNumber").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Defeat_DarkensTheScreen_ThenShowsFailedAndARetryButton_ThatReloadsTheLevelWithoutAnotherReport()
    {
        using ContentWorld world = StartedLevel();
        // Kept because a retry ends on the same scene index; only a different scene object proves
        // that the level was loaded again.
        Scene before = world.Host.Scenes.ActiveScene!;

        world.Host.FindComponent<Player>()!.Die();
        world.RunSeconds(0.4f);
        UiImage blackout = Find(world, "Blackout").GetComponent<UiImage>()!;
        // Caught partway, 0.4 seconds after the death: the screen is already dark, while the text
        // and the button must still be unseen.
        Assert.InRange(blackout.Colour.A, 0.4f, 0.62f);
        Assert.Equal(0f, Visibility(world, "RetryButton"));
        Assert.Equal(0f, Visibility(world, "StateName"));

        world.RunSeconds(1.2f);
        Assert.Equal("FAILED", Find(world, "StateName").GetComponent<UiText>()!.Text);
        Assert.Equal(1f, Visibility(world, "StateName"), 3);
        Assert.Equal(1f, Visibility(world, "RetryButton"), 3);
        Assert.Equal(0f, Visibility(world, "VictoryPanel"));
        Assert.Equal(2, world.Analytics.Reports.Count);

        Tap(world, ScreenRect(world, "RetryButton").Center);

        Assert.NotSame(before, world.Host.Scenes.ActiveScene);
        Assert.Equal(1, world.Host.Scenes.ActiveSceneIndex);
        // The count was 2 before the tap as well, so the retry has sent nothing.
        Assert.Equal(2, world.Analytics.Reports.Count);
        Assert.Equal(1f, Visibility(world, "StartHint"));
    }

    [Fact]
    public void Texts_AreTitleSizedOrAtLeastMidSized_AndSitInsideTheSafeArea()
    {
        using var world = new ContentWorld();
        // A phone with a notch along the top and a home bar along the bottom.
        var safe = new Rect(0f, 60f, 720f, 1130f);
        // Set before the level loads, so the UI is laid out with it from the start. It leaves 60
        // pixels free below and 1280 - 60 - 1130 = 90 above.
        world.Host.Screen.SafeArea = safe;
        world.Host.LoadSceneNow(0);
        world.RunFrames(2);
        Tap(world, new Vector2(360f, 640f));
        EventsManager.Instance!.EnableVictory();
        world.RunSeconds(1.5f);

        UiText title = Find(world, "LevelNumber").GetComponent<UiText>()!;
        // On the 1280 high layout this means a title between 102.4 and 128 units.
        Assert.InRange(title.FontSize / 1280f, 0.08f, 0.10f);
        Assert.InRange(Find(world, "StateName").GetComponent<UiText>()!.FontSize / 1280f, 0.08f, 0.10f);
        foreach (UiText text in world.Host.FindComponents<UiText>(includeInactive: true))
        {
            // The floor is 0.03 × 1280 = 38.4 units, and it holds for hidden texts too.
            Assert.True(text.FontSize / 1280f >= 0.03f, $"{text.SceneObject.Path} is {text.FontSize} high");
        }
        foreach (string name in new[] { "LevelNumber", "StateName", "KillCounter", "NextButton", "WeaponUnlock" })
        {
            Assert.True(Inside(ScreenRect(world, name), safe), $"{name} at {ScreenRect(world, name)} leaves the safe area");
        }
    }

    [Fact]
    public void WeaponUnlock_AfterLevelOne_ShowsTheNextWeaponLockedWithItsLevel()
    {
        using ContentWorld world = StartedLevel();
        EventsManager.Instance!.EnableVictory();
        world.RunSeconds(1f);

        SceneObject weapon = Find(world, "WeaponUnlock");
        Assert.True(weapon.ActiveInHierarchy);
        Assert.Equal("Lv. 3", weapon.GetComponentsInChildren<UiText>().Single(t => t.SceneObject.Name == "LockText").Text);
        // A locked weapon is shown but its button must not respond.
        Assert.False(weapon.GetComponent<CustomButton>()!.Enabled);
    }
}
