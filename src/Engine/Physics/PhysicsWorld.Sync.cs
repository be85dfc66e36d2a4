using System.Numerics;
using Foamstrike.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Foamstrike.Engine.Physics;

// Keeping Jitter's bodies and shapes in line with the scene.
public sealed partial class PhysicsWorld
{
    private readonly List<ColliderShape> _shapeScratch = new();
    private static readonly Func<Rigidbody, int> _depthOf = rb => rb._depth;

    /// <summary>Applies queued structural changes (bodies, shapes, masses, joints). Cheap when nothing changed.</summary>
    internal void Flush()
    {
        if (!_structureDirty || _disposed)
        {
            return;
        }
        _structureDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i]._body is null)
            {
                CreateBody(_bodies[i]);
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            Rigidbody? owner = FindOwner(collider);
            if (collider._shape is not null && owner == collider._owner && !collider._shapeDirty)
            {
                continue;
            }
            if (collider._shape is null && !collider._shapeDirty && collider._reportedBroken && owner == collider._owner)
            {
                continue;
            }
            Attach(collider, owner);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i]._massDirty)
            {
                UpdateMass(_bodies[i]);
            }
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            if (!_joints[i].IsBuilt)
            {
                BuildJoint(_joints[i]);
            }
        }
    }

    private Rigidbody? FindOwner(Collider collider)
    {
        for (Node? n = collider.Node; n is not null; n = n.Parent)
        {
            IReadOnlyList<Component> components = n.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb._world == this && rb.IsLive)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        RigidBody body = _world.CreateRigidBody();
        body.Tag = rb;
        Vector3 position = rb.Node.Position;
        Quaternion rotation = rb.Node.Rotation;
        rb._centerOfMass = Vector3.Zero;
        body.Position = position.ToJitter();
        body.Orientation = rotation.ToJitter();
        body.Friction = DefaultFriction;
        body.EnableCcd = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        body.BeginCollide += rb.OnBeginCollide;
        body.EndCollide += rb.OnEndCollide;
        rb._body = body;
        rb._massDirty = true;
        rb._appliedDamping = rb._appliedAngularDamping = -1f;
        rb._previousPosition = rb._currentPosition = position;
        rb._previousRotation = rb._currentRotation = rotation;
        rb._nodeVersion = rb.Node.Version;
        rb._movedByCode = false;
        rb._interpolatedOnNode = false;
        ApplyMotionType(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb._velocity.ToJitter();
            body.AngularVelocity = rb._angularVelocity.ToJitter();
        }
        // Colliders of this object and below may have been static or on an outer body until now.
        _structureDirty = true;
    }

    private void DestroyBody(Rigidbody rb)
    {
        RigidBody? body = rb._body;
        if (body is null)
        {
            return;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i]._owner == rb)
            {
                Detach(_colliders[i]);
            }
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            Joint joint = _joints[i];
            if (joint.IsBuilt && (joint._builtBody == rb || joint._builtConnected == rb))
            {
                DestroyJoint(joint);
            }
        }
        body.BeginCollide -= rb.OnBeginCollide;
        body.EndCollide -= rb.OnEndCollide;
        _world.Remove(body);
        rb._body = null;
        rb._velocity = rb._angularVelocity = Vector3.Zero;
        rb._pendingForce = rb._pendingTorque = Vector3.Zero;
        rb._hasMovePosition = rb._hasMoveRotation = false;
        _structureDirty = true;
    }

    /// <summary>Puts the body's motion type, freedoms and gravity in line with its settings.</summary>
    internal void ApplyMotionType(Rigidbody rb)
    {
        RigidBody? body = rb._body;
        if (body is null)
        {
            return;
        }
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.AllowedMotion = MotionAxes.All;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.AllowedMotion = (MotionAxes)((int)MotionAxes.All & ~(int)rb.Constraints);
            body.AffectedByGravity = rb.UseGravity;
        }
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
    }

    private void Attach(Collider collider, Rigidbody? owner)
    {
        Detach(collider);
        collider._shapeDirty = false;
        collider._sizeDirty = false;
        Vector3 scale = JitterMath.Abs(collider.Node.LossyScale, 1e-4f);
        RigidBodyShape? inner = null;
        try
        {
            inner = collider.CreateShape(scale);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            if (!collider._reportedBroken)
            {
                _host.Log.Error($"{collider.GetType().Name} on '{collider.SceneObject.Path}' has no usable shape: {e.Message}");
            }
        }
        collider._owner = owner;
        if (inner is null)
        {
            collider._reportedBroken = true;
            return;
        }
        collider._reportedBroken = false;
        var shape = new ColliderShape(collider, inner)
        {
            Layer = collider.SceneObject.Layer & 31,
            IsTrigger = collider.IsTrigger,
            IsStatic = owner?._body is null,
        };
        collider._shape = shape;
        collider._shapeScale = scale;
        collider._nodeVersion = collider.Node.Version;
        if (owner?._body is { } body)
        {
            ComputePlacement(collider, owner, out collider._placementPosition, out collider._placementRotation);
            ApplyPlacement(collider, owner._centerOfMass);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner._massDirty = true;
            _structureDirty = true;
        }
        else
        {
            collider._owner = null;
            RigidBody staticBody = _world.CreateRigidBody();
            staticBody.Tag = collider;
            staticBody.Position = collider.Node.Position.ToJitter();
            staticBody.Orientation = collider.Node.Rotation.ToJitter();
            staticBody.Friction = DefaultFriction;
            collider._placementPosition = Vector3.Zero;
            collider._placementRotation = Quaternion.Identity;
            ApplyPlacement(collider, Vector3.Zero);
            staticBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            staticBody.MotionType = MotionType.Static;
            collider._staticBody = staticBody;
        }
        _shapes[shape.ShapeId] = shape;
    }

    private void Detach(Collider collider)
    {
        ColliderShape? shape = collider._shape;
        if (shape is null)
        {
            return;
        }
        RemovePairsOf(shape);
        _shapes.Remove(shape.ShapeId);
        if (collider._staticBody is not null)
        {
            _world.Remove(collider._staticBody);
            collider._staticBody = null;
        }
        else if (shape.RigidBody is { } body && body.IsValid)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (collider._owner is not null)
            {
                collider._owner._massDirty = true;
                _structureDirty = true;
            }
        }
        collider._shape = null;
        collider._owner = null;
    }

    private static void ComputePlacement(Collider collider, Rigidbody owner, out Vector3 position, out Quaternion rotation)
    {
        if (collider.Node == owner.Node)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        Quaternion inverse = Quaternion.Conjugate(owner.Node.Rotation);
        rotation = Quaternion.Normalize(inverse * collider.Node.Rotation);
        position = Vector3.Transform(collider.Node.Position - owner.Node.Position, inverse);
    }

    /// <summary>Places the collider's primitive in its body's frame, whose origin is the centre of mass.</summary>
    private static void ApplyPlacement(Collider collider, Vector3 centerOfMass)
    {
        ColliderShape shape = collider._shape!;
        Vector3 scaledCenter = collider.Center * collider.Node.LossyScale;
        Vector3 translation = collider._placementPosition
            + Vector3.Transform(scaledCenter, collider._placementRotation) - centerOfMass;
        shape.Transformation = (collider._placementRotation * collider.ShapeRotation).ToJitterMatrix();
        shape.Translation = translation.ToJitter();
    }

    /// <summary>Centre of mass from the solid shapes, then inertia about it scaled to the body's mass.</summary>
    private void UpdateMass(Rigidbody rb)
    {
        rb._massDirty = false;
        RigidBody? body = rb._body;
        if (body is null)
        {
            return;
        }
        float total = 0f;
        Vector3 weighted = Vector3.Zero;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is ColliderShape { IsTrigger: false } solid)
            {
                solid.CalculateMassInertia(out _, out JVector com, out float mass);
                total += mass;
                weighted += com.ToNumerics() * mass;
            }
        }
        Vector3 shift = total > 0f ? weighted / total : -rb._centerOfMass;
        if (shift.LengthSquared() > 1e-12f)
        {
            // Jitter turns and pulls a body about its origin: keep the origin at the centre of mass.
            for (int i = 0; i < shapes.Count; i++)
            {
                ((ColliderShape)shapes[i]).Translation -= shift.ToJitter();
            }
            rb._centerOfMass += shift;
            body.Position += Vector3.Transform(shift, body.Orientation.ToNumerics()).ToJitter();
        }
        JSymmetricMatrix inertia = default;
        total = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is ColliderShape { IsTrigger: false } solid)
            {
                solid.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float mass);
                inertia = JSymmetricMatrix.Add(in inertia, in shapeInertia);
                total += mass;
            }
        }
        float bodyMass = rb.Mass;
        if (total > 1e-9f)
        {
            inertia = JSymmetricMatrix.Multiply(in inertia, bodyMass / total);
        }
        else
        {
            inertia = JSymmetricMatrix.CreateScale(bodyMass / 6f, bodyMass / 6f, bodyMass / 6f);
        }
        try
        {
            body.SetMassInertia(in inertia, bodyMass);
        }
        catch (ArgumentException)
        {
            body.SetMassInertia(bodyMass);
        }
    }

    /// <summary>Colliders follow their nodes: owner, scale, placement and layer.</summary>
    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            ColliderShape? shape = collider._shape;
            if (shape is null)
            {
                continue;
            }
            if (collider.SourceChanged)
            {
                collider._shapeDirty = true;
                _structureDirty = true;
                continue;
            }
            int layer = collider.SceneObject.Layer & 31;
            if (layer != shape.Layer)
            {
                shape.Layer = layer;
                WakeAround(shape);
            }
            int version = collider.Node.Version;
            if (version == collider._nodeVersion && !collider._sizeDirty)
            {
                continue;
            }
            collider._nodeVersion = version;
            Rigidbody? owner = FindOwner(collider);
            if (owner != collider._owner)
            {
                collider._shapeDirty = true;
                _structureDirty = true;
                continue;
            }
            Vector3 scale = JitterMath.Abs(collider.Node.LossyScale, 1e-4f);
            bool resized = false;
            if (collider._sizeDirty || Vector3.DistanceSquared(scale, collider._shapeScale) > 1e-10f)
            {
                collider._sizeDirty = false;
                if (!collider.TryResize(shape.OriginalShape, scale))
                {
                    collider._shapeDirty = true;
                    _structureDirty = true;
                    continue;
                }
                collider._shapeScale = scale;
                resized = true;
            }
            if (owner is not null)
            {
                ComputePlacement(collider, owner, out Vector3 position, out Quaternion rotation);
                bool moved = Vector3.DistanceSquared(position, collider._placementPosition) > 1e-12f
                    || MathF.Abs(Quaternion.Dot(rotation, collider._placementRotation)) < 1f - 1e-7f;
                if (resized || moved)
                {
                    collider._placementPosition = position;
                    collider._placementRotation = rotation;
                    ApplyPlacement(collider, owner._centerOfMass);
                    owner._massDirty = true;
                    _structureDirty = true;
                }
            }
            else if (collider._staticBody is { } staticBody)
            {
                if (resized)
                {
                    ApplyPlacement(collider, Vector3.Zero);
                }
                JVector position = collider.Node.Position.ToJitter();
                JQuaternion rotation = collider.Node.Rotation.ToJitter();
                if (position != staticBody.Position || rotation != staticBody.Orientation)
                {
                    staticBody.Position = position;
                    staticBody.Orientation = rotation;
                }
            }
        }
    }

    private void WakeAround(ColliderShape shape)
    {
        shape.RigidBody?.SetActivationState(true);
        JBoundingBox box = shape.WorldBoundingBox;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody? body = _bodies[i]._body;
            if (body is null)
            {
                continue;
            }
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                JBoundingBox other = shapes[s].WorldBoundingBox;
                if (!JBoundingBox.Disjoint(in box, in other))
                {
                    body.SetActivationState(true);
                    break;
                }
            }
        }
    }

    private void SortByDepth()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            int depth = 0;
            for (Node? n = _bodies[i].Node.Parent; n is not null; n = n.Parent)
            {
                depth++;
            }
            _bodies[i]._depth = depth;
        }
        // Parents come first, so a child's pose is written after its parent's.
        _bodies.SortBy(_depthOf);
    }

    private void SyncBodies(float dt)
    {
        SortByDepth();
        // Before any pose is written: which nodes did code (or a moving parent) move?
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (rb.Node.Version != rb._nodeVersion)
            {
                rb._movedByCode = true;
            }
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody? body = rb._body;
            if (body is null)
            {
                continue;
            }
            if (body.MotionType == MotionType.Kinematic)
            {
                DriveKinematic(rb, body, dt);
            }
            else
            {
                PrepareDynamic(rb, body, dt);
            }
            rb._movedByCode = false;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i]._nodeVersion = _bodies[i].Node.Version;
        }
    }

    private static void DriveKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        Vector3 position = rb._hasMovePosition ? rb._movePosition : rb.Node.Position;
        Quaternion rotation = rb._hasMoveRotation ? rb._moveRotation : rb.Node.Rotation;
        Vector3 target = position + Vector3.Transform(rb._centerOfMass, rotation);
        Vector3 velocity = (target - body.Position.ToNumerics()) / dt;
        Vector3 angular = JitterMath.AngularVelocity(body.Orientation.ToNumerics(), rotation, dt);
        if (velocity.LengthSquared() < 1e-14f)
        {
            velocity = Vector3.Zero;
        }
        if (angular.LengthSquared() < 1e-14f)
        {
            angular = Vector3.Zero;
        }
        // Setting a velocity wakes the body: leave a resting one alone so it can sleep.
        JVector v = velocity.ToJitter();
        JVector w = angular.ToJitter();
        if (v != body.Velocity)
        {
            body.Velocity = v;
        }
        if (w != body.AngularVelocity)
        {
            body.AngularVelocity = w;
        }
    }

    private void PrepareDynamic(Rigidbody rb, RigidBody body, float dt)
    {
        if (rb._hasMovePosition || rb._hasMoveRotation)
        {
            if (rb._hasMovePosition)
            {
                rb.Node.Position = rb._movePosition;
            }
            if (rb._hasMoveRotation)
            {
                rb.Node.Rotation = rb._moveRotation;
            }
            rb._hasMovePosition = rb._hasMoveRotation = false;
            rb._movedByCode = true;
        }
        if (rb._movedByCode)
        {
            Vector3 position = rb.Node.Position;
            Quaternion rotation = rb.Node.Rotation;
            body.Position = (position + Vector3.Transform(rb._centerOfMass, rotation)).ToJitter();
            body.Orientation = rotation.ToJitter();
            body.SetActivationState(true);
            rb._previousPosition = rb._currentPosition = position;
            rb._previousRotation = rb._currentRotation = rotation;
        }
        else if (rb._interpolatedOnNode)
        {
            rb.Node.Position = rb._currentPosition;
            rb.Node.Rotation = rb._currentRotation;
        }
        rb._interpolatedOnNode = false;

        if (rb._pendingForce != Vector3.Zero)
        {
            // Jitter applies forces a step late; as an impulse it acts in this step.
            JVector impulse = (rb._pendingForce * dt).ToJitter();
            body.ApplyImpulse(in impulse);
            rb._pendingForce = Vector3.Zero;
        }
        if (rb._pendingTorque != Vector3.Zero)
        {
            body.AngularVelocity += rb.InverseInertiaTimes(rb._pendingTorque * dt).ToJitter();
            rb._pendingTorque = Vector3.Zero;
        }

        // Drag per second becomes Jitter's damping factor per step.
        float damping = Math.Clamp(rb.Drag * dt, 0f, 1f);
        float angularDamping = Math.Clamp(rb.AngularDrag * dt, 0f, 1f);
        if (damping != rb._appliedDamping || angularDamping != rb._appliedAngularDamping)
        {
            body.Damping = (damping, angularDamping);
            rb._appliedDamping = damping;
            rb._appliedAngularDamping = angularDamping;
        }
    }

    /// <summary>Dynamic bodies move their nodes; kinematic ones moved by targets put their nodes there.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody? body = rb._body;
            if (body is null)
            {
                continue;
            }
            rb._previousPosition = rb._currentPosition;
            rb._previousRotation = rb._currentRotation;
            if (body.MotionType == MotionType.Dynamic)
            {
                if (!body.IsActive)
                {
                    continue;
                }
                Quaternion rotation = Quaternion.Normalize(body.Orientation.ToNumerics());
                Vector3 position = body.Position.ToNumerics() - Vector3.Transform(rb._centerOfMass, rotation);
                rb._currentPosition = position;
                rb._currentRotation = rotation;
                Node node = rb.Node;
                if (node.Position != position || node.Rotation != rotation)
                {
                    node.Position = position;
                    node.Rotation = rotation;
                }
            }
            else
            {
                if (rb._hasMovePosition)
                {
                    rb.Node.Position = rb._movePosition;
                }
                if (rb._hasMoveRotation)
                {
                    rb.Node.Rotation = rb._moveRotation;
                }
                rb._hasMovePosition = rb._hasMoveRotation = false;
                rb._currentPosition = rb.Node.Position;
                rb._currentRotation = rb.Node.Rotation;
            }
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i]._nodeVersion = _bodies[i].Node.Version;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            if (collider._owner is not null)
            {
                collider._nodeVersion = collider.Node.Version;
            }
        }
    }
}
