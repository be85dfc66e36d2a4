using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// The Jitter shape of one collider: its primitive placed in the body's frame, plus what the
/// broad-phase filter and the queries need to know without touching the scene.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner)
        : base(inner, JVector.Zero)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    public int Layer;

    public bool IsTrigger;

    /// <summary>On a static body of its own: set before the shape joins the tree and never changed.</summary>
    public bool IsStatic;
}
