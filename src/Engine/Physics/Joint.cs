using System.Numerics;
using Foamstrike.Engine.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// Base of the joints: ties the rigid body on its object to a connected body (or to the world
/// when none is set). The pose the two bodies have when the joint enters the world is its rest pose.
/// </summary>
/// <remarks>Bodies joined this way do not collide with each other unless <see cref="EnableCollision"/> is set.</remarks>
public abstract class Joint : Component
{
    [Designer]
    private Rigidbody? _connectedBody;

    /// <summary>the joint's point, in this object's local space</summary>
    [Designer]
    private Vector3 _anchor;

    /// <summary>the joint's main axis (twist or hinge axis), in this object's local space</summary>
    [Designer]
    private Vector3 _axis = Vector3.UnitX;

    [Designer]
    private bool _enableCollision;

    // World-side state, kept by the physics world as a whole.
    internal JointState _state = JointState.Fresh();

    /// <summary>In the world's list of joints to build at its next flush.</summary>
    internal bool _queued;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Rebuild();
        }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Rebuild();
        }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Rebuild();
        }
    }

    /// <summary>Whether the joint holds its bodies now (both are in the world).</summary>
    public bool IsBuilt => _state.BuiltBody is not null;

    /// <summary>Makes the library's constraints between the two bodies at the given world anchor and axis.</summary>
    internal abstract void Build(World world, RigidBody body1, RigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> made);

    /// <summary>Settings changed: the joint is made again from the bodies' present poses.</summary>
    protected void Rebuild() => _state.World?.RebuildJoint(this);

    /// <summary>Joining a world: the world-side state starts afresh, as a whole (its own list kept, emptied).</summary>
    internal void JoinWorld(PhysicsWorld world)
    {
        List<Constraint> own = _state.Constraints;
        own.Clear();
        _state = new JointState { World = world, Constraints = own };
    }

    /// <summary>A copy keeps none of its original's constraints; it gets a list of its own.</summary>
    internal override void ResetSystemState()
    {
        _state = JointState.Fresh();
        _queued = false;
    }
}
