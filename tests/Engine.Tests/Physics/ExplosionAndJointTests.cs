/*
 * Checks explosion pushes, box geometry and joints by comparing simulated results with values
 * worked out by hand. A test places boxes, runs a step so that bodies and joints are in place,
 * disturbs them and reads velocities or poses after a known number of steps. The joint tests hang
 * a free box from a kinematic one, so the upper box gives a fixed frame to measure against.
 * Pendulum builds that pair for the two tests on a joint's lifetime.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Tests.Physics;

public sealed class ExplosionAndJointTests
{
    [Fact]
    public void Explosion_FallsOffLinearlyWithDistance_AndSparesWhatIsOutsideTheRadius()
    {
        using var world = TestWorld.Create();
        // Box centres at 1.5, 3.5, 5.5 and 8.5 m: their near faces lie 1, 3, 5 and 8 m from the centre.
        float[] faces = { 1f, 3f, 5f, 8f };
        var boxes = new Rigidbody[faces.Length];
        for (int i = 0; i < faces.Length; i++)
        {
            boxes[i] = world.Box(new Vector3(faces[i] + 0.5f, 0f, 0f), name: "Box" + i);
            // Without gravity, the velocity read below comes from the explosion alone.
            boxes[i].UseGravity = false;
        }
        world.Steps(1);

        foreach (Rigidbody box in boxes)
        {
            // An impulse changes the velocity at once, so no step runs before the asserts. With
            // radius 6 the first three boxes get 8.33, 5 and 1.67 m/s; the fourth, 8 m away, gets
            // nothing.
            box.AddExplosionForce(10f, Vector3.Zero, 6f, 0f, ForceMode.Impulse);
        }

        // Strength 10 × (1 − d / 6) on a 1 kg box, straight away from the centre.
        Assert.Equal(10f * (1f - 1f / 6f), boxes[0].Velocity.X, 3);
        Assert.Equal(10f * (1f - 3f / 6f), boxes[1].Velocity.X, 3);
        Assert.Equal(10f * (1f - 5f / 6f), boxes[2].Velocity.X, 3);
        Assert.Equal(Vector3.Zero, boxes[3].Velocity);
        Assert.True(boxes[0].AngularVelocity.Length() < 1e-3f, "pushed through its centre line, it does not spin");
    }

    [Fact]
    public void Explosion_UpwardModifierLiftsTheDirection_AndAForceActsInTheNextStep()
    {
        using var world = TestWorld.Create();
        Rigidbody box = world.Box(new Vector3(2.5f, 0f, 0f));
        box.UseGravity = false;
        world.Steps(1);

        // With no mode given the push is a force: it is stored, and the velocity stays zero until
        // a step integrates it.
        box.AddExplosionForce(100f, Vector3.Zero, 10f, upwardsModifier: 2f);
        Assert.Equal(Vector3.Zero, box.Velocity);
        world.Steps(1);

        Vector3 v = box.Velocity;
        // Pushed from (0, -2, 0) towards the nearest point (2, 0, 0): 45° upwards.
        Assert.Equal(v.X, v.Y, 3);
        // Equal components alone would also pass for a box that never moved or went down and back.
        Assert.True(v.X > 0f);
        // 100 × (1 − 2/10) N for one 0.02 s step on 1 kg.
        Assert.Equal(80f * 0.02f, v.Length(), 3);
    }

    [Fact]
    public void ClosestPointAndBounds_OfABox()
    {
        using var world = TestWorld.Create();
        SceneObject obj = world.Spawn("Crate");
        obj.Node.Position = new Vector3(0f, 1f, 0f);
        // The scale stretches the unit box to x −1..1, while y spans 0.5..1.5 around the node.
        obj.Node.LocalScale = new Vector3(2f, 1f, 1f);
        var box = obj.AddComponent<BoxCollider>();
        world.Steps(1);

        // A point outside is brought to the surface: x goes from 5 to the face at 1, and y and z
        // stay.
        Vector3 nearest = box.ClosestPoint(new Vector3(5f, 1f, 0f));
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 0f), nearest) < 1e-3f, $"nearest {nearest}");
        // A point inside the box comes back unchanged and is not pushed out to a face.
        Assert.Equal(new Vector3(0.2f, 1.1f, 0f), box.ClosestPoint(new Vector3(0.2f, 1.1f, 0f)));
        Bounds bounds = box.Bounds;
        Assert.Equal(new Vector3(-1f, 0.5f, -0.5f), bounds.Min);
        Assert.Equal(new Vector3(1f, 1.5f, 0.5f), bounds.Max);
    }

    [Fact]
    public void CharacterJoint_HoldsItsSwingLimit_AndJoinedBonesDoNotCollide()
    {
        using var world = TestWorld.Create();
        // A static-ish upper bone and a lower bone hanging straight down from a socket between them,
        // their colliders overlapping at the socket.
        Rigidbody upper = world.Box(new Vector3(0f, 5f, 0f), new Vector3(0.3f, 1.2f, 0.3f), kinematic: true, name: "Upper");
        Rigidbody lower = world.Box(new Vector3(0f, 3.9f, 0f), new Vector3(0.3f, 1.2f, 0.3f), name: "Lower");
        var lowerReports = lower.SceneObject.AddComponent<ReportRecorder>();
        var joint = lower.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = upper;
        // The anchor is local to the lower bone: 3.9 + 0.5 = 4.4, the underside of the upper one.
        // The lower bone's top is at 4.5, hence an overlap of 0.1.
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.Axis = -Vector3.UnitY;
        joint.Swing1Limit = 30f;
        joint.Swing2Limit = 30f;
        world.Steps(1);
        Assert.True(joint.IsBuilt);

        // Kick it hard sideways, then watch the angle between the bones.
        lower.AddForce(new Vector3(40f, 0f, 10f), ForceMode.VelocityChange);
        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            world.Steps(1);
            // The upper bone is kinematic and stays upright, so the angle to world down is the
            // swing between the bones.
            Vector3 down = Vector3.Transform(-Vector3.UnitY, lower.Node.Rotation);
            worst = MathF.Max(worst, MathUtil.Angle(-Vector3.UnitY, down));
        }
        Vector3 socket = lower.Node.TransformPoint(new Vector3(0f, 0.5f, 0f));

        // The lower bound shows that the kick really drove the bone towards its limit; the upper
        // one allows 4° of give beyond 30°.
        Assert.InRange(worst, 20f, 34f);
        Assert.True(Vector3.Distance(new Vector3(0f, 4.4f, 0f), socket) < 0.05f, $"socket drifted to {socket}");
        Assert.Empty(lowerReports.Events);
    }

    [Fact]
    public void CharacterJoint_HoldsItsTwistLimits()
    {
        using var world = TestWorld.Create();
        // With no gravity, the spin set below is the only thing that moves the bone.
        world.Host.Physics.Gravity = Vector3.Zero;
        Rigidbody upper = world.Box(new Vector3(0f, 5f, 0f), new Vector3(0.3f, 1.2f, 0.3f), kinematic: true, name: "Upper");
        Rigidbody lower = world.Box(new Vector3(0f, 3.8f, 0f), new Vector3(0.3f, 1.2f, 0.3f), name: "Lower");
        var joint = lower.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = upper;
        joint.Anchor = new Vector3(0f, 0.6f, 0f);
        joint.Axis = Vector3.UnitY;
        // The limits differ in size, so a joint that swapped them or turned the other way would
        // miss the ranges below.
        joint.LowTwistLimit = -10f;
        joint.HighTwistLimit = 25f;
        world.Steps(1);

        // Reads the turn about Y from where the bone's forward axis points: turned by 25° it is
        // (sin 25°, 0, cos 25°), which gives 25. It holds while the bone stays upright.
        float Twist()
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, lower.Node.Rotation);
            return MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        }

        lower.AngularVelocity = new Vector3(0f, 6f, 0f);
        float most = float.NegativeInfinity;
        // At 6 rad/s the 25° limit is reached in under 4 steps, so 60 steps leave ample time to
        // meet it and spring back.
        for (int i = 0; i < 60; i++)
        {
            world.Steps(1);
            most = MathF.Max(most, Twist());
        }
        lower.AngularVelocity = new Vector3(0f, -6f, 0f);
        float least = float.PositiveInfinity;
        for (int i = 0; i < 60; i++)
        {
            world.Steps(1);
            least = MathF.Min(least, Twist());
        }

        // A soft limit may give a few degrees for a moment at 340°/s.
        Assert.InRange(most, 22f, 30f);
        Assert.InRange(least, -15f, -8f);
    }

    [Fact]
    public void Joint_IsRemovedWithItsBody_AndMadeAgainWhenTheBodyReturns()
    {
        using var world = TestWorld.Create();
        (Rigidbody upper, Rigidbody lower, HingeJoint joint) = Pendulum(world);
        Assert.True(joint.IsBuilt);

        // The joint sits on the lower box; switching off only the body it is connected to must
        // take it down too.
        upper.SceneObject.SetActive(false);
        world.Steps(50);
        Assert.False(joint.IsBuilt);
        Assert.True(lower.Node.Position.Y < 3f, "no longer held, it falls");

        // The box goes back to its starting pose before the upper one returns, so the anchor lines
        // up when the joint is made again.
        lower.Node.Position = new Vector3(0f, 3.9f, 0f);
        lower.Node.Rotation = Quaternion.Identity;
        upper.SceneObject.SetActive(true);
        world.Steps(50);
        Assert.True(joint.IsBuilt);
        Assert.Equal(3.9f, lower.Node.Position.Y, 1);
    }

    [Fact]
    public void CopyingAJointedBody_LeavesTheOriginalsJointItsOwn()
    {
        using var world = TestWorld.Create();
        (_, Rigidbody lower, HingeJoint joint) = Pendulum(world);

        // The copy starts at the same height, 6 m aside, so one mark at y = 3 tells which of the
        // two has fallen.
        SceneObject copy = world.Host.Instantiate(lower.SceneObject, new Vector3(6f, 3.9f, 0f), Quaternion.Identity);
        world.Steps(1);
        Assert.True(copy.GetComponent<HingeJoint>()!.IsBuilt);

        // Taking the original joint away lets its body fall; the copy still hangs from its own.
        lower.SceneObject.DestroyComponent(joint);
        world.Steps(50);
        Assert.True(lower.Node.Position.Y < 3f, $"the original body still hangs at {lower.Node.Position.Y}");
        Assert.True(copy.Node.Position.Y > 3f, $"the copy fell to {copy.Node.Position.Y}");
    }

    // A box hung by a hinge from a kinematic one above it, the joint built.
    private static (Rigidbody Upper, Rigidbody Lower, HingeJoint Joint) Pendulum(TestWorld world)
    {
        // The unit boxes leave a gap from 4.4 to 4.5, and the anchor at 3.9 + 0.55 = 4.45 lies in
        // its middle. The joint is built by the step, not by adding the component.
        Rigidbody upper = world.Box(new Vector3(0f, 5f, 0f), kinematic: true, name: "Upper");
        Rigidbody lower = world.Box(new Vector3(0f, 3.9f, 0f), name: "Lower");
        var joint = lower.SceneObject.AddComponent<HingeJoint>();
        joint.ConnectedBody = upper;
        joint.Anchor = new Vector3(0f, 0.55f, 0f);
        world.Steps(1);
        return (upper, lower, joint);
    }
}
