using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Physics;

/// <summary>A rigid body that carries the colliders of its object and of children without a body of their own.</summary>
public sealed class Rigidbody : Component
{
    [Designer]
    private bool _isKinematic;

    /// <summary>kilograms</summary>
    [Designer(Min = 0.0001)]
    private float _mass = 1f;

    public bool IsKinematic { get => _isKinematic; set => _isKinematic = value; }

    public float Mass { get => _mass; set => _mass = value; }
}
