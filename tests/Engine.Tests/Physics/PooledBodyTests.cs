/*
 * Follows bodies through SetActive, Destroy and the loss of a Rigidbody, and compares the physics
 * library's body count and object references before and after. The behaviour tests let a scene
 * settle, switch something off, change or move it, switch it on and look at where it comes to
 * rest. Two further tests measure allocation and time; both run Cycle first, so that one-time
 * costs are paid before measuring begins. Blob supplies the pooled object.
 */
using System.Diagnostics;
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Tests.Physics;

/// <summary>
/// Objects switched off and on again (what a pool does): their bodies and shapes are parked and
/// reused, the world does not grow, they behave as new, and a switch costs the same in a big world.
/// </summary>
[Collection(Measurements.Name)]
public sealed class PooledBodyTests
{
    /// <summary>A pooled object as the foam blob is made: a body, a sphere, and a child trigger on a body of its own.</summary>
    private static SceneObject Blob(TestWorld world, Vector3 at)
    {
        // Each blob costs the library two bodies, its own and the child's; the counts below rely
        // on this.
        SceneObject blob = world.Spawn("Blob");
        blob.Node.Position = at;
        var body = blob.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        blob.AddComponent<SphereCollider>().Radius = 0.1f;
        SceneObject bounds = world.Host.CreateObject("Bounds", blob.Node);
        bounds.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = bounds.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.15f;
        return blob;
    }

    [Fact]
    public void SwitchedOffAndOn_KeepsItsLibraryBodyAndShape_AndFallsAndRestsAsNew()
    {
        using var world = TestWorld.Create();
        world.Floor();
        Rigidbody ball = world.Ball(new Vector3(0f, 3f, 0f));
        var collider = ball.GetComponent<SphereCollider>()!;
        world.RunSeconds(2f);
        Assert.InRange(ball.Node.Position.Y, 0.45f, 0.55f);
        // Body, shape and count are taken once the ball has settled and are compared by reference
        // after its return, so a rebuilt body would fail even if it behaved the same.
        var body = ball.Body;
        var shape = collider._state.Shape;
        int library = world.Host.Physics.LibraryBodyCount;

        ball.SceneObject.SetActive(false);
        world.Steps(3);
        Assert.False(ball.IsInWorld);
        Assert.False(collider.IsInWorld);
        // The ray ends at y = 0.2, above the floor but below the ball's top at 1, so a miss can
        // only mean that the ball is gone.
        Assert.False(world.Host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4.8f, out _));

        // Pose and velocity are set while the body is parked and must be taken up on its return; x
        // = 2 below shows that it came back at the new place.
        ball.Node.Position = new Vector3(2f, 3f, 0f);
        ball.Velocity = new Vector3(0f, 2f, 0f);
        ball.SceneObject.SetActive(true);
        world.RunSeconds(2.5f);

        Assert.Same(body, ball.Body);
        Assert.Same(shape, collider._state.Shape);
        Assert.Equal(library, world.Host.Physics.LibraryBodyCount);
        Assert.Equal(2f, ball.Node.Position.X, 2);
        Assert.InRange(ball.Node.Position.Y, 0.45f, 0.55f);
        Assert.True(world.Host.Physics.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit));
        Assert.Equal(ball.SceneObject, hit.SceneObject);
    }

    [Fact]
    public void ResizedWhileSwitchedOff_ComesBackAtItsNewSize()
    {
        using var world = TestWorld.Create();
        world.Floor();
        Rigidbody ball = world.Ball(new Vector3(0f, 0.5f, 0f));
        world.RunSeconds(1f);
        ball.SceneObject.SetActive(false);
        world.Steps(1);

        // The parked shape has the old radius. If it were reused as it is, the ball would sink to
        // 0.5 and not rest at 1.
        ball.GetComponent<SphereCollider>()!.Radius = 1f;
        ball.Node.Position = new Vector3(0f, 1f, 0f);
        ball.SceneObject.SetActive(true);
        world.RunSeconds(1.5f);

        Assert.InRange(ball.Node.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void StaticCollider_SwitchedOffAndOn_KeepsItsStaticBody_AndStillHolds()
    {
        using var world = TestWorld.Create();
        SceneObject floor = world.Floor();
        world.Steps(1);
        int library = world.Host.Physics.LibraryBodyCount;
        floor.SetActive(false);
        world.Steps(1);
        Assert.False(world.Host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _));

        floor.SetActive(true);
        Rigidbody box = world.Box(new Vector3(0f, 2f, 0f));
        world.RunSeconds(2f);

        // The one extra body is the box; the floor came back on the static body it had before.
        Assert.Equal(library + 1, world.Host.Physics.LibraryBodyCount);
        Assert.InRange(box.Node.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void DestroyedWhileSwitchedOff_LeavesTheLibraryWorld()
    {
        using var world = TestWorld.Create();
        world.Floor();
        world.Steps(1);
        int library = world.Host.Physics.LibraryBodyCount;
        SceneObject blob = Blob(world, new Vector3(0f, 1f, 0f));
        SceneObject wall = world.Spawn("Wall");
        wall.AddComponent<BoxCollider>();
        world.Steps(2);
        // Three more: two for the blob and one static body for the wall.
        Assert.Equal(library + 3, world.Host.Physics.LibraryBodyCount);

        blob.SetActive(false);
        wall.SetActive(false);
        world.Steps(1);
        // Switching off only parks the bodies, so the count must not drop until the objects are
        // destroyed.
        Assert.Equal(library + 3, world.Host.Physics.LibraryBodyCount);
        blob.Destroy();
        wall.Destroy();
        world.RunFrames(1);

        Assert.Equal(library, world.Host.Physics.LibraryBodyCount);
    }

    [Fact]
    public void BodyTakenAway_LeavesItsChildCollidersStatic_AndBringsThemBackWhenItReturns()
    {
        using var world = TestWorld.Create();
        Rigidbody carrier = world.Box(new Vector3(0f, 1f, 0f), kinematic: true, name: "Carrier");
        SceneObject child = world.Host.CreateObject("Plate", carrier.Node);
        child.Node.LocalPosition = new Vector3(3f, 0f, 0f);
        var plate = child.AddComponent<BoxCollider>();
        world.Steps(2);
        Assert.Equal(carrier, plate.AttachedRigidbody);

        SceneObject holder = carrier.SceneObject;
        // Only the component goes. The object and its child stay active, so the plate has to
        // remain in the world without a body to follow.
        holder.DestroyComponent(carrier);
        world.Steps(2);
        Assert.True(plate.IsInWorld);
        Assert.Null(plate.AttachedRigidbody);

        var again = holder.AddComponent<Rigidbody>();
        again.IsKinematic = true;
        world.Steps(2);
        // The plate must find the new component, not hold on to the destroyed one.
        Assert.Equal(again, plate.AttachedRigidbody);
        Assert.True(world.Host.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit));
        Assert.Equal(child, hit.SceneObject);
    }

    [Fact]
    public void SwitchingABlobOnAndOff_AllocatesNothingOnceWarm()
    {
        using var world = TestWorld.Create();
        world.Floor();
        var blobs = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            blobs.Add(Blob(world, new Vector3(i * 0.5f, 0.3f, 0f)));
        }
        // This ball is not kinematic and starts around the first blob, so the rounds also switch a
        // blob that touches something.
        world.Ball(new Vector3(0f, 0.3f, 0f), 0.2f);
        world.Steps(2);
        // Warm-up: code is compiled and buffers reach their working size here, outside the
        // measured window.
        Cycle(world, blobs, 40);
        int library = world.Host.Physics.LibraryBodyCount;

        using var window = AllocationWindow.Start();
        // The total is read before the library's counter here and after it below, so the library's
        // bytes lie within the total and can be subtracted from it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long libraryBefore = world.Host.Physics.LibraryBytesAllocated;
        Cycle(world, blobs, 60);
        long libraryBytes = world.Host.Physics.LibraryBytesAllocated - libraryBefore;
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - libraryBytes;

        Assert.True(ours == 0, $"{ours} bytes of ours over 60 rounds of 8 blobs switched on and off ({libraryBytes} of the library's)");
        Assert.Equal(library, world.Host.Physics.LibraryBodyCount);
    }

    [Fact]
    public void SwitchingABlob_CostsNoMoreInAWorldOfThousandsOfColliders()
    {
        // Taken in turn and the best of each kept, so a busy machine slows both sides alike.
        double few = double.MaxValue, many = double.MaxValue;
        for (int turn = 0; turn < 3; turn++)
        {
            few = Math.Min(few, SwitchTime(20));
            many = Math.Min(many, SwitchTime(2000));
        }

        // A flush that walked every collider of the world would make the big world some fifty times slower.
        Assert.True(many < few * 4 + 0.5, $"{few:0.00} ms among 20 static colliders, {many:0.00} ms among 2,000");
    }

    /// <summary>
    /// Best of three: milliseconds spent switching a blob off and on and applying it (the flush),
    /// over 100 rounds among this many scenery colliders; the steps between are not timed, their
    /// cost grows with the world whatever a switch costs.
    /// </summary>
    private static double SwitchTime(int scenery)
    {
        using var world = TestWorld.Create();
        for (int i = 0; i < scenery; i++)
        {
            SceneObject piece = world.Spawn("Piece");
            // Rows of 50 at 3 m spacing; i / 50 is a whole-number division, so piece 120 stands at
            // x = 60, z = 6. At y = −2 the pieces stay clear of the blob at y = 1.
            piece.Node.Position = new Vector3(i % 50 * 3f, -2f, i / 50 * 3f);
            piece.AddComponent<BoxCollider>();
        }
        SceneObject blob = Blob(world, new Vector3(0f, 1f, 0f));
        world.Steps(2);
        Cycle(world, new List<SceneObject> { blob }, 50);
        double best = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long ticks = 0;
            for (int r = 0; r < 100; r++)
            {
                long start = Stopwatch.GetTimestamp();
                blob.SetActive(false);
                // The flush applies the switch inside the timed span; otherwise the work would
                // fall into the untimed frame that follows.
                world.Host.Physics.Flush();
                ticks += Stopwatch.GetTimestamp() - start;
                world.RunFrames(1);
                // Moved while off, forth in even rounds and back in odd ones, so each return has a
                // new pose to apply without the blob drifting away.
                blob.Node.Position += new Vector3(0f, 0f, r % 2 == 0 ? 0.1f : -0.1f);
                start = Stopwatch.GetTimestamp();
                blob.SetActive(true);
                world.Host.Physics.Flush();
                ticks += Stopwatch.GetTimestamp() - start;
                world.RunFrames(1);
            }
            // Converts the stopwatch ticks of all 100 rounds, off and on together, to
            // milliseconds; the lowest of the three sums is the least disturbed.
            best = Math.Min(best, ticks * 1000.0 / Stopwatch.Frequency);
        }
        return best;
    }

    /// <summary>
    /// The frame between off and on lets the first switch take effect; without it the two could
    /// cancel out. An even number of rounds leaves the blobs where they began. The parameter is a
    /// List because foreach over it allocates nothing, while an interface would box the enumerator
    /// and spoil the byte count.
    /// </summary>
    private static void Cycle(TestWorld world, List<SceneObject> blobs, int rounds)
    {
        for (int r = 0; r < rounds; r++)
        {
            // Whole frames: a frame also takes the new components' first-frame calls.
            foreach (SceneObject blob in blobs)
            {
                blob.SetActive(false);
            }
            world.RunFrames(1);
            foreach (SceneObject blob in blobs)
            {
                blob.Node.Position += new Vector3(0f, 0f, r % 2 == 0 ? 0.1f : -0.1f);
                blob.SetActive(true);
            }
            world.RunFrames(1);
        }
    }
}
