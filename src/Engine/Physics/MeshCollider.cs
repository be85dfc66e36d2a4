using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// A convex collider made from a mesh's vertices (the hull around them); concave meshes collide
/// as their hull. Large meshes are reduced to points sampled on the hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Meshes with more vertices than this are reduced to hull samples.</summary>
    public const int MaxHullPoints = 64;

    [Designer]
    private Mesh? _mesh;

    private JVector[]? _hull;
    private Mesh? _hullMesh;
    private int _hullVersion;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkShapeDirty();
        }
    }

    internal override bool SourceChanged => _mesh is not null && (_mesh != _hullMesh || _mesh.Version != _hullVersion);

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        JVector[]? hull = Hull();
        if (hull is null)
        {
            return null;
        }
        var scaled = new JVector[hull.Length];
        for (int i = 0; i < hull.Length; i++)
        {
            scaled[i] = new JVector(hull[i].X * scale.X, hull[i].Y * scale.Y, hull[i].Z * scale.Z);
        }
        return new PointCloudShape(scaled);
    }

    // The points are baked at a scale; a new scale needs a new cloud.
    internal override bool TryResize(RigidBodyShape shape, Vector3 scale) => false;

    internal override void GetLocalBounds(out Vector3 min, out Vector3 max)
    {
        if (_mesh is null)
        {
            min = max = Vector3.Zero;
            return;
        }
        min = _mesh.BoundsMin + Center;
        max = _mesh.BoundsMax + Center;
    }

    private JVector[]? Hull()
    {
        if (_mesh is null || _mesh.Vertices.Length < 4)
        {
            return null;
        }
        if (_hull is not null && _hullMesh == _mesh && _hullVersion == _mesh.Version)
        {
            return _hull;
        }
        Vector3[] vertices = _mesh.Vertices;
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            points[i] = vertices[i].ToJitter();
        }
        if (points.Length > MaxHullPoints)
        {
            // Support mapping walks every point: a sampled hull keeps the cost flat.
            points = ShapeHelper.SampleHull(points, 2).ToArray();
        }
        _hull = points;
        _hullMesh = _mesh;
        _hullVersion = _mesh.Version;
        return points;
    }
}
