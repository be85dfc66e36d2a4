/*
 * Checks the sampled path a waypoint builds to its successor, for direct, Bezier and jump
 * stretches. Pair creates two linked waypoints in a RouteWorld and wakes them, after which the
 * tests read PathToNext, JumpAngle and JumpVelocity; no frame is ever stepped. Settings that shape
 * a path, such as control points or gravity, are therefore put in place before the wake. The jump
 * cases concentrate on angles and targets for which a plain ballistic formula has no finite
 * answer.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Route;

namespace Foamstrike.Game.Tests.Route;

public class WaypointPathTests
{
    /// <summary>
    /// Only the first waypoint gets a successor, so the second acts as the end of the route. The
    /// configure action runs after the link and trajectory are set and can therefore override them.
    /// </summary>
    private static (Waypoint From, Waypoint To) Pair(RouteWorld world, Vector3 from, Vector3 to, TrajectoryType trajectory,
        Action<Waypoint>? configure = null)
    {
        SceneObject a = world.Dormant("A", from);
        SceneObject b = world.Dormant("B", to);
        var first = a.AddComponent<Waypoint>();
        var second = b.AddComponent<Waypoint>();
        first.Set("_nextWaypoint", second).Set("_trajectory", trajectory);
        configure?.Invoke(first);
        // The next waypoint wakes first, the way a designer's route may be laid out in any order.
        world.Wake(b, a);
        return (first, second);
    }

    /// <summary>
    /// Checks the launch speed as well as the samples. A speed of 0 passes, so tests that expect a
    /// real launch also require it to be above zero.
    /// </summary>
    private static void AssertFinite(Waypoint waypoint)
    {
        foreach (Subpoint p in waypoint.PathToNext)
        {
            Assert.True(MathUtil.IsFinite(p.Position), $"sample {p} is not finite");
        }
        Assert.True(float.IsFinite(waypoint.JumpVelocity));
    }

    /// <summary>
    /// The previous link is never set here: waking the pair fills it in from the next link. The end
    /// waypoint has nowhere to lead, so its path is empty and not null.
    /// </summary>
    [Fact]
    public void DirectStretch_HasItsTwoEnds_AndTheLastWaypointNone()
    {
        using var world = new RouteWorld();
        (Waypoint from, Waypoint to) = Pair(world, new(1, 0, 2), new(4, 1, 9), TrajectoryType.Direct);

        Assert.Equal(new[] { new Vector3(1, 0, 2), new Vector3(4, 1, 9) }, from.PathToNext.Select(p => p.Position));
        Assert.Equal(0f, from.JumpVelocity);
        Assert.Empty(to.PathToNext);
        Assert.Same(from, to.PreviousWaypoint);
    }

    /// <summary>
    /// Four valid nodes, the two ends and two control points between them, are used as they stand.
    /// Both control points are moved 3 m sideways, so replacing them with evenly placed ones would
    /// flatten the curve.
    /// </summary>
    [Fact]
    public void BezierStretch_KeepsHandMovedControlPoints()
    {
        using var world = new RouteWorld();
        Vector3 c1 = new(3, 0, 2), c2 = new(3, 0, 8);
        SceneObject p1 = world.Dormant("C1", c1), p2 = world.Dormant("C2", c2);
        p1.AddComponent<BezierPoint>();
        p2.AddComponent<BezierPoint>();
        SceneObject a = world.Dormant("A", Vector3.Zero), b = world.Dormant("B", new(0, 0, 10));
        var first = a.AddComponent<Waypoint>();
        var second = b.AddComponent<Waypoint>();
        first.Set("_nextWaypoint", second).Set("_trajectory", TrajectoryType.BezierCurve)
            .Set("_bezierPoints", new List<Node> { a.Node, p1.Node, p2.Node, b.Node });
        world.Wake(p1, p2, b, a);

        IReadOnlyList<Subpoint> path = first.PathToNext;
        // 31 samples enclose 30 equal steps of t, which puts t = 0.5 at index 15.
        Assert.Equal(31, path.Count);
        Assert.Equal(Vector3.Zero, path[0].Position);
        Assert.Equal(new Vector3(0, 0, 10), path[^1].Position);
        // The cubic through the moved points: at t = 0.5 it lies at (0 + 3·3 + 3·3 + 0) / 8 sideways.
        Vector3 middle = path[15].Position;
        Assert.Equal(2.25f, middle.X, 4);
        // Along the route the same weights give (0 + 3·2 + 3·8 + 10) / 8 = 5.
        Assert.Equal(5f, middle.Z, 4);
        Assert.True(p1.ActiveSelf && p2.ActiveSelf);
    }

    /// <summary>
    /// With an empty point list and no pool to draw from, only the two ends remain as control
    /// points. The path still has its full 31 samples, and each must lie further along Z than the
    /// one before, so none are repeated.
    /// </summary>
    [Fact]
    public void BezierStretch_WithWrongControlPointsAndNoPool_IsStraight()
    {
        using var world = new RouteWorld();
        (Waypoint from, _) = Pair(world, Vector3.Zero, new(0, 0, 10), TrajectoryType.BezierCurve,
            w => w.Set("_bezierPoints", new List<Node>()));

        Assert.Equal(2, from.BezierPoints.Count);
        Assert.Equal(31, from.PathToNext.Count);
        Assert.All(from.PathToNext, p => Assert.Equal(0f, p.Position.X, 5));
        for (int i = 1; i < from.PathToNext.Count; i++)
        {
            Assert.True(from.PathToNext[i].Position.Z > from.PathToNext[i - 1].Position.Z);
        }
    }

    /// <summary>
    /// The pool holds one point more than a cubic needs, which shows that only the required two are
    /// switched on. They go at one and two thirds of the 9 m stretch, at 3 and 6.
    /// </summary>
    [Fact]
    public void BezierRebuild_PlacesPooledPointsEvenly_AndDirectStretchSwitchesThemOff()
    {
        using var world = new RouteWorld();
        var pool = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject point = world.Dormant($"Spare{i}");
            point.AddComponent<BezierPoint>();
            // Switched off before waking, so a point found active later was activated by the
            // rebuild.
            point.SetActive(false);
            pool.Add(point);
        }
        world.Wake(pool.ToArray());
        List<Node> nodes = pool.Select(o => o.Node).ToList();
        (Waypoint bezier, _) = Pair(world, Vector3.Zero, new(0, 0, 9), TrajectoryType.BezierCurve,
            w => w.Set("_bezierPointsPool", nodes));

        Assert.Equal(4, bezier.BezierPoints.Count);
        Assert.Equal(new Vector3(0, 0, 3), bezier.BezierPoints[1].Position);
        Assert.Equal(new Vector3(0, 0, 6), bezier.BezierPoints[2].Position);
        Assert.True(pool[0].ActiveSelf && pool[1].ActiveSelf);
        Assert.False(pool[2].ActiveSelf);

        // The second pair shares the same pool nodes, two of them still active from the curve, so
        // the final check depends on the direct stretch switching them off.
        Pair(world, Vector3.Zero, new(0, 0, 9), TrajectoryType.Direct, w => w.Set("_bezierPointsPool", nodes));
        Assert.All(pool, o => Assert.False(o.ActiveSelf));
    }

    /// <summary>
    /// Even without curve samples the path keeps its start and gains the next waypoint as its end,
    /// so a runner always has a segment to follow.
    /// </summary>
    [Fact]
    public void BezierWithNoSegments_StillStartsHere_AndRunsStraightToTheNextWaypoint()
    {
        using var world = new RouteWorld();
        (Waypoint from, _) = Pair(world, Vector3.Zero, new(2, 0, 5), TrajectoryType.BezierCurve,
            w => w.Set("_bezierSegmentsCount", 0));
        Assert.Equal(new[] { Vector3.Zero, new Vector3(2, 0, 5) }, from.PathToNext.Select(p => p.Position));
    }

    // requested angle, target rise over 10 m of run, expected launch angle
    [Theory]
    [InlineData(0f, 3.639702f, 25f)] // 20 degrees up: elevation plus 5
    [InlineData(60f, 3.639702f, 60f)]
    [InlineData(89f, 3.639702f, 85f)] // capped
    [InlineData(0f, -3.639702f, 0f)] // 20 degrees down keeps a flat launch
    [InlineData(-40f, -3.639702f, -15f)] // never steeper down than 5 degrees above the line
    [InlineData(0f, 0f, 5f)] // level target: a flat launch never comes down onto it
    [InlineData(-20f, -3.639702f, -15f)] // exactly the depression angle
    [InlineData(0f, 114.3005f, 87.5f)] // 85 up: above the cap, still short of vertical
    public void JumpAngle_IsClampedToAFiniteArc(float requested, float rise, float expected)
    {
        using var world = new RouteWorld();
        (Waypoint from, Waypoint to) = Pair(world, new(0, 5, 0), new(0, 5 + rise, 10), TrajectoryType.JumpCurve,
            w => w.Set("_jumpAngle", requested));

        // The angle is held between 5 degrees above the line to the target and a cap of 85. For a
        // target 85 degrees up those limits cross, and the result lies halfway from the line to
        // vertical: (85 + 90) / 2 = 87.5.
        Assert.Equal(expected, from.JumpAngle, 2);
        AssertFinite(from);
        Assert.True(from.JumpVelocity > 0f);
        IReadOnlyList<Subpoint> path = from.PathToNext;
        // At least the start, one sample in flight and the target; at most MaxJumpSamples with the
        // target added after them.
        Assert.InRange(path.Count, 3, Waypoint.MaxJumpSamples + 1);
        Assert.Equal(from.Position, path[0].Position);
        Assert.Equal(to.Position, path[^1].Position);
        // The arc comes down onto the target: the sample before it lies within a step of it.
        float lastStep = Vector3.Distance(path[^2].Position, path[^1].Position);
        // The first step serves as the yardstick. An arc that ends below its start arrives faster
        // than it left, so the last step may be longer, hence the factor and the extra half metre.
        float typicalStep = Vector3.Distance(path[1].Position, path[0].Position);
        Assert.True(lastStep <= typicalStep * 1.5f + 0.5f, $"last step {lastStep} against {typicalStep}");
    }

    [Fact]
    public void JumpArc_LandsAtTheRightPace()
    {
        using var world = new RouteWorld();
        (Waypoint from, _) = Pair(world, Vector3.Zero, new(0, 0, 10), TrajectoryType.JumpCurve,
            w => w.Set("_jumpAngle", 45f).Set("_trajectoryTimeStep", 0.05f));

        // A 45 degree launch over 10 m level: v = sqrt(g h) and 2 v / (g √2) seconds of flight.
        float v = MathF.Sqrt(9.81f * 10f);
        Assert.Equal(v, from.JumpVelocity, 3);
        // The horizontal speed is constant at about 7 m/s, which gives 1.43 s of flight. At 0.05 s
        // a step that is 29 steps and 30 samples, and the check allows one either way.
        float flight = 10f / (v * MathF.Cos(MathF.PI / 4f));
        int expectedSamples = (int)MathF.Ceiling(flight / 0.05f) + 1;
        Assert.InRange(from.PathToNext.Count, expectedSamples - 1, expectedSamples + 1);
        // Some sample lies within 0.025 s of the peak and so at most about 0.003 m below it, which
        // is lost in rounding to one decimal.
        float top = from.PathToNext.Max(p => p.Position.Y);
        Assert.Equal(2.5f, top, 1); // a quarter of the range
    }

    // rise of the target straight overhead (negative: below)
    [Theory]
    [InlineData(3f)]
    [InlineData(-2f)]
    [InlineData(0f)]
    public void JumpStraightUpOrDown_IsAStraightFlightOntoTheTarget(float rise)
    {
        using var world = new RouteWorld();
        // The start is away from the origin, so the exact checks on X and Z would notice samples
        // that lose the start's offset or drift sideways.
        Vector3 start = new(2, 4, 2);
        Vector3 end = start + new Vector3(0, rise, 0);
        (Waypoint from, _) = Pair(world, start, end, TrajectoryType.JumpCurve);

        AssertFinite(from);
        IReadOnlyList<Subpoint> path = from.PathToNext;
        Assert.Equal(start, path[0].Position);
        Assert.Equal(end, path[^1].Position);
        Assert.InRange(path.Count, 2, Waypoint.MaxJumpSamples + 1);
        for (int i = 1; i < path.Count; i++)
        {
            Vector3 p = path[i].Position;
            Assert.Equal(2f, p.X);
            Assert.Equal(2f, p.Z);
            // Never past the target, never back toward the start.
            Assert.InRange(p.Y, MathF.Min(start.Y, end.Y), MathF.Max(start.Y, end.Y));
            // For a rise of 0 the sign is 0 and this always holds; the range check above then pins
            // every sample to the starting height.
            Assert.True((p.Y - path[i - 1].Position.Y) * MathF.Sign(rise) >= 0f);
        }
        // For a rise of 3 this is about 7.67 m/s. Level and downward cases have no peak to reach,
        // so their speed is only required to be finite.
        if (rise > 0f)
        {
            // Launched just hard enough to peak on the platform.
            Assert.Equal(MathF.Sqrt(2f * 9.81f * rise), from.JumpVelocity, 3);
        }
    }

    [Fact]
    public void JumpThatNeverNearsItsTarget_StopsAtFiftySamples_ThenTheTarget()
    {
        using var world = new RouteWorld();
        // A crosswind in the physics world carries the arc far off to the side of the platform.
        world.Host.Physics.Gravity = new Vector3(30f, -9.81f, 0f);
        (Waypoint from, Waypoint to) = Pair(world, Vector3.Zero, new(0, 0, 10), TrajectoryType.JumpCurve,
            w => w.Set("_jumpAngle", 45f));

        AssertFinite(from);
        IReadOnlyList<Subpoint> path = from.PathToNext;
        // The sample limit ends the arc, and the target is still added as the last point. Under a
        // sideways pull of 30, passing 100 m takes about 2.6 s, far longer than the 1.43 s a
        // normal flight over 10 m would last.
        Assert.Equal(Waypoint.MaxJumpSamples + 1, path.Count);
        Assert.Equal(to.Position, path[^1].Position);
        // The arc was flown under the world's gravity: the crosswind pushed it along x.
        Assert.True(path[^2].Position.X > 100f, $"sample 49 at {path[^2].Position}");
    }

    /// <summary>
    /// A run of 1 cm is not quite the straight overhead case, so the angle still matters. The line
    /// to the target is already at about 89.9 degrees, where adding 5 would pass vertical; the
    /// result must stay below 90.
    /// </summary>
    [Fact]
    public void AlmostVerticalJump_StaysFinite()
    {
        using var world = new RouteWorld();
        (Waypoint from, _) = Pair(world, Vector3.Zero, new(0, 6, 0.01f), TrajectoryType.JumpCurve);
        AssertFinite(from);
        Assert.InRange(from.JumpAngle, 85f, 89.99f);
    }
}
