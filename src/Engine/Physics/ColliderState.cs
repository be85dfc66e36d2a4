using System.Numerics;
using Jitter2.Dynamics;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// A collider's world-side state: its library shape, the body that carries it (or its own static
/// body) and where the shape sits in that body. The physics world keeps it; a copy starts from <see cref="Fresh"/>.
/// </summary>
internal struct ColliderState
{
    public PhysicsWorld? World;
    public ColliderShape? Shape;
    public RigidBody? StaticBody;
    public Rigidbody? Owner;

    /// <summary>The node's version when the shape last followed it.</summary>
    public int NodeVersion;
    public Vector3 ShapeScale;
    public Vector3 PlacementPosition;
    public Quaternion PlacementRotation;
    public bool ShapeDirty;
    public bool SizeDirty;

    /// <summary>A shape that could not be made was logged once; not again until it changes.</summary>
    public bool ReportedBroken;

    public static ColliderState Fresh => new()
    {
        NodeVersion = int.MinValue,
        PlacementRotation = Quaternion.Identity,
    };
}
