using System.Numerics;
using System.Runtime;
using Foamstrike.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Enemies;
using Foamstrike.Foams;
using Xunit.Abstractions;

namespace Foamstrike.Content.Tests.Fights;

/// <summary>
/// What steady foam costs the collector, frame by frame, apart from the physics library's own share:
/// nothing per blob placed or freed (its body, shapes and routines are reused), a copy of the template
/// per blob when the pool grows, and nothing once the jet stops, however much foam lies about.
/// </summary>
// One collection with the UI's allocation test: the process holds one no-collection region at a time.
[Collection(AllocationTestsCollection.Name)]
public sealed class FightAllocationTests
{
    private readonly ITestOutputHelper _output;

    public FightAllocationTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void SteadyFiring_AllocatesABoundedAmountPerBlobEvent_AndAFightAtRestNothing()
    {
        using var fight = new FightWorld();
        // A tough enemy that stands and takes it: once his parts' damage limits run out he recovers and
        // sheds his foam every few seconds, so blobs are placed and freed all along.
        Enemy enemy = fight.Place(Prefabs.Enemy, new Vector3(0.28f, 0, 7));
        enemy.Set("_hitPoints", 100000);
        fight.RunFrames(1);
        fight.Events.StartGame();
        fight.Press(FightWorld.Centre);
        fight.RunFrames(1);
        fight.Drag(FightWorld.Centre + new Vector2(0, -20));
        // Warm up over a few recoveries: the pool, buffers, caches and waits reach their steady size.
        fight.RunSeconds(16f);
        FoamPool pool = fight.Host.FindComponent<FoamPool>()!;
        FoamProjectilesHandler handler = fight.Combat.ActiveWeapon!.ShootParticles!.GetComponent<FoamProjectilesHandler>()!;
        int poolSize = pool.Objects.Count;

        var perEvent = new List<long>();
        long quietBytes = 0, growthBytes = 0;
        int quietFrames = 0, events = 0, grownBlobs = 0;
        int active = CountActive(pool);
        long jitterBefore = fight.Host.Physics.LibraryBytesAllocated;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        bool noGc = GC.TryStartNoGCRegion(128L * 1024 * 1024);
        try
        {
            for (int frame = 0; frame < 240; frame++)
            {
                int placedBefore = handler.BodyPartHits + handler.ObstacleBlobs;
                int poolBefore = pool.Objects.Count;
                long libraryStart = fight.Host.Physics.LibraryBytesAllocated;
                long start = GC.GetAllocatedBytesForCurrentThread();
                fight.RunFrames(1);
                long all = GC.GetAllocatedBytesForCurrentThread() - start;
                // Ours only: the physics library's own share is reported apart.
                long bytes = all - (fight.Host.Physics.LibraryBytesAllocated - libraryStart);
                // Bookkeeping after the measured frame.
                int placed = handler.BodyPartHits + handler.ObstacleBlobs - placedBefore;
                int nowActive = CountActive(pool);
                int freed = Math.Max(0, active + placed - nowActive);
                active = nowActive;
                int grown = pool.Objects.Count - poolBefore;
                if (grown > 0)
                {
                    // A pool growing is an event of its own: a copy of the template per new blob.
                    growthBytes += bytes;
                    grownBlobs += grown;
                }
                else if (placed + freed == 0)
                {
                    quietBytes += bytes;
                    quietFrames++;
                }
                else
                {
                    events += placed + freed;
                    perEvent.Add(bytes / (placed + freed));
                }
            }
        }
        finally
        {
            if (noGc && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }
        long jitterBytes = fight.Host.Physics.LibraryBytesAllocated - jitterBefore;
        perEvent.Sort();
        long median = perEvent.Count > 0 ? perEvent[perEvent.Count / 2] : 0;
        long p90 = perEvent.Count > 0 ? perEvent[perEvent.Count * 9 / 10] : 0;
        _output.WriteLine($"pool {poolSize} -> {pool.Objects.Count}; {quietFrames} frames without blob events: {quietBytes} bytes");
        _output.WriteLine($"the physics library's own, apart: {jitterBytes} bytes");
        _output.WriteLine($"{events} blobs placed or freed over {perEvent.Count} frames: median {median}, 90th percentile {p90}, worst {perEvent.LastOrDefault()} bytes per event");
        _output.WriteLine($"{grownBlobs} blobs added to the pool: {(grownBlobs > 0 ? growthBytes / grownBlobs : 0)} bytes each");
        Assert.True(events > 60, $"only {events} blob events: the jet must keep firing");
        // A pooled blob reuses its body, shapes and routines: placing and freeing one costs nothing;
        // what is left is a rare first (a part's child list growing, an enemy's routine started).
        Assert.Equal(0, median);
        Assert.True(p90 <= 256, $"90th percentile {p90} bytes per blob event");
        Assert.True(quietBytes <= 64L * quietFrames, $"{quietBytes} bytes over {quietFrames} frames without blob events");

        // The jet stops; once the enemy has recovered (shedding his foam, which grows the crumbles pool)
        // the foam on the ground lies where it landed and he stands: nothing allocates.
        fight.Release();
        fight.RunSeconds(4f);
        long still, jitterStill, stillBytes;
        // Kept from collections too: another thread's would count this thread's buffer as allocated.
        using (Foamstrike.Engine.Tests.AllocationWindow.Start())
        {
            still = GC.GetAllocatedBytesForCurrentThread();
            jitterStill = fight.Host.Physics.LibraryBytesAllocated;
            fight.RunFrames(120);
            stillBytes = GC.GetAllocatedBytesForCurrentThread() - still;
        }
        _output.WriteLine($"120 frames after the jet stopped: {stillBytes} bytes, {fight.Host.Physics.LibraryBytesAllocated - jitterStill} inside the physics library");
        Assert.Equal(0, stillBytes);
    }

    private static int CountActive(FoamPool pool)
    {
        int count = 0;
        foreach (Foamstrike.Foams.Foam blob in pool.Objects)
        {
            count += blob.SceneObject.ActiveInHierarchy ? 1 : 0;
        }
        return count;
    }
}
