using System.Numerics;
using Jitter2.Dynamics;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// A rigid body's world-side state: its library body, its poses between steps and what the next
/// step must apply. The physics world keeps it; a copied or re-joined body starts from <see cref="Fresh"/>.
/// </summary>
internal struct BodyState
{
    public PhysicsWorld? World;
    public RigidBody? Body;

    /// <summary>Where the solid colliders' centre lies from the node's pivot, body space.</summary>
    public Vector3 CenterOfMass;

    // Set through the body's API, applied and cleared by the next step.
    public Vector3 PendingForce;
    public Vector3 PendingTorque;
    public bool HasMovePosition;
    public bool HasMoveRotation;
    public Vector3 MovePosition;
    public Quaternion MoveRotation;

    /// <summary>The node's version when the world last wrote or read it; another means code moved it.</summary>
    public int NodeVersion;
    public bool MovedByCode;
    public bool InterpolatedOnNode;
    public bool MassDirty;

    /// <summary>Parents in the hierarchy above, so parents' poses are written first.</summary>
    public int Depth;

    // The poses after the last two steps, for drawing between them.
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation;

    /// <summary>Built joints that hold this body.</summary>
    public int JointCount;

    /// <summary>Bodies joined to this one by joints that keep the two from colliding.</summary>
    public List<Rigidbody>? Ignored;

    // The drag last handed to the library; -1 before the first.
    public float AppliedDamping;
    public float AppliedAngularDamping;

    public static BodyState Fresh => new()
    {
        MoveRotation = Quaternion.Identity,
        NodeVersion = int.MinValue,
        PreviousRotation = Quaternion.Identity,
        CurrentRotation = Quaternion.Identity,
        AppliedDamping = -1f,
        AppliedAngularDamping = -1f,
    };
}
