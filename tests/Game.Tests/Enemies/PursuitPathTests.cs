/*
 * Tests the curve a small enemy runs along: which control points it uses, how it is cut into
 * subpoints, and what happens at its end. MakePath sets up a runner with stored bends, a pool of
 * spare ones, or neither, and wakes it; waking already calculates the path, so the tests read it
 * at once. The last test puts the same handler on a complete rig and lets it run the curve.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Foamstrike.Game.Tests.Combat;

namespace Foamstrike.Game.Tests.Enemies;

public sealed class PursuitPathTests
{
    /// <summary>
    /// An empty array of stored bends leaves only the runner in the current list, so the handler
    /// has to rebuild its points from the pool or go straight.
    /// </summary>
    private static EnemyPathHandler MakePath(CombatWorld world, Vector3 start, Vector3 end, Vector3[] stored, int poolSize, int segments = 30)
    {
        SceneObject target = world.Host.CreateObject("End");
        target.Node.Position = end;
        SceneObject runner = world.Dormant("Runner", start);
        var path = runner.AddComponent<EnemyPathHandler>().Set("_target", target.Node).Set("_bezierSegmentsCount", segments);
        var pool = new List<Node>();
        for (int i = 0; i < poolSize; i++)
        {
            SceneObject point = world.Dormant("Bend" + i, parent: runner.Node);
            point.AddComponent<EnemyBezierPoint>();
            // Pool points start switched off, so a test can tell which of them the path has taken
            // by seeing them active.
            point.SetActive(false);
            pool.Add(point.Node);
        }
        var current = new List<Node> { runner.Node };
        foreach (Vector3 bend in stored)
        {
            SceneObject point = world.Dormant("Stored", parent: runner.Node);
            point.Node.Position = bend;
            current.Add(point.Node);
        }
        // A stored list counts as complete only with the target at its end; without bends the
        // target is left out on purpose.
        if (stored.Length > 0)
        {
            current.Add(target.Node);
        }
        // Must be set before the wake below, which is when the path is calculated.
        path.Set("_bezierPointsPool", pool).Set("_currentBezierPoints", current);
        world.Wake(runner);
        return path;
    }

    [Fact]
    public void StoredBends_AreUsed_ThirtyOneSubpointsEndingOnTheTarget()
    {
        using var world = new CombatWorld();
        EnemyPathHandler path = MakePath(world, new(0, 0, 10), new(0, 0, 0), new[] { new Vector3(6, 0, 7), new Vector3(6, 0, 3) }, 2);

        Assert.Equal(31, path.Path.Count);
        Assert.Equal(new Vector3(0, 0, 10), path.GetSubpoint(0)!.Value.Position);
        Assert.Equal(new Vector3(0, 0, 0), path.GetSubpoint(30)!.Value.Position);
        // The cubic's middle: (0 + 3·6 + 3·6 + 0) / 8 = 4.5 to the side.
        Assert.Equal(4.5f, path.GetSubpoint(15)!.Value.Position.X, 3);
        // Subpoints run from 0 to 30, so the index just outside either end gives null and does not
        // throw.
        Assert.Null(path.GetSubpoint(-1));
        Assert.Null(path.GetSubpoint(31));
    }

    [Fact]
    public void WrongStoredCount_WithAnEmptyPool_GivesTheStraightLine()
    {
        using var world = new CombatWorld();
        EnemyPathHandler path = MakePath(world, new(0, 0, 10), new(4, 0, 0), new[] { new Vector3(6, 0, 7) }, 0);

        // One stored bend is not the expected number and the pool has none to offer, so only the
        // start and the target remain. The middle of that line is ((0 + 4) / 2, 0, (10 + 0) / 2) =
        // (2, 0, 5).
        Assert.Equal(2, path.CurrentBezierPoints.Count);
        Assert.Equal(31, path.Path.Count);
        Vector3 middle = path.GetSubpoint(15)!.Value.Position;
        Assert.True(Vector3.Distance(new Vector3(2, 0, 5), middle) < 1e-4f, middle.ToString());
    }

    [Fact]
    public void RebuiltBends_ComeFromThePoolEvenlySpaced_AndASecondCalculationChangesNothing()
    {
        using var world = new CombatWorld();
        EnemyPathHandler path = MakePath(world, new(0, 0, 9), new(0, 0, 0), Array.Empty<Vector3>(), 3);

        // The start, two bends and the target; the third pool point stays unused. Two bends cut
        // the 9 m into thirds, so the first lies at z = 6.
        Assert.Equal(4, path.CurrentBezierPoints.Count);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 6), path.CurrentBezierPoints[1].Position) < 1e-4f);
        Assert.True(path.CurrentBezierPoints[2].SceneObject.ActiveSelf);

        // The runner has moved, yet the first subpoint must stay at the old start: a path once
        // calculated is kept.
        path.Node.Position = new Vector3(5, 0, 5);
        path.CalculatePath();
        Assert.Equal(new Vector3(0, 0, 9), path.GetSubpoint(0)!.Value.Position);
    }

    [Fact]
    public void OneSegment_GivesTwoSubpoints_TheStartAndTheTarget()
    {
        using var world = new CombatWorld();
        EnemyPathHandler path = MakePath(world, new(0, 0, 9), new(1, 0, 0), Array.Empty<Vector3>(), 0, segments: 1);
        Assert.Equal(new[] { new Vector3(0, 0, 9), new Vector3(1, 0, 0) }, path.Path.Select(p => p.Position));
    }

    [Fact]
    public void SmallEnemy_FollowsItsCurve_AndAtTheLastSubpointKillsTheCharacterAndBlowsAtOnce()
    {
        using var world = new CombatWorld();
        world.Ground();
        // The character stands 30 m beyond the path's end, so being close to him cannot be what
        // sets off the strike.
        Player hero = EnemyRig.Hero(world, new Vector3(0, 0, -30));
        SceneObject end = world.Host.CreateObject("PathEnd");
        end.Node.Position = new Vector3(0, 0, 0);
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 10), small: true, pathTarget: end.Node, rushSpeed: 2.5f);
        SceneObject bend = world.Dormant("Bend", parent: rig.Root.Node);
        bend.Node.Position = new Vector3(5, 0, 5);
        // The count has to match the single bend in the list, otherwise the stored points would be
        // thrown away and rebuilt.
        rig.Path!.Set("_bezierPointsCount", 1).Set("_currentBezierPoints", new List<Node> { rig.Root.Node, bend.Node, end.Node });
        world.Wake(rig.Root);
        world.RunFrames(1);
        rig.StartFight(hero);

        float widest = 0f;
        world.RunUntil(() =>
        {
            widest = MathF.Max(widest, rig.Root.Node.Position.X);
            return rig.Controller.IsAttacking;
        }, 10f, "the small enemy to reach the end of its path");

        // With one bend at x = 5 the curve's middle lies at 0.5 × 5 = 2.5. The band around it
        // allows for a runner that cuts or overshoots the bend, but not for a straight run.
        Assert.InRange(widest, 1.8f, 3f);
        Assert.True(hero.IsDead, "the character is far, yet the path's end is the strike");
        // The blast comes a frame after it is asked for, hence the wait before counting.
        world.RunFrames(2);
        Assert.Equal(1, rig.Explosives!.BlastCount);
    }
}
