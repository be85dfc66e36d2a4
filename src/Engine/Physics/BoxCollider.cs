/*
 * Turns a box size in local units into a Jitter box shape; creation and in-place resizing both
 * measure through WorldSize, so they agree.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Foamstrike.Engine.Physics;

/// <summary>A box collider, sized in the node's local space and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>full size, local units</summary>
    [Designer]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkSizeDirty();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale) => new BoxShape(WorldSize(scale).ToJitter());

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        ((BoxShape)shape).Size = WorldSize(scale).ToJitter();
        return true;
    }

    internal override void GetLocalBounds(out Vector3 min, out Vector3 max)
    {
        // Without Abs a negative size would swap min and max; -2 gives a half of 1, so Center - 1
        // to Center + 1.
        Vector3 half = Vector3.Abs(_size) * 0.5f;
        min = Center - half;
        max = Center + half;
    }

    /// <summary>
    /// Scales each axis separately: size 2 under scale 3 enters Abs as 6.
    /// </summary>
    private Vector3 WorldSize(Vector3 scale) => JitterMath.Abs(_size * scale, 1e-4f);
}
