/*
 * Checks how the player character runs, jumps and turns along stretches between waypoints.
 * MakeCharacter wires the movement, rotation and combat components on one root, and MakeStretch
 * links two waypoints. The tests then call CalculateSpeed, Move and Rotate themselves, passing the
 * fraction of the stretch that remains: 1 at its start, 0 at its end. Each such call counts as one
 * frame of 1/60 s, so loops of calls play the part of time. The waypoint's enemy list is shared
 * state: while a foe is in it the character brakes and faces the fight.
 */
using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Enemies;
using Foamstrike.Route;

namespace Foamstrike.Game.Tests.Route;

public class LocomotionTests
{
    // A real enemy, untouched by foam: only its place in the fight matters here.
    private sealed class Foe : Enemy
    {
    }

    /// <summary>
    /// The components share one root object, so the movement controller's node is also the one that
    /// Rotate turns.
    /// </summary>
    private sealed class Rig
    {
        public required PlayerMovementController Movement { get; init; }
        public required PlayerRotateController Rotate { get; init; }
        public required PlayerCombatController Combat { get; init; }
        public required Animator Animator { get; init; }
        public Node Node => Movement.Node;
    }

    /// <summary>
    /// The animator sits on a child model, apart from the controllers on the root. References are
    /// set before the wake, and one frame runs so that the components have started when a test
    /// calls them.
    /// </summary>
    private static Rig MakeCharacter(RouteWorld world, float speed = 5f, float acceleration = 3f, float ratio = 2.5f)
    {
        SceneObject root = world.Dormant("Player");
        SceneObject model = world.Dormant("Model");
        var animator = model.AddComponent<Animator>();
        model.Node.SetParent(root.Node, keepWorldPlacement: false);
        var ratioComponent = root.AddComponent<MoveAndAnimSpeedRatio>().Set("_movementSpeedRatio", ratio);
        var movement = root.AddComponent<PlayerMovementController>()
            .Set("_viewAnimator", animator).Set("_speedAnimRatio", ratioComponent)
            .Set("_defaultSpeed", speed).Set("_acceleration", acceleration);
        var combat = root.AddComponent<PlayerCombatController>();
        var rotate = root.AddComponent<PlayerRotateController>()
            .Set("_movementController", movement).Set("_attackController", combat);
        world.Wake(root);
        world.RunFrames(1);
        return new Rig { Movement = movement, Rotate = rotate, Combat = combat, Animator = animator };
    }

    /// <summary>
    /// Runs configure while both waypoints are still dormant, so enemies, angles and look options
    /// are in place when they wake. The destination is woken before the origin that refers to it.
    /// </summary>
    private static Waypoint MakeStretch(RouteWorld world, Vector3 from, Vector3 to, Action<Waypoint>? configure = null,
        TrajectoryType trajectory = TrajectoryType.Direct)
    {
        SceneObject a = world.Dormant("From", from), b = world.Dormant("To", to);
        var first = a.AddComponent<Waypoint>();
        var next = b.AddComponent<Waypoint>();
        first.Set("_nextWaypoint", next).Set("_trajectory", trajectory);
        configure?.Invoke(first);
        world.Wake(b, a);
        return first;
    }

    [Fact]
    public void Braking_FallsLinearlyFromCruisingSpeed_AndRisesAgainWhenTheFightIsOver()
    {
        using var world = new RouteWorld();
        Rig rig = MakeCharacter(world);
        SceneObject foeObject = world.Dormant("Foe");
        var foe = foeObject.AddComponent<Foe>();
        world.Wake(foeObject);
        Waypoint w = MakeStretch(world, Vector3.Zero, new(0, 0, 20), wp => wp.Set("_enemies", new List<Target> { foe }));
        // Waking the waypoint ties the foe to its list, the same object and not a copy, so
        // removing the foe from it later ends the fight.
        Assert.Same(w.Enemies, foe.TargetsGroup);

        // remaining fraction → speed, with start-combat 0.5 and stop-movement 0.3
        (float F, float Speed)[] table = { (0.8f, -1f), (0.4999f, 5f), (0.4f, 2.5f), (0.3f, 0f), (0.1f, 0f) };
        foreach ((float f, float expected) in table)
        {
            rig.Movement.CalculateSpeed(w, 0, f);
            if (expected >= 0f)
            {
                Assert.Equal(expected, rig.Movement.CurrentSpeed, 2);
                // The run plays at ground speed over the ratio's speed.
                Assert.Equal(expected / 2.5f, rig.Animator.GetFloat(PlayerMovementController.SpeedParameter), 2);
            }
        }

        // The last foe leaves the list while the character stands: each frame closes
        // acceleration × frame time of the gap to cruising speed.
        w.Enemies.Remove(foe);
        // The fraction is 0.05. The first call lifts the speed from 0 to 0.25, and the second
        // closes 0.05 of the remaining 4.75, giving 0.4875.
        float gapFraction = 3f / 60f;
        rig.Movement.CalculateSpeed(w, 0, 0.2f);
        Assert.Equal(5f * gapFraction, rig.Movement.CurrentSpeed, 4);
        rig.Movement.CalculateSpeed(w, 0, 0.2f);
        Assert.Equal(5f - 5f * (1 - gapFraction) * (1 - gapFraction), rig.Movement.CurrentSpeed, 4);
    }

    [Fact]
    public void JumpStretch_FliesOneSamplePerTimeStep_WhateverItsTargets()
    {
        using var world = new RouteWorld();
        Rig rig = MakeCharacter(world);
        SceneObject foeObject = world.Dormant("Foe");
        var foe = foeObject.AddComponent<Foe>();
        world.Wake(foeObject);
        // On a direct stretch, a living foe and a remaining fraction of 0.2 would hold him at
        // speed 0. On a jump neither may count, or he would stop in mid-air.
        Waypoint jump = MakeStretch(world, Vector3.Zero, new(0, 0, 6),
            wp => wp.Set("_enemies", new List<Target> { foe }).Set("_jumpAngle", 30f), TrajectoryType.JumpCurve);

        IReadOnlyList<Subpoint> path = jump.PathToNext;
        for (int i = 0; i + 2 < path.Count; i++)
        {
            rig.Movement.CalculateSpeed(jump, i, 0.2f);
            // Path samples lie 0.1 s of flight apart, so covering one of them at the right pace
            // means its length divided by 0.1.
            float step = Vector3.Distance(path[i + 1].Position, path[i].Position);
            Assert.Equal(step / 0.1f, rig.Movement.CurrentSpeed, 3);
        }
    }

    [Fact]
    public void JumpPace_SamplesOneAndAHalfApart_RunAtFifteenUnitsPerSecond()
    {
        using var world = new RouteWorld();
        Rig rig = MakeCharacter(world);
        // A flat launch down onto a platform 10 m on and 2.18 m lower leaves at 15 m/s, so its
        // first 0.1 s carries it 1.5 m.
        Waypoint hop = MakeStretch(world, new(0, 5, 0), new(0, 5 - 2.18235f, 10), null, TrajectoryType.JumpCurve);
        Assert.Equal(0f, hop.JumpAngle);
        // Falling 2.18235 m at 9.81 m/s² takes about 0.667 s, so the level speed is 14.99 m/s. The
        // first sample lies 1.499 m on and 0.049 m down, which together make 1.5 m.
        Assert.Equal(1.5f, Vector3.Distance(hop.PathToNext[1].Position, hop.PathToNext[0].Position), 3);
        rig.Movement.CalculateSpeed(hop, 0, 1f);
        Assert.Equal(15f, rig.Movement.CurrentSpeed, 1);
    }

    [Fact]
    public void Move_ArrivesExactly_ThenPointsItsForward()
    {
        using var world = new RouteWorld();
        Rig rig = MakeCharacter(world);
        Waypoint w = MakeStretch(world, Vector3.Zero, new(0, 0, 20));
        rig.Node.Rotation = MathUtil.Euler(0, 90, 0);
        // Each call closes 0.05 of the gap, so it never quite reaches zero. After 200 calls about
        // 5 × 0.95^200 = 0.0002 is left, below the precision checked.
        for (int i = 0; i < 200; i++)
        {
            rig.Movement.CalculateSpeed(w, 0, 1f);
        }
        Assert.Equal(5f, rig.Movement.CurrentSpeed, 3);

        // One frame at speed 5 covers 0.083, more than the 0.05 to go, so Move has to stop on the
        // target instead of passing it. With no way left, the direction falls back to his own
        // forward.
        Vector3 target = new(0, 0, 0.05f);
        rig.Movement.Move(target);
        Assert.Equal(target, rig.Node.Position);
        Assert.True(Vector3.Distance(rig.Movement.MovementDirection, rig.Node.Forward) < 1e-5f);

        rig.Movement.Move(new Vector3(0, 0, 10));
        Assert.Equal(0.05f + 5f / 60f, rig.Node.Position.Z, 4);
        // The direction is the whole way still to go, measured after the step and not scaled to
        // length 1: 10 - 0.133 = 9.867.
        Assert.Equal(10f - rig.Node.Position.Z, rig.Movement.MovementDirection.Z, 4);
    }

    [Fact]
    public void AnimationFlags_FollowStretches_TakeOffAndLanding()
    {
        using var world = new RouteWorld();
        Rig rig = MakeCharacter(world);
        SceneObject a = world.Dormant("A"), b = world.Dormant("B", new(0, 0, 10)), c = world.Dormant("C", new(0, 2, 16)),
            d = world.Dormant("D", new(0, 2, 24));
        Waypoint wa = a.AddComponent<Waypoint>(), wb = b.AddComponent<Waypoint>(), wc = c.AddComponent<Waypoint>(),
            wd = d.AddComponent<Waypoint>();
        // The route is a run, a jump and a run, so the flags pass through both changes, onto the
        // jump and off it.
        wa.Set("_nextWaypoint", wb);
        wb.Set("_nextWaypoint", wc).Set("_trajectory", TrajectoryType.JumpCurve).Set("_jumpAngle", 50f);
        wc.Set("_nextWaypoint", wd);
        world.Wake(d, c, b, a);
        bool Move() => rig.Animator.GetBool(PlayerMovementController.MoveParameter);
        bool Jump() => rig.Animator.GetBool(PlayerMovementController.JumpParameter);

        rig.Movement.SetMovementAnimations(wa);
        Assert.True(Move() && !Jump());
        rig.Movement.SetJumpAnims(wa, 0.5f);
        Assert.False(Jump());
        rig.Movement.SetJumpAnims(wa, 0.09f); // take-off before the jump stretch
        Assert.True(Move() && Jump());

        // The jump flag was raised at the end of the stretch before and must survive the change of
        // stretch, while the move flag drops. Near the end of a jump the same SetJumpAnims call
        // clears the flag that it raises near the end of a run.
        rig.Movement.SetMovementAnimations(wb);
        Assert.True(!Move() && Jump());
        rig.Movement.SetJumpAnims(wb, 0.09f); // landing
        Assert.False(Jump());

        rig.Movement.SetMovementAnimations(wc);
        rig.Movement.StopAnimMovement();
        Assert.False(Move());

        rig.Movement.DisableMoveAnimations();
        Assert.False(rig.Animator.Enabled);
    }

    [Fact]
    public void SpeedRatio_WithoutAUsableRatio_KeepsTheDefaultPlaybackSpeed()
    {
        using var world = new RouteWorld();
        SceneObject o = world.Dormant("Ratio");
        // A ratio of 0 cannot be divided by, so playback stays at 1. With a ratio of 4, speed 5
        // gives 5 / 4 = 1.25.
        var ratio = o.AddComponent<MoveAndAnimSpeedRatio>().Set("_movementSpeedRatio", 0f);
        world.Wake(o);
        Assert.Equal(1f, ratio.AnimationSpeed(5f));
        ratio.Set("_movementSpeedRatio", 4f);
        Assert.Equal(1.25f, ratio.AnimationSpeed(5f));
    }

    /// <summary>
    /// Degrees around the vertical axis: 0 faces +Z, 90 faces +X and -90 faces -X.
    /// </summary>
    private static float Heading(Node node) => MathF.Atan2(node.Forward.X, node.Forward.Z) * MathUtil.Rad2Deg;

    [Fact]
    public void Facing_CombatLookWinsOverTheWindow_WhileAnEnemyIsLeft()
    {
        using var world = new RouteWorld();
        Rig rig = MakeCharacter(world);
        SceneObject look = world.Dormant("Fight", new(10, 0, 0)), special = world.Dormant("Special", new(-10, 0, 0));
        SceneObject foeObject = world.Dormant("Foe");
        var foe = foeObject.AddComponent<Foe>();
        world.Wake(look, special, foeObject);
        // The fight lies toward +X and the special point toward -X, so the sign of the heading
        // tells which goal won. The window from 1 to 0 spans the whole stretch, so it is open at
        // each fraction used here.
        Waypoint w = MakeStretch(world, Vector3.Zero, new(0, 0, 20), wp => wp
            .Set("_enemies", new List<Target> { foe })
            .Set("_combatLookPoint", look.Node).Set("_specialLookPoint", special.Node)
            .Set("_extraLookOption", ExtraLookOption.SpecialPoint)
            .Set("_startRotationThreshold", 1f).Set("_stopRotationThreshold", 0f));
        rig.Combat.SetTargets(w.Enemies);
        Assert.True(rig.Combat.HaveEnemies());

        // Above the start-combat threshold the window turns him toward the special point, slowly.
        rig.Rotate.Rotate(w, 0.6f);
        Assert.True(Heading(rig.Node) < 0f);
        // At 0.4 he is past the start-combat threshold of 0.5, so the fight's look point takes
        // over although the window is still open.
        for (int i = 0; i < 120; i++)
        {
            rig.Rotate.Rotate(w, 0.4f);
        }
        Assert.Equal(90f, Heading(rig.Node), 1);

        // The foe is gone: the window takes over again.
        w.Enemies.Remove(foe);
        Assert.False(rig.Combat.HaveEnemies());
        // The turn back covers 180 degrees at the window's slower pace, so it gets many more
        // frames than the turn to the fight.
        for (int i = 0; i < 600; i++)
        {
            rig.Rotate.Rotate(w, 0.4f);
        }
        Assert.Equal(-90f, Heading(rig.Node), 1);
    }

    [Theory]
    [InlineData(ExtraLookOption.SpecialPoint)] // no special look point set
    [InlineData(ExtraLookOption.NextOfNextPoint)] // the next waypoint is the last one
    public void Facing_WindowWithNothingToFace_FreezesWhileInside(ExtraLookOption option)
    {
        using var world = new RouteWorld();
        Rig rig = MakeCharacter(world);
        Waypoint w = MakeStretch(world, Vector3.Zero, new(0, 0, 20), wp => wp
            .Set("_extraLookOption", option).Set("_baseLookOption", BaseLookOption.NextPoint)
            .Set("_startRotationThreshold", 0.6f).Set("_stopRotationThreshold", 0.2f));
        // The next waypoint lies at heading 0. Starting at 120 makes a turn by the base look
        // visible, so an unchanged rotation shows that the window holds him, at both of its ends
        // as well.
        Quaternion start = MathUtil.Euler(0, 120, 0);
        rig.Node.Rotation = start;
        foreach (float f in new[] { 0.6f, 0.4f, 0.2f })
        {
            rig.Rotate.Rotate(w, f);
            Assert.Equal(start, rig.Node.Rotation);
        }
        // 0.7 is before the window opens, so the base look toward the next waypoint applies and he
        // starts to turn.
        rig.Rotate.Rotate(w, 0.7f);
        Assert.NotEqual(start, rig.Node.Rotation);
    }

    [Fact]
    public void Facing_BaseLooks()
    {
        using var world = new RouteWorld();
        Rig rig = MakeCharacter(world);
        Waypoint next = MakeStretch(world, Vector3.Zero, new(0, 10, 10), wp => wp.Set("_baseLookOption", BaseLookOption.NextPoint));
        for (int i = 0; i < 300; i++)
        {
            rig.Rotate.Rotate(next, 0.9f);
        }
        // Goals include pitch: he tilts up toward a higher point.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, 1, 1)), rig.Node.Forward) < 1e-3f);

        Waypoint none = MakeStretch(world, Vector3.Zero, new(5, 0, 0), wp => wp.Set("_baseLookOption", BaseLookOption.None));
        // He is still tilted up from the climb and the new stretch leads along +X, so a look that
        // followed the route would change this rotation.
        Quaternion held = rig.Node.Rotation;
        rig.Rotate.Rotate(none, 0.9f);
        Assert.Equal(held, rig.Node.Rotation);

        // Forward: after arriving, the direction is his own forward, so he holds his heading.
        Waypoint forward = MakeStretch(world, Vector3.Zero, new(5, 0, 0), wp => wp.Set("_baseLookOption", BaseLookOption.Forward));
        rig.Node.Position = Vector3.Zero;
        rig.Node.Rotation = MathUtil.Euler(0, 30, 0);
        // Moving to the place where he already stands counts as an arrival, which sets the
        // direction to his own forward. Without it, Rotate would use the direction of an earlier
        // move.
        rig.Movement.Move(Vector3.Zero);
        Quaternion heading = rig.Node.Rotation;
        rig.Rotate.Rotate(forward, 0.9f);
        Assert.True(MathUtil.Angle(heading, rig.Node.Rotation) < 1e-2f);

        // From his own position there is no direction to face, so the final rotation is the one he
        // already has.
        Assert.Equal(rig.Node.Rotation, rig.Rotate.GetFinalRotation(rig.Node.Position));
    }
}
