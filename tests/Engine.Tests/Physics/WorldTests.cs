/*
 * Tests a physics world as a whole: repeatable results, steps without allocation, and colliders
 * and bodies that are copied, reparented or switched off while it runs. BusyScene builds a crowded
 * scene from a seed for the first two, and PoseHash reduces its final poses to one number. The
 * other tests use small scenes of their own. Counter and Sweep are the behaviours that keep the
 * busy scene reporting and moving.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, so classes that
/// share this name stay out of the way of the allocation measurement below.
/// </summary>
[Collection(Measurements.Name)]
public sealed class WorldTests
{
    /// <summary>Random boxes and balls, a jointed chain and a kinematic sweeper; returns the world.</summary>
    private static TestWorld BusyScene(int seed, out List<Rigidbody> bodies)
    {
        // The caller owns the returned world and must dispose it.
        TestWorld world = TestWorld.Create(seed);
        GameRandom random = world.Host.Random;
        world.Floor();
        bodies = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            // All random values come from the world's seeded generator, in a fixed order. Adding,
            // removing or reordering a draw changes everything placed after it.
            Vector3 at = new(random.Range(-3f, 3f), random.Range(1f, 8f), random.Range(-3f, 3f));
            Rigidbody body = i % 2 == 0 ? world.Box(at, new Vector3(random.Range(0.3f, 1f))) : world.Ball(at, random.Range(0.2f, 0.5f));
            body.Node.Rotation = random.Rotation();
            bodies.Add(body);
        }
        Rigidbody previous = world.Box(new Vector3(5f, 6f, 0f), new Vector3(0.3f, 1f, 0.3f), kinematic: true, name: "Anchor");
        bodies.Add(previous);
        for (int i = 1; i <= 5; i++)
        {
            Rigidbody bone = world.Box(new Vector3(5f, 6f - i, 0f), new Vector3(0.3f, 1f, 0.3f), name: "Bone" + i);
            var joint = bone.SceneObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = previous;
            // The bones are 1 m long and hang 1 m apart, so a bone's upper end, 0.5 above its
            // centre, meets the lower end of the one before: for the first bone, 5 + 0.5 = 6 -
            // 0.5.
            joint.Anchor = new Vector3(0f, 0.5f, 0f);
            joint.Axis = -Vector3.UnitY;
            bodies.Add(bone);
            previous = bone;
        }
        // The last entry is still the lowest bone here, and the push sets the chain swinging. This
        // has to come before the sweeper is added to the list.
        bodies[^1].AddForce(new Vector3(8f, 0f, 3f), ForceMode.VelocityChange);
        Rigidbody sweeper = world.Box(new Vector3(-6f, 0.5f, 0f), new Vector3(0.5f, 1f, 6f), kinematic: true, name: "Sweeper");
        sweeper.SceneObject.AddComponent<Sweep>();
        bodies.Add(sweeper);
        return world;
    }

    /// <summary>
    /// Hashes the exact bits of each position and rotation, so the smallest rounding difference
    /// counts, and so does the order of the list. HashCode is seeded at random per process: compare
    /// results within one run only, never with a stored number.
    /// </summary>
    private static long PoseHash(List<Rigidbody> bodies)
    {
        var hash = new HashCode();
        foreach (Rigidbody body in bodies)
        {
            Vector3 p = body.Node.Position;
            Quaternion q = body.Node.Rotation;
            hash.Add(BitConverter.SingleToInt32Bits(p.X));
            hash.Add(BitConverter.SingleToInt32Bits(p.Y));
            hash.Add(BitConverter.SingleToInt32Bits(p.Z));
            hash.Add(BitConverter.SingleToInt32Bits(q.X));
            hash.Add(BitConverter.SingleToInt32Bits(q.Y));
            hash.Add(BitConverter.SingleToInt32Bits(q.Z));
            hash.Add(BitConverter.SingleToInt32Bits(q.W));
        }
        return hash.ToHashCode();
    }

    [Fact]
    public void SameSceneTwice_EndsWithTheSamePoses()
    {
        long first;
        using (TestWorld world = BusyScene(7, out List<Rigidbody> bodies))
        {
            world.RunSeconds(6f);
            first = PoseHash(bodies);
        }
        // The second world is built after the first is disposed, from the same seed and for the
        // same time, so a difference in the hash can only come from the simulation not repeating
        // itself.
        using (TestWorld world = BusyScene(7, out List<Rigidbody> bodies))
        {
            world.RunSeconds(6f);
            Assert.Equal(first, PoseHash(bodies));
        }
    }

    [Fact]
    public void Step_AllocatesNothingInSteadyState()
    {
        using TestWorld world = BusyScene(3, out List<Rigidbody> bodies);
        SceneObject zone = world.Spawn("Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f, 2f, 3f);
        trigger.IsTrigger = true;
        var counter = zone.AddComponent<Counter>();
        // Warm-up: buffers that grow and code that runs for the first time should do so before the
        // measurement starts.
        world.RunSeconds(4f);
        world.Steps(400);
        int awake = world.Host.Physics.AwakeBodyCount;

        using var window = AllocationWindow.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long libraryBefore = world.Host.Physics.LibraryBytesAllocated;
        world.Steps(200);
        long library = world.Host.Physics.LibraryBytesAllocated - libraryBefore;
        // The runtime's counter covers the current thread and includes the library's allocations
        // there, so these are subtracted to leave the engine's own share.
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - library;

        // Jitter may grow its own buffers now and then; our share must be nothing.
        Assert.True(awake >= 2, $"{awake} awake bodies");
        // Together with the awake count, this keeps the test from passing on a world where nothing
        // happens. The count runs from the start of the scene, warm-up included.
        Assert.True(counter.Reports > 0);
        Assert.True(ours == 0, $"{ours} bytes of ours (and {library} of Jitter's) over 200 steps with {awake} awake bodies");
    }

    [Fact]
    public void CopyOfALiveObject_GetsABodyOfItsOwn()
    {
        using var world = TestWorld.Create();
        world.Floor();
        Rigidbody original = world.Box(new Vector3(0f, 0.5f, 0f), name: "Original");
        world.RunSeconds(0.5f);

        SceneObject copy = world.Host.Instantiate(original.SceneObject, new Vector3(4f, 3f, 0f), Quaternion.Identity);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        world.RunSeconds(2f);

        Assert.Equal(0f, original.Node.Position.X, 3);
        Assert.InRange(copyBody.Node.Position.Y, 0.45f, 0.55f);
        Assert.Equal(4f, copyBody.Node.Position.X, 2);
        // One body for the original and one for the copy; the floor does not count as a body. A
        // copy sharing its source's body would give 1.
        Assert.Equal(2, world.Host.Physics.BodyCount);
    }

    [Fact]
    public void ColliderReparentedUnderAnotherBody_IsCarriedByIt()
    {
        using var world = TestWorld.Create();
        world.Floor();
        SceneObject blob = world.Spawn("Blob");
        blob.Node.Position = new Vector3(0f, 0.1f, 0f);
        blob.AddComponent<SphereCollider>().Radius = 0.1f;
        Rigidbody leg = world.Box(new Vector3(3f, 0.5f, 0f), new Vector3(0.3f, 1f, 0.3f), kinematic: true, name: "Leg");
        world.Steps(2);
        Assert.Null(blob.GetComponent<SphereCollider>()!.AttachedRigidbody);

        blob.Node.SetParent(leg.Node, keepWorldPlacement: true);
        world.Steps(1);
        // The new owner is known after a step has run, not checked directly after SetParent.
        Assert.Equal(leg, blob.GetComponent<SphereCollider>()!.AttachedRigidbody);

        leg.Node.Position += new Vector3(0f, 2f, 0f);
        world.Steps(2);
        Assert.True(world.Host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit));
        Assert.Equal(blob, hit.SceneObject);
        // The blob was centred at 0.1 and rises by the leg's 2 m to 2.1, so its top is at 2.2.
        // Left behind, it would be hit at 0.2.
        Assert.Equal(2.2f, hit.Point.Y, 2);
    }

    [Fact]
    public void DisabledCollider_LeavesTheWorld()
    {
        using var world = TestWorld.Create();
        SceneObject wall = world.Spawn("Wall");
        var box = wall.AddComponent<BoxCollider>();
        Assert.True(world.Host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _));

        box.Enabled = false;
        // The wall is the only object here, so a miss means that its collider is gone. No step is
        // run: the switch takes effect at once, both ways.
        Assert.False(world.Host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _));
        box.Enabled = true;
        Assert.True(world.Host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _));
    }

    /// <summary>Counts reports without allocating.</summary>
    private sealed class Counter : Behaviour, ITriggerHandler, IContactHandler
    {
        /// <summary>
        /// Enters and exits of both kinds go into one sum, which therefore only grows.
        /// </summary>
        public int Reports;

        public void OnTriggerEnter(Collider other) => Reports++;

        public void OnTriggerExit(Collider other) => Reports++;

        public void OnContactEnter(Contact contact) => Reports++;

        public void OnContactExit(Contact contact) => Reports++;
    }

    /// <summary>Moves its node back and forth along X, like an animated bone.</summary>
    private sealed class Sweep : Behaviour
    {
        private float _time;

        protected override void OnUpdate()
        {
            _time += Host.Time.DeltaTime;
            // The sine starts at 0, so the node begins at its spawn position without a jump. X
            // then swings between -9 and -3 at up to 3 m/s, and the box's near face reaches -2.75,
            // into the area where the loose bodies fall.
            Node.Position = new Vector3(-6f + MathF.Sin(_time) * 3f, 0.5f, 0f);
        }
    }
}
