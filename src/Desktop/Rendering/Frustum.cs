using System.Numerics;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// The six planes of a view volume, for skipping objects the camera cannot see (under software
/// OpenGL every vertex sent costs time, seen or not).
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a view-projection in System.Numerics' row-vector form with OpenGL depth (-1..1).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c4 + c3;
        _far = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 min, Vector3 max)
    {
        Vector3 center = (min + max) * 0.5f;
        Vector3 extent = (max - min) * 0.5f;
        return Inside(_left, center, extent) && Inside(_right, center, extent)
            && Inside(_bottom, center, extent) && Inside(_top, center, extent)
            && Inside(_near, center, extent) && Inside(_far, center, extent);
    }

    /// <summary>Whether every point of the box lies farther than <paramref name="distance"/> from <paramref name="eye"/>.</summary>
    public static bool BeyondDistance(Vector3 eye, Vector3 min, Vector3 max, float distance)
    {
        if (float.IsPositiveInfinity(distance))
        {
            return false;
        }
        Vector3 closest = Vector3.Clamp(eye, min, max);
        return Vector3.DistanceSquared(eye, closest) > distance * distance;
    }

    private static bool Inside(Vector4 plane, Vector3 center, Vector3 extent)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        float distance = Vector3.Dot(normal, center) + plane.W;
        float radius = Vector3.Dot(Vector3.Abs(normal), extent);
        return distance + radius >= 0f;
    }
}
