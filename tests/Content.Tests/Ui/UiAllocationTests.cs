/*
 * Measures the bytes that the level UI allocates on this thread while frames run, first with the
 * start hint looping and then with the victory menu up and a bar showing. Each measurement follows
 * 120 unmeasured frames, so that what is allocated once at the start or during a change does not
 * count.
 */
using System.Numerics;
using System.Runtime;
using Foamstrike.Content.Ui;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Rendering;
using Foamstrike.Flow;
using Foamstrike.UI;

namespace Foamstrike.Content.Tests.Ui;

/// <summary>The level UI's steady frames (hints looping, menus shown, a bar following its structure) allocate nothing.</summary>
[Collection(AllocationTestsCollection.Name)]
public sealed class UiAllocationTests
{
    private static long AllocatedOver(ContentWorld world, int frames)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Another thread's collection would count this thread's unused buffer as allocated.
        bool quiet = GC.TryStartNoGCRegion(64L * 1024 * 1024);
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrames(frames);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            // The runtime leaves the region by itself if a collection happens inside it, for
            // instance when more than the 64 MB is allocated. Ending it then would throw and hide
            // the measured result, so the mode is checked first.
            if (quiet && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }
    }

    [Fact]
    public void HintsMenusAndAFollowingBar_AllocateNothingFrameToFrame()
    {
        using var world = new ContentWorld();
        SceneObject? structure = null;
        world.Host.LoadSceneNow(new CodeScene("Ui", (host, scene) =>
        {
            scene.CreateObject("Events").AddComponent<EventsManager>();
            scene.CreateObject("Camera").AddComponent<Camera>();
            host.Instantiate(host.Prefabs.GetTemplate(host, LevelUiBuilder.PrefabName)!);
            structure = scene.CreateObject("Anvil");
            structure.Node.Position = new Vector3(0f, 0f, 12f);
            host.Instantiate(host.Prefabs.GetTemplate(host, ProgressBarBuilder.PrefabName)!, structure.Node);
        }));
        world.RunFrames(120);
        // Proves that the hint is really playing; a zero from an idle scene would mean nothing.
        Assert.Equal("HoldAndDrag", world.Host.FindComponent<StartGameHint>()!.GetComponent<Engine.Animation.Animator>()!.CurrentStateName);
        Assert.Equal(0, AllocatedOver(world, 60));

        world.Host.Pointer.Enqueue(PointerEventKind.Down, new Vector2(360f, 640f));
        world.RunFrames(2);
        world.Host.Pointer.Enqueue(PointerEventKind.Up, new Vector2(360f, 640f));
        world.Host.FindComponent<HitPointsBar>(includeInactive: true)!.Appear(0.4f);
        EventsManager.Instance!.EnableVictory();
        world.RunFrames(120);
        // The same guard for the second measurement: the menu must be live and the bar on screen.
        Assert.True(world.Host.FindComponent<VictoryMenu>()!.IsLive);
        Assert.True(world.Host.FindComponent<ScreenPointFollower>()!.IsOnScreen);
        Assert.Equal(0, AllocatedOver(world, 60));
    }
}
