/*
 * Orders two shapes by ShapeId on construction, so a pair built either way round compares and
 * hashes the same.
 */
namespace Foamstrike.Engine.Physics;

/// <summary>Two collider shapes as an unordered key (touching pairs, trigger pairs).</summary>
internal readonly struct ShapePair : IEquatable<ShapePair>
{
    public readonly ColliderShape A;
    public readonly ColliderShape B;

    public ShapePair(ColliderShape a, ColliderShape b)
    {
        // Ids 7 and 3 are stored as 3, 7 in either argument order.
        if (a.ShapeId <= b.ShapeId)
        {
            A = a;
            B = b;
        }
        else
        {
            A = b;
            B = a;
        }
    }

    public bool Contains(ColliderShape shape) => A == shape || B == shape;

    public bool Equals(ShapePair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ShapePair other && Equals(other);

    /// <summary>
    /// Hashes ids while Equals compares references, so a shape's id must stay fixed while its pair
    /// is a key.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(A.ShapeId, B.ShapeId);
}
