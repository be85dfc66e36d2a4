/*
 * Drives a small physics world and checks how bodies move, collide and stay tied to their scene
 * nodes. Each test builds its own disposable world, fills it with floors, boxes and balls,
 * advances it by steps, frames or seconds, and then reads the node, the body or a ReportRecorder.
 * The recorder lists an enter as "contact+" and an exit as "contact-" followed by the other
 * object's name, so the names given to objects are part of the assertions. It must be attached
 * before the run whose events it should hold.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void DynamicBox_FallsOntoFloor_RestsOnItAndReportsTheContact()
    {
        using var world = TestWorld.Create();
        world.Floor();
        Rigidbody box = world.Box(new Vector3(0f, 3f, 0f));
        var recorder = box.SceneObject.AddComponent<ReportRecorder>();

        world.RunSeconds(3f);

        // The floor's top lies near y = 0, as the contact point below confirms, so a centre near
        // 0.5 means the box stands on its face. The single enter also rules out a box that leaves
        // the floor and lands again.
        Assert.InRange(box.Node.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, recorder.Count("contact+Floor"));
        // Seen from the box, the floor pushes up.
        Assert.True(recorder.FirstPoints[0].Normal.Y > 0.9f, $"normal {recorder.FirstPoints[0].Normal}");
        Assert.InRange(recorder.FirstPoints[0].Point.Y, -0.1f, 0.1f);
        // Taken before the impact was resolved: the box was falling at a few m/s.
        Assert.True(recorder.RelativeVelocities[0].Y < -3f, $"relative velocity {recorder.RelativeVelocities[0]}");
    }

    [Fact]
    public void Force_ActsInTheComingStep_AndImpulseAtOnce()
    {
        using var world = TestWorld.Create();
        Rigidbody body = world.Box(Vector3.Zero);
        // Without gravity, the velocity on each axis comes from the pushes below alone.
        body.UseGravity = false;
        body.Mass = 2f;
        world.Steps(1);

        body.AddForce(new Vector3(100f, 0f, 0f));
        world.Steps(1);
        // a = F / m = 50 m/s², over one 0.02 s step.
        Assert.Equal(1f, body.Velocity.X, 3);
        // A force lasts for one step only. If it were kept, this second step would bring X to 2
        // m/s.
        world.Steps(1);
        Assert.Equal(1f, body.Velocity.X, 3);

        // An impulse is divided by the mass, 4 / 2 = 2 m/s, and can be read back with no step in
        // between.
        body.AddForce(new Vector3(0f, 4f, 0f), ForceMode.Impulse);
        Assert.Equal(2f, body.Velocity.Y, 3);
        // VelocityChange leaves the mass out: 3 goes in and 3 m/s comes out, where an impulse
        // would give 1.5.
        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        Assert.Equal(3f, body.Velocity.Z, 3);
        // Acceleration waits for the step like a force but ignores the mass: -50 * 0.02 = -1 m/s,
        // which cancels the 1 m/s left on X. Divided by the mass it would leave 0.5.
        body.AddForce(new Vector3(-50f, 0f, 0f), ForceMode.Acceleration);
        world.Steps(1);
        Assert.Equal(0f, body.Velocity.X, 3);
    }

    [Fact]
    public void Kinematic_IsNotMovedByPhysics_PushesDynamicBodiesAndBothReportTheContact()
    {
        using var world = TestWorld.Create();
        world.Floor();
        Rigidbody pusher = world.Box(new Vector3(-2f, 0.5f, 0f), kinematic: true, name: "Pusher");
        Rigidbody crate = world.Box(new Vector3(0f, 0.5f, 0f), name: "Crate");
        var pusherReports = pusher.SceneObject.AddComponent<ReportRecorder>();
        var crateReports = crate.SceneObject.AddComponent<ReportRecorder>();
        world.RunSeconds(0.5f);
        Assert.Equal(-2f, pusher.Node.Position.X, 4);

        // The node moves in code every frame; the body follows it by velocity.
        for (int frame = 0; frame < 90; frame++)
        {
            pusher.Node.Position += new Vector3(3f / 60f, 0f, 0f);
            world.RunFrames(1);
        }

        // 90 frames of 3 / 60 = 0.05 m add up to 4.5 m, from -2 to 2.5. Neither the crate's
        // resistance nor gravity may change that path.
        Assert.Equal(2.5f, pusher.Node.Position.X, 3);
        Assert.Equal(0.5f, pusher.Node.Position.Y, 3);
        // Two boxes one metre wide touch when their centres are 1 m apart; the 0.1 m of slack
        // allows for a little overlap while pushing.
        Assert.True(crate.Node.Position.X > pusher.Node.Position.X + 0.9f, $"crate at {crate.Node.Position}, pusher at {pusher.Node.Position}");
        // The crate may slide ahead and be caught again: enters and exits alternate, starting with an enter.
        AssertAlternates(pusherReports.Events, "contact+Crate", "contact-Crate");
        AssertAlternates(crateReports.Events, "contact+Pusher", "contact-Pusher");
    }

    [Fact]
    public void FrozenBody_IsNotMovedByGravityOrHits_FollowsItsMovingParent_AndReportsAKinematicMover()
    {
        using var world = TestWorld.Create();
        world.Floor();
        SceneObject carrier = world.Spawn("Carrier");
        // The blob hangs 2 m up with nothing under it, so only its constraints hold it there.
        Rigidbody blob = world.Box(new Vector3(0f, 2f, 0f), new Vector3(0.4f), name: "Blob", parent: carrier.Node);
        blob.Constraints = RigidbodyConstraints.FreezeAll;
        var blobReports = blob.SceneObject.AddComponent<ReportRecorder>();
        Rigidbody ball = world.Ball(new Vector3(0f, 4f, 0f), 0.3f, name: "Dropped");

        world.RunSeconds(1.5f);
        // Compared without tolerance: a frozen body may not drift by even a rounding error.
        Assert.Equal(new Vector3(0f, 2f, 0f), blob.Node.Position);
        Assert.Equal(1, blobReports.Count("contact+Dropped"));
        // The blob's top is at 2 + 0.2 = 2.2, so a ball of radius 0.3 resting on it has its centre
        // near 2.5. A ball that had slipped past would be far below 2.
        Assert.True(ball.Node.Position.Y > 2f, "the ball rests on the frozen blob");

        // Only the parent moves. Freezing stops the simulation from moving the blob, not the node
        // hierarchy, so its offset of (0, 2, 0) carries it to (5, 2, 0).
        carrier.Node.Position = new Vector3(5f, 0f, 0f);
        world.RunSeconds(0.5f);
        Assert.Equal(new Vector3(5f, 2f, 0f), blob.Node.Position);

        // A kinematic "leg" sweeping through the frozen blob is reported, and nothing turns NaN.
        Rigidbody leg = world.Box(new Vector3(3f, 2f, 0f), new Vector3(0.3f, 1f, 0.3f), kinematic: true, name: "Leg");
        var legReports = leg.SceneObject.AddComponent<ReportRecorder>();
        // The leg goes from x = 3 to 6 in 60 frames of 0.05 m. With half widths of 0.15 and 0.2 it
        // overlaps the blob from about 4.65 to 5.35, one passage and therefore one enter on each
        // side.
        for (int frame = 0; frame < 60; frame++)
        {
            leg.Node.Position += new Vector3(0.05f, 0f, 0f);
            world.RunFrames(1);
        }
        Assert.Equal(1, blobReports.Count("contact+Leg"));
        Assert.Equal(1, legReports.Count("contact+Blob"));
        Assert.Equal(new Vector3(5f, 2f, 0f), blob.Node.Position);
        Assert.True(float.IsFinite(leg.Velocity.X) && float.IsFinite(blob.Velocity.X));
    }

    [Fact]
    public void DeactivatingRemovesTheBody_ActivatingPutsItBack()
    {
        using var world = TestWorld.Create();
        SceneObject floor = world.Floor();
        Rigidbody box = world.Box(new Vector3(0f, 0.5f, 0f));
        world.RunSeconds(1f);
        // The ray runs from y = 5 down to -5, through the box and the floor below it, so the
        // object it returns tells whether the box is in the world.
        Assert.True(world.Host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit));
        Assert.Equal(box.SceneObject, hit.SceneObject);

        box.SceneObject.SetActive(false);
        // No step runs between the switch and these checks: a body leaves the world, and returns
        // to it, at once.
        Assert.False(box.IsInWorld);
        Assert.True(world.Host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out hit));
        Assert.Equal(floor, hit.SceneObject);

        box.SceneObject.SetActive(true);
        Assert.True(world.Host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out hit));
        Assert.Equal(box.SceneObject, hit.SceneObject);

        // Without its floor the box falls.
        floor.SetActive(false);
        world.RunSeconds(1f);
        Assert.True(box.Node.Position.Y < -2f, $"box at {box.Node.Position}");
    }

    [Fact]
    public void MovingANodeInCode_PutsTheBodyThere()
    {
        using var world = TestWorld.Create();
        world.Floor();
        Rigidbody box = world.Box(new Vector3(0f, 0.5f, 0f));
        world.RunSeconds(1f);

        box.Node.Position = new Vector3(10f, 0.5f, 0f);
        // If the body kept its old pose, the following steps would write it back and return the
        // node to x = 0. Checking the node and the centre of mass shows that both sides moved.
        world.RunSeconds(0.5f);

        Assert.Equal(10f, box.Node.Position.X, 2);
        Assert.Equal(10f, box.WorldCenterOfMass.X, 2);
    }

    [Fact]
    public void ColliderFollowsALaterScaleChange()
    {
        using var world = TestWorld.Create();
        SceneObject post = world.Spawn("Post");
        post.AddComponent<BoxCollider>();
        world.Steps(1);
        // The ray passes 1.5 m beside the post's centre. It misses the unscaled box, and hits once
        // a scale of 4 stretches the half width from 0.5 to 2 m.
        Assert.False(world.Host.Physics.Raycast(new Vector3(1.5f, 5f, 0f), -Vector3.UnitY, 10f, out _));

        post.Node.LocalScale = new Vector3(4f, 1f, 1f);
        world.Steps(1);

        Assert.True(world.Host.Physics.Raycast(new Vector3(1.5f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void OffCentreCollider_BodyTurnsAboutItsCentreOfMass()
    {
        using var world = TestWorld.Create();
        world.Floor();
        // The box sits 2 m to the side of the pivot, on the floor: it must rest, not tip over.
        SceneObject obj = world.Spawn("Lopsided");
        obj.Node.Position = new Vector3(0f, 0.5f, 0f);
        obj.AddComponent<BoxCollider>().Center = new Vector3(2f, 0f, 0f);
        var body = obj.AddComponent<Rigidbody>();

        world.RunSeconds(2f);

        // The centre of mass is given relative to the pivot and follows the collider's offset.
        // Were it left at the pivot, the weight would act 2 m beside the support and tip the box.
        Assert.Equal(new Vector3(2f, 0f, 0f), body.CenterOfMass);
        Assert.True(MathF.Abs(obj.Node.Position.X) < 0.01f && MathF.Abs(obj.Node.Position.Y - 0.5f) < 0.02f, $"pivot at {obj.Node.Position}");
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.999 allows a tilt of about 5 degrees.
        Assert.True(Quaternion.Dot(obj.Node.Rotation, Quaternion.Identity) > 0.999f);
    }

    [Fact]
    public void NestedBodies_ChildFollowsItsOwnSimulationUnderAKinematicParent()
    {
        using var world = TestWorld.Create();
        world.Floor();
        Rigidbody general = world.Box(new Vector3(0f, 3f, 0f), kinematic: true, name: "General");
        Rigidbody bone = world.Box(new Vector3(3f, 3f, 0f), name: "Bone", parent: general.Node);

        world.RunSeconds(2f);

        Assert.Equal(3f, general.Node.Position.Y, 3);
        // The bone drops to the floor while its parent stays at 3 m. A child that merely followed
        // its parent node would still hang at 3.
        Assert.InRange(bone.Node.Position.Y, 0.45f, 0.55f);
        Assert.Equal(3f, bone.Node.Position.X, 1);
    }

    [Fact]
    public void Interpolation_GivesPosesBetweenTheLastTwoSteps()
    {
        using var world = TestWorld.Create();
        Rigidbody body = world.Box(new Vector3(0f, 10f, 0f));
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        world.Steps(10);
        Vector3 before = body.Position;
        world.Steps(1);
        Vector3 after = body.Position;

        // The factor runs from the previous step's pose to the latest one, so 0.25 lies a quarter
        // of the way from before to after.
        body.GetInterpolatedPose(0.25f, out Vector3 quarter, out _);
        Assert.Equal(before.Y + (after.Y - before.Y) * 0.25f, quarter.Y, 4);

        Assert.True(world.Host.Physics.TryGetDrawPose(body, 0.25f, out Vector3 drawn, out _));
        Assert.Equal(quarter.Y, drawn.Y, 4);
        // The drawn pose is only read: the node and the simulation keep the stepped one.
        Assert.Equal(after, body.Node.Position);
        world.Steps(1);
        Assert.True(body.Node.Position.Y < after.Y);
        Assert.Equal(body.Position, body.Node.Position);
    }

    private static void AssertAlternates(List<string> all, string enter, string exit)
    {
        // Events about other objects, such as the floor, are dropped first, because they may fall
        // anywhere between the pair's own.
        List<string> events = all.Where(e => e == enter || e == exit).ToList();
        // Needed because the loop below would accept an empty list.
        Assert.NotEmpty(events);
        for (int i = 0; i < events.Count; i++)
        {
            // Even positions must be enters and odd ones exits: enter, exit, enter passes, while a
            // leading exit or two enters in a row fail. The list may end on either, since the
            // bodies can still be touching.
            Assert.Equal(i % 2 == 0 ? enter : exit, events[i]);
        }
    }

    // A 5 cm ball at 150 m/s moves 3 m a step: a 10 cm wall stops it only when its sweep is tested.
    // The last column copies the ball after the mode is set, as the scene loader does.
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false, true)]
    [InlineData(CollisionDetectionMode.Continuous, false, false)]
    [InlineData(CollisionDetectionMode.Continuous, true, false)]
    public void FastSmallBall_PassesAThinWall_UnlessItsSweepIsTested(CollisionDetectionMode mode, bool copied, bool passes)
    {
        using var world = TestWorld.Create();
        SceneObject wall = world.Spawn("Wall");
        wall.Node.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.1f);
        Rigidbody ball = world.Ball(Vector3.Zero, radius: 0.05f);
        ball.UseGravity = false;
        ball.CollisionDetectionMode = mode;
        if (copied)
        {
            // The copy takes over the ball's part and the source is removed, so only one ball
            // flies. The velocity is set after the swap and reaches the copy directly; the mode
            // has to come through the copying.
            Rigidbody copy = world.Host.Instantiate(ball.SceneObject).GetComponent<Rigidbody>()!;
            ball.SceneObject.Destroy();
            ball = copy;
        }
        world.Steps(1);
        ball.Velocity = new Vector3(0f, 0f, 150f);

        // Unhindered, the ball stands at z = 3, 6, 9 and 12 after the four steps, never inside the
        // wall, which spans 4.95 to 5.05. A stopped ball stays below 5.
        world.Steps(4);

        Assert.Equal(passes, ball.Position.Z > 5f);
    }
}
