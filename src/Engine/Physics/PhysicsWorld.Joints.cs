/*
 * Builds a joint's library constraints between two bodies, or between one body and the world's
 * null body, and takes them down again. Flush calls BuildJoint for queued joints: it brings the
 * bodies to their nodes, lets the joint fill its constraint list, then records which two bodies it
 * was built for. DestroyJoint works from that record, so joint counts and ignored pairs balance
 * even if ConnectedBody has changed since. RebuildJoint only tears down and queues; the next flush
 * makes the joint.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Foamstrike.Engine.Physics;

// Joints between bodies, made once both bodies are in the world.
public sealed partial class PhysicsWorld
{
    private void BuildJoint(Joint joint)
    {
        Rigidbody? rb = joint.SceneObject.GetComponent<Rigidbody>();
        if (rb?._state.Body is null || rb._state.World != this)
        {
            return;
        }
        Rigidbody? connected = joint.ConnectedBody;
        RigidBody body1;
        if (connected is null)
        {
            // With no connected body the joint holds to the world itself, so only one joint count
            // goes up and no pair is ignored.
            body1 = _world.NullBody;
        }
        else
        {
            if (connected._state.Body is null || connected._state.World != this)
            {
                return;
            }
            if (connected == rb)
            {
                return;
            }
            body1 = connected._state.Body;
        }
        // The rest pose is where the nodes are now, also when code just moved them.
        PlaceAtNode(rb);
        if (connected is not null)
        {
            PlaceAtNode(connected);
        }
        Vector3 anchor = joint.Node.TransformPoint(joint.Anchor);
        Vector3 axis = joint.Node.TransformDirection(joint.Axis);
        // An axis shorter than about 1e-6 has no usable direction, and normalising a zero vector
        // gives NaN.
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : joint.Node.Right;
        try
        {
            joint.Build(_world, body1, rb._state.Body, anchor, axis, joint._state.Constraints);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _host.Log.Error($"{joint.GetType().Name} on '{joint.SceneObject.Path}' cannot be made: {e.Message}");
            // Build may have added some constraints before it threw. The counts and the record are
            // not set yet, so nothing else needs undoing.
            RemoveConstraints(joint);
            return;
        }
        foreach (Constraint constraint in joint._state.Constraints)
        {
            constraint.Tag = joint;
        }
        joint._state.BuiltBody = rb;
        joint._state.BuiltConnected = connected;
        rb._state.JointCount++;
        if (connected is not null)
        {
            connected._state.JointCount++;
        }
        // Stored, because DestroyJoint must undo what was done here even if EnableCollision has
        // changed by then.
        joint._state.IgnoresPair = connected is not null && !joint.EnableCollision;
        if (joint._state.IgnoresPair)
        {
            (rb._state.Ignored ??= new List<Rigidbody>()).Add(connected!);
            (connected!._state.Ignored ??= new List<Rigidbody>()).Add(rb);
        }
    }

    private static void PlaceAtNode(Rigidbody rb)
    {
        RigidBody body = rb._state.Body!;
        if (rb.Node.Version == rb._state.NodeVersion && !rb._state.MovedByCode)
        {
            return;
        }
        Vector3 position = rb.Node.Position;
        Quaternion rotation = rb.Node.Rotation;
        // The body's origin is its centre of mass: a node at (5,0,0), unrotated, with the centre
        // of mass at (0,1,0) puts the body at (5,1,0).
        body.Position = (position + Vector3.Transform(rb._state.CenterOfMass, rotation)).ToJitter();
        body.Orientation = rotation.ToJitter();
        rb._state.PreviousPosition = rb._state.CurrentPosition = position;
        rb._state.PreviousRotation = rb._state.CurrentRotation = rotation;
        rb._state.NodeVersion = rb.Node.Version;
        rb._state.MovedByCode = false;
    }

    private void DestroyJoint(Joint joint)
    {
        RemoveConstraints(joint);
        Rigidbody? rb = joint._state.BuiltBody;
        Rigidbody? connected = joint._state.BuiltConnected;
        if (rb is not null)
        {
            rb._state.JointCount--;
        }
        if (connected is not null)
        {
            connected._state.JointCount--;
        }
        if (rb is not null && connected is not null && joint._state.IgnoresPair)
        {
            // Remove takes out one entry, so a pair ignored by two joints stays ignored until both
            // are gone.
            rb._state.Ignored?.Remove(connected);
            connected._state.Ignored?.Remove(rb);
        }
        joint._state.BuiltBody = null;
        joint._state.BuiltConnected = null;
        joint._state.IgnoresPair = false;
    }

    private void RemoveConstraints(Joint joint)
    {
        foreach (Constraint constraint in joint._state.Constraints)
        {
            if (constraint.IsValid)
            {
                _world.Remove(constraint);
            }
        }
        joint._state.Constraints.Clear();
    }

    internal void RebuildJoint(Joint joint)
    {
        if (joint.IsBuilt)
        {
            DestroyJoint(joint);
        }
        QueueJoint(joint);
    }
}
