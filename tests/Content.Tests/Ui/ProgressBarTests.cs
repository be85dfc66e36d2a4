/*
 * Checks in a small scene built in code that a progress bar keeps to its structure on screen. The
 * bar prefab is instantiated under the structure's node, which becomes the follower's target; the
 * test then moves the structure, runs one frame and compares the bar with the camera's own
 * projection.
 */
using System.Numerics;
using Foamstrike.Content.Ui;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;
using Foamstrike.UI;

namespace Foamstrike.Content.Tests.Ui;

public sealed class ProgressBarTests
{
    [Fact]
    public void Bar_FollowsItsStructuresScreenPointEveryFrame_AndHidesOffScreen()
    {
        using var world = new ContentWorld();
        SceneObject? structure = null;
        world.Host.LoadSceneNow(new CodeScene("Bar", (host, scene) =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            structure = scene.CreateObject("Anvil");
            structure.Node.Position = new Vector3(0f, 0f, 12f);
            host.Instantiate(host.Prefabs.GetTemplate(host, ProgressBarBuilder.PrefabName)!, structure.Node);
        }));
        world.RunFrames(1);
        ScreenPointFollower follower = world.Host.FindComponent<ScreenPointFollower>()!;
        UiRect anchor = follower.GetComponent<UiRect>()!;
        HitPointsBar bar = world.Host.FindComponent<HitPointsBar>(includeInactive: true)!;
        Camera camera = world.Host.MainCamera!;

        Assert.Same(structure!.Node, follower.Target);
        Assert.False(bar.SceneObject.ActiveSelf);
        bar.Appear(0.25f);
        foreach (Vector3 place in new[] { new Vector3(-2f, 0f, 12f), new Vector3(3f, 1f, 20f) })
        {
            structure.Node.Position = place;
            world.RunFrames(1);
            // The bar's point lies 2.4 above the structure's origin, so a structure at height 1 is
            // followed at 3.4.
            Vector3 expected = camera.WorldToScreenPoint(place + new Vector3(0f, 2.4f, 0f));
            Assert.True(follower.IsOnScreen);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), anchor.ScreenPosition) < 0.05f,
                $"bar at {anchor.ScreenPosition}, structure's point at {expected}");
        }
        // Gives the bar time to fade in before its opacity is read.
        world.RunSeconds(0.5f);
        Assert.Equal(1f, bar.GetComponent<CanvasGroup>()!.EffectiveAlpha, 3);

        // Behind the camera, then far to the side: hidden, and back when it returns.
        foreach (Vector3 away in new[] { new Vector3(0f, 0f, -10f), new Vector3(60f, 0f, 12f) })
        {
            structure.Node.Position = away;
            world.RunFrames(1);
            Assert.False(follower.IsOnScreen);
            // One frame is enough to hide it, with no fade out.
            Assert.Equal(0f, bar.GetComponent<CanvasGroup>()!.EffectiveAlpha);
        }
        structure.Node.Position = new Vector3(0f, 0f, 12f);
        world.RunFrames(1);
        Assert.True(follower.IsOnScreen);
        // Hiding changes only the opacity; the value given to Appear is still there on return.
        Assert.Equal(0.25f, bar.ShownValue);
    }
}
