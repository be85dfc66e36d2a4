using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// Base of the colliders (box, sphere, capsule, convex). Static when no rigid body carries it;
/// follows its node's placement and scale.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports entering colliders and pushes nothing.</summary>
    [Designer]
    private bool _isTrigger;

    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>The rigid body that carries this collider, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);
}
