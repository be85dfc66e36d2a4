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
        if (rb?._body is null || rb._world != this)
        {
            return;
        }
        Rigidbody? connected = joint.ConnectedBody;
        RigidBody body1;
        if (connected is null)
        {
            body1 = _world.NullBody;
        }
        else
        {
            if (connected._body is null || connected._world != this)
            {
                return;
            }
            if (connected == rb)
            {
                return;
            }
            body1 = connected._body;
        }
        joint._world = this;
        // The rest pose is where the nodes are now, also when code just moved them.
        PlaceAtNode(rb);
        if (connected is not null)
        {
            PlaceAtNode(connected);
        }
        Vector3 anchor = joint.Node.TransformPoint(joint.Anchor);
        Vector3 axis = joint.Node.TransformDirection(joint.Axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : joint.Node.Right;
        try
        {
            joint.Build(_world, body1, rb._body, anchor, axis, joint._constraints);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _host.Log.Error($"{joint.GetType().Name} on '{joint.SceneObject.Path}' cannot be made: {e.Message}");
            RemoveConstraints(joint);
            return;
        }
        foreach (Constraint constraint in joint._constraints)
        {
            constraint.Tag = joint;
        }
        joint._builtBody = rb;
        joint._builtConnected = connected;
        joint._ignoresPair = connected is not null && !joint.EnableCollision;
        if (joint._ignoresPair)
        {
            (rb._ignored ??= new List<Rigidbody>()).Add(connected!);
            (connected!._ignored ??= new List<Rigidbody>()).Add(rb);
        }
    }

    private static void PlaceAtNode(Rigidbody rb)
    {
        RigidBody body = rb._body!;
        if (rb.Node.Version == rb._nodeVersion && !rb._movedByCode)
        {
            return;
        }
        Vector3 position = rb.Node.Position;
        Quaternion rotation = rb.Node.Rotation;
        body.Position = (position + Vector3.Transform(rb._centerOfMass, rotation)).ToJitter();
        body.Orientation = rotation.ToJitter();
        rb._previousPosition = rb._currentPosition = position;
        rb._previousRotation = rb._currentRotation = rotation;
        rb._nodeVersion = rb.Node.Version;
        rb._movedByCode = false;
    }

    private void DestroyJoint(Joint joint)
    {
        RemoveConstraints(joint);
        Rigidbody? rb = joint._builtBody;
        Rigidbody? connected = joint._builtConnected;
        if (rb is not null && connected is not null && joint._ignoresPair)
        {
            rb._ignored?.Remove(connected);
            connected._ignored?.Remove(rb);
        }
        joint._builtBody = null;
        joint._builtConnected = null;
        joint._ignoresPair = false;
    }

    private void RemoveConstraints(Joint joint)
    {
        foreach (Constraint constraint in joint._constraints)
        {
            if (constraint.IsValid)
            {
                _world.Remove(constraint);
            }
        }
        joint._constraints.Clear();
    }

    internal void RebuildJoint(Joint joint)
    {
        if (joint.IsBuilt)
        {
            DestroyJoint(joint);
        }
        _structureDirty = true;
    }
}
