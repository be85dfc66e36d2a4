using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// Base of the colliders (box, sphere, capsule, convex mesh). Carried by the nearest rigid body at
/// or above its object, static when there is none; follows its node's placement and scale.
/// </summary>
/// <remarks>
/// The collider's layer is its object's <see cref="SceneObject.Layer"/>. Switching the behaviour off
/// takes it out of the world, like deactivating its object.
/// </remarks>
public abstract class Collider : Behaviour
{
    /// <summary>Reports entering colliders and pushes nothing.</summary>
    [Designer]
    private bool _isTrigger;

    /// <summary>Where the shape sits in the node's space, local units (before scale).</summary>
    [Designer]
    private Vector3 _center;

    // World-side state, kept by the physics world as a whole.
    internal ColliderState _state = ColliderState.Fresh;

    // The library shape that is this collider's, and its own static body, kept while it is out of
    // the world so switching it on again makes neither anew; the world they belong to.
    internal ColliderShape? _keptShape;
    internal RigidBody? _keptStatic;
    internal PhysicsWorld? _keptIn;
    internal Vector3 _keptScale;

    /// <summary>The kept shape no longer fits the collider's settings: the next attach makes a new one.</summary>
    internal bool _shapeStale;

    /// <summary>In the world's list of colliders to look at in its next flush.</summary>
    internal bool _queued;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>Centre of the shape in the node's local space (before scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkSizeDirty();
        }
    }

    /// <summary>The rigid body that carries this collider, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _state.Shape is not null ? _state.Owner : GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>Whether the collider is in the physics world now (live, with a valid shape).</summary>
    public bool IsInWorld => _state.Shape is not null;

    /// <summary>World-space box around the collider as its node places it now.</summary>
    public Bounds Bounds
    {
        get
        {
            GetLocalBounds(out Vector3 min, out Vector3 max);
            Matrix4x4 m = Node.LocalToWorld;
            Vector3 center = Vector3.Transform((min + max) * 0.5f, m);
            Vector3 half = (max - min) * 0.5f;
            // Extents of a transformed box: |M| applied to the half size.
            var extents = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return new Bounds(center, extents);
        }
    }

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    /// <remarks>A collider not in the world (switched off, or with nothing to collide with) answers the point itself.</remarks>
    public Vector3 ClosestPoint(Vector3 point) => _state.World is not null && _state.Shape is not null ? _state.World.ClosestPoint(this, point) : point;

    /// <summary>The shape must be made anew (its kind of data changed).</summary>
    protected void MarkShapeDirty()
    {
        _state.ShapeDirty = true;
        _shapeStale = true;
        _state.World?.QueueCollider(this);
    }

    /// <summary>The shape must be resized (a size, radius or centre changed).</summary>
    protected void MarkSizeDirty()
    {
        _state.SizeDirty = true;
        _state.NodeVersion = int.MinValue;
    }

    /// <summary>Rotation of the primitive in the collider's local space.</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Makes the primitive at the given absolute world scale, or none when there is nothing to collide with.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Resizes the primitive in place; false when it must be made anew.</summary>
    internal abstract bool TryResize(RigidBodyShape shape, Vector3 scale);

    /// <summary>Whether the data the shape was made from changed since (a mesh's vertices).</summary>
    internal virtual bool SourceChanged => false;

    internal abstract void GetLocalBounds(out Vector3 min, out Vector3 max);

    /// <summary>Joining a world: the world-side state starts afresh, as a whole.</summary>
    internal void JoinWorld(PhysicsWorld world)
    {
        _state = ColliderState.Fresh;
        _state.World = world;
    }

    /// <summary>A copy keeps none of its original's world-side state (its shape, its body).</summary>
    internal override void ResetSystemState()
    {
        _state = ColliderState.Fresh;
        _keptShape = null;
        _keptStatic = null;
        _keptIn = null;
        _shapeStale = false;
        _queued = false;
    }

    protected override void OnDestroyed() => _keptIn?.Forget(this);
}
