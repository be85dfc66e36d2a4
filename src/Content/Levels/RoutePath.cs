using System.Numerics;
using Foamstrike.Route;

namespace Foamstrike.Content.Levels;

/// <summary>
/// A layout's stretches as polylines, for laying scenery along them: direct and Bezier stretches
/// sampled the way their waypoints sample them, a jump as the straight line under its arc.
/// </summary>
public sealed class RoutePath
{
    private const int _bezierSegments = 30;

    private RoutePath(IReadOnlyList<Stretch> stretches) => Stretches = stretches;

    public IReadOnlyList<Stretch> Stretches { get; }

    public static RoutePath Of(RouteLayout layout)
    {
        var stretches = new List<Stretch>();
        for (int i = 0; i + 1 < layout.Stops.Count; i++)
        {
            RouteStop stop = layout.Stops[i];
            Vector3 next = layout.Stops[i + 1].Position;
            Vector3[] points = stop.Trajectory == TrajectoryType.BezierCurve && stop.ControlPoints.Length > 0
                ? Bezier(stop.Position, stop.ControlPoints, next)
                : new[] { stop.Position, next };
            stretches.Add(new Stretch(i, points, stop.Trajectory == TrajectoryType.JumpCurve));
        }
        return new RoutePath(stretches);
    }

    /// <summary>Horizontal distance from a point to the nearest stretch of the route.</summary>
    public float GroundDistance(Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        float best = float.MaxValue;
        foreach (Stretch stretch in Stretches)
        {
            for (int i = 0; i + 1 < stretch.Points.Length; i++)
            {
                best = MathF.Min(best, SegmentDistance(p, Flat(stretch.Points[i]), Flat(stretch.Points[i + 1])));
            }
        }
        return best;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector3[] Bezier(Vector3 start, Vector3[] controls, Vector3 end)
    {
        var nodes = new Vector3[controls.Length + 2];
        nodes[0] = start;
        controls.CopyTo(nodes, 1);
        nodes[^1] = end;
        var points = new Vector3[_bezierSegments + 1];
        var work = new Vector3[nodes.Length];
        for (int i = 0; i < _bezierSegments; i++)
        {
            float t = (float)i / _bezierSegments;
            nodes.CopyTo(work, 0);
            for (int remaining = work.Length; remaining > 1; remaining--)
            {
                for (int k = 0; k < remaining - 1; k++)
                {
                    work[k] = Vector3.Lerp(work[k], work[k + 1], t);
                }
            }
            points[i] = work[0];
        }
        points[^1] = end;
        return points;
    }

    /// <summary>One stretch: its index (the waypoint it leaves), its polyline, and whether it is a jump.</summary>
    public sealed record Stretch(int Index, Vector3[] Points, bool IsJump)
    {
        public float Length
        {
            get
            {
                float length = 0f;
                for (int i = 0; i + 1 < Points.Length; i++)
                {
                    length += Vector3.Distance(Points[i], Points[i + 1]);
                }
                return length;
            }
        }

        /// <summary>The point and the ground direction at a distance along the stretch.</summary>
        public (Vector3 Point, Vector3 Direction) At(float distance)
        {
            for (int i = 0; i + 1 < Points.Length; i++)
            {
                Vector3 a = Points[i], b = Points[i + 1];
                float length = Vector3.Distance(a, b);
                if (distance <= length || i + 2 == Points.Length)
                {
                    Vector3 flat = new(b.X - a.X, 0f, b.Z - a.Z);
                    Vector3 direction = flat.LengthSquared() > 1e-9f ? Vector3.Normalize(flat) : Vector3.UnitZ;
                    return (Vector3.Lerp(a, b, length > 0f ? Math.Clamp(distance / length, 0f, 1f) : 0f), direction);
                }
                distance -= length;
            }
            return (Points[^1], Vector3.UnitZ);
        }
    }
}
