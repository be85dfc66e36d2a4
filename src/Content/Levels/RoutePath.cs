using System.Numerics;
using Foamstrike.Route;

namespace Foamstrike.Content.Levels;

/// <summary>
/// A route's stretches as polylines, for laying scenery along them: a direct stretch as its two
/// ends, a Bezier stretch sampled by its waypoint, a jump as the straight line under its arc. A
/// stretch carries the gaps the level leaves open on it, as distances along it.
/// </summary>
public sealed class RoutePath
{
    private RoutePath(IReadOnlyList<Vector3> stops, IReadOnlyList<Stretch> stretches)
    {
        Stops = stops;
        Stretches = stretches;
    }

    /// <summary>The waypoints' positions in running order; the last is the finish.</summary>
    public IReadOnlyList<Vector3> Stops { get; }

    public IReadOnlyList<Stretch> Stretches { get; }

    /// <summary>The path of a route given in running order (each waypoint's next is the one after it), with its gaps.</summary>
    public static RoutePath Of(IReadOnlyList<Waypoint> route, IReadOnlyList<RouteGap>? gaps = null)
    {
        var stops = new List<Vector3>(route.Count);
        var stretches = new List<Stretch>();
        for (int i = 0; i < route.Count; i++)
        {
            Waypoint waypoint = route[i];
            stops.Add(waypoint.Position);
            if (i + 1 == route.Count)
            {
                break;
            }
            Vector3[] points;
            if (waypoint.Trajectory == TrajectoryType.BezierCurve)
            {
                // The very samples he will run, from the control points where the file puts them.
                waypoint.CalculateTrajectory();
                points = waypoint.PathToNext.Select(p => p.Position).ToArray();
            }
            else
            {
                points = new[] { waypoint.Position, route[i + 1].Position };
            }
            var open = new List<(float From, float To)>();
            if (gaps is not null)
            {
                foreach (RouteGap gap in gaps)
                {
                    if (gap.Waypoint == waypoint && gap.Length > 0f)
                    {
                        open.Add((gap.Start, gap.Start + gap.Length));
                    }
                }
                open.Sort((a, b) => a.From.CompareTo(b.From));
            }
            stretches.Add(new Stretch(i, points, waypoint.Trajectory == TrajectoryType.JumpCurve) { Gaps = open.ToArray() });
        }
        return new RoutePath(stops, stretches);
    }
    /// <summary>Horizontal distance from a point to the nearest stretch of the route.</summary>
    public float GroundDistance(Vector3 point) => Distance(point, jumpsToo: true);

    /// <summary>Horizontal distance from a point to the nearest stretch he runs on (not a jump).</summary>
    public float WalkDistance(Vector3 point) => Distance(point, jumpsToo: false);

    private float Distance(Vector3 point, bool jumpsToo)
    {
        var p = new Vector2(point.X, point.Z);
        float best = float.MaxValue;
        foreach (Stretch stretch in Stretches)
        {
            if (stretch.IsJump && !jumpsToo)
            {
                continue;
            }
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

    /// <summary>One stretch: its index (the waypoint it leaves), its polyline, and whether it is a jump.</summary>
    public sealed record Stretch(int Index, Vector3[] Points, bool IsJump)
    {
        /// <summary>The open stretches along it, as distances from its start, in order.</summary>
        public (float From, float To)[] Gaps { get; init; } = Array.Empty<(float, float)>();

        /// <summary>Whether a distance along the stretch lies in a gap, or within the margin of one.</summary>
        public bool InGap(float distance, float margin = 0f)
        {
            foreach ((float from, float to) in Gaps)
            {
                if (distance > from - margin && distance < to + margin)
                {
                    return true;
                }
            }
            return false;
        }

        /// <summary>The spans of the stretch between its gaps, as distances from its start.</summary>
        public List<(float From, float To)> Solid()
        {
            var solid = new List<(float From, float To)>();
            float at = 0f, length = Length;
            foreach ((float from, float to) in Gaps)
            {
                if (from > at)
                {
                    solid.Add((at, MathF.Min(from, length)));
                }
                at = MathF.Max(at, to);
            }
            if (at < length)
            {
                solid.Add((at, length));
            }
            return solid;
        }

        /// <summary>The polyline between two distances along the stretch, its corners kept.</summary>
        public Vector3[] Slice(float from, float to)
        {
            var points = new List<Vector3> { At(from).Point };
            float walked = 0f;
            for (int i = 0; i + 1 < Points.Length; i++)
            {
                walked += Vector3.Distance(Points[i], Points[i + 1]);
                if (walked > from + 1e-4f && walked < to - 1e-4f)
                {
                    points.Add(Points[i + 1]);
                }
            }
            points.Add(At(to).Point);
            return points.ToArray();
        }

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
