using System.Numerics;
using Foamstrike.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// A capsule collider: a radius and a total height (caps included) along a local axis. Under an
/// uneven scale the caps stay round: the axis's scale stretches the height, the larger of the
/// other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>local units</summary>
    [Designer(Min = 0)]
    private float _radius = 0.5f;

    /// <summary>total height including both caps, local units</summary>
    [Designer(Min = 0)]
    private float _height = 2f;

    [Designer]
    private CapsuleDirection _direction = CapsuleDirection.YAxis;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkSizeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkSizeDirty();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeDirty();
        }
    }

    // Jitter's capsule runs along its local Y.
    internal override Quaternion ShapeRotation => _direction switch
    {
        CapsuleDirection.XAxis => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.ZAxis => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        Measure(scale, out float radius, out float length);
        return new CapsuleShape(radius, length);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        Measure(scale, out float radius, out float length);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = radius;
        capsule.Length = length;
        return true;
    }

    internal override void GetLocalBounds(out Vector3 min, out Vector3 max)
    {
        float r = MathF.Abs(_radius);
        float halfHeight = MathF.Max(MathF.Abs(_height) * 0.5f, r);
        Vector3 half = _direction switch
        {
            CapsuleDirection.XAxis => new Vector3(halfHeight, r, r),
            CapsuleDirection.ZAxis => new Vector3(r, r, halfHeight),
            _ => new Vector3(r, halfHeight, r),
        };
        min = Center - half;
        max = Center + half;
    }

    private void Measure(Vector3 scale, out float radius, out float length)
    {
        (float along, float across) = _direction switch
        {
            CapsuleDirection.XAxis => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.ZAxis => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        radius = MathF.Max(MathF.Abs(_radius) * across, 1e-4f);
        // Jitter's length leaves the caps out; a height below two radii is a sphere.
        length = MathF.Max(MathF.Abs(_height) * along - 2f * radius, 0f);
    }
}
