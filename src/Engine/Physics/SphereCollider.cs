/*
 * Supplies the physics library with a sphere whose radius follows one scale rule, shared by
 * creation and in-place resizing.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Foamstrike.Engine.Physics;

/// <summary>A sphere collider; under an uneven scale it stays round, sized by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>local units</summary>
    [Designer(Min = 0)]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkSizeDirty();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale) => new SphereShape(WorldRadius(scale));

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        ((SphereShape)shape).Radius = WorldRadius(scale);
        return true;
    }

    /// <summary>
    /// These bounds leave scale out; the absolute value keeps min from passing max when the radius
    /// is negative.
    /// </summary>
    internal override void GetLocalBounds(out Vector3 min, out Vector3 max)
    {
        var half = new Vector3(MathF.Abs(_radius));
        min = Center - half;
        max = Center + half;
    }

    /// <summary>
    /// Radius 0.5 under scale (1, 3, 2) gives 1.5; the floor turns a zero radius into 1e-4, never a
    /// zero-size sphere.
    /// </summary>
    private float WorldRadius(Vector3 scale) => MathF.Max(MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f);
}
