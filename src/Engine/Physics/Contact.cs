using System.Numerics;
using System.Runtime.CompilerServices;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// Two colliders touching, seen from one side: this side's collider and body, the other's, the
/// contact points and the relative velocity at the moment of impact.
/// </summary>
/// <remarks>
/// The physics world refills one instance for every report: it is valid only during the
/// <see cref="IContactHandler"/> call that receives it. Keep copies of the values, never the object.
/// </remarks>
public sealed class Contact
{
    public const int MaxPoints = 4;

    private PointBuffer _points;

    internal Contact()
    {
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The receiving side's body, or none for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    public Collider OtherCollider { get; private set; } = null!;

    public SceneObject OtherObject => OtherCollider.SceneObject;

    /// <summary>The other side's body, or none for a static collider.</summary>
    public Rigidbody? OtherRigidbody { get; private set; }

    /// <summary>Velocity of this side's body minus the other's, taken before the impact was resolved (m/s).</summary>
    /// <remarks>Zero on an exit.</remarks>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Number of valid contact points (0 on an exit).</summary>
    public int PointCount { get; private set; }

    public ContactPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return _points[index];
    }

    internal void Set(Collider self, Collider other, Vector3 relativeVelocity)
    {
        Collider = self;
        Rigidbody = self._state.Owner;
        OtherCollider = other;
        OtherRigidbody = other._state.Owner;
        RelativeVelocity = relativeVelocity;
        PointCount = 0;
    }

    internal void AddPoint(ContactPoint point)
    {
        if (PointCount < MaxPoints)
        {
            _points[PointCount++] = point;
        }
    }

    [InlineArray(MaxPoints)]
    private struct PointBuffer
    {
        private ContactPoint _element;
    }
}
