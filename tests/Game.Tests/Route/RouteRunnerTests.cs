/*
 * Plays short routes frame by frame and checks what the player, the runner and the objects along
 * the way do between the start and victory. Build lays out a level in a RouteWorld, wakes it and
 * returns a RouteScene whose Victories count is fed by the victory event. A test then taps to
 * start, usually through TapToStart, steps the world and reads the scene between frames. Designer
 * fields are set while the objects are still dormant, because waking them runs their creation
 * hooks. Each test creates its own world and disposes it at the end.
 */
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Combat;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Foamstrike.Route;
using Foamstrike.UI;

namespace Foamstrike.Game.Tests.Route;

public class RouteRunnerTests
{
    // A real enemy, untouched by foam: dying leaves its group and reports, as every enemy does.
    private sealed class Foe : Enemy
    {
    }

    /// <summary>
    /// Adds nothing to Trap, so the trap test sees only the base class's own showing, hiding and
    /// hint calls.
    /// </summary>
    private sealed class PlainTrap : Trap
    {
    }

    /// <summary>A level scene in code: the hub, the tap area, the character and a route.</summary>
    private sealed class RouteScene
    {
        public required RouteWorld World { get; init; }
        public required WaypointsHandler Runner { get; init; }
        public required PlayerCombatController Combat { get; init; }
        public required Animator Animator { get; init; }
        public required Player Player { get; init; }
        public required TapHandler Tap { get; init; }
        public required List<Waypoint> Route { get; init; }
        /// <summary>
        /// Raised by the handler Build attaches to OnVictory; a value above 1 would mean the runner
        /// announced the same win twice.
        /// </summary>
        public int Victories { get; set; }
        public Node Node => Runner.Node;
    }

    /// <summary>Waypoint placements; each configures the stretch that leaves it.</summary>
    private static RouteScene Build(RouteWorld world, (Vector3 Position, Action<Waypoint>? Configure)[] route,
        Action<WaypointsHandler>? configureRunner = null, Node? specialLookPoint = null)
    {
        SceneObject events = world.Dormant("Events");
        events.AddComponent<EventsManager>();
        SceneObject tapArea = world.Dormant("TapArea");
        var tap = tapArea.AddComponent<TapHandler>();

        // All waypoints are created before any is linked, because each one's designer field needs
        // the component of the waypoint after it.
        var waypointObjects = new List<SceneObject>();
        var waypoints = new List<Waypoint>();
        for (int i = 0; i < route.Length; i++)
        {
            SceneObject o = world.Dormant("Waypoint" + i, route[i].Position);
            waypointObjects.Add(o);
            waypoints.Add(o.AddComponent<Waypoint>());
        }
        for (int i = 0; i < route.Length; i++)
        {
            // The last waypoint gets no successor, and that is what makes it the finish.
            if (i + 1 < route.Length)
            {
                waypoints[i].Set("_nextWaypoint", waypoints[i + 1]);
            }
            // Runs after linking, so a configure action may read w.NextWaypoint, as the Bezier
            // stretch in the victory test does to name its end node.
            route[i].Configure?.Invoke(waypoints[i]);
        }
        if (specialLookPoint is not null)
        {
            waypoints[0].Set("_specialLookPoint", specialLookPoint);
        }

        SceneObject root = world.Dormant("Player");
        SceneObject model = world.Dormant("Model");
        model.Node.SetParent(root.Node, keepWorldPlacement: false);
        var animator = model.AddComponent<Animator>();
        var player = root.AddComponent<Player>();
        var ratio = root.AddComponent<MoveAndAnimSpeedRatio>().Set("_movementSpeedRatio", 5f);
        // The time limits in the tests rest on this speed of 5: 10 m takes about 2 s, or 120
        // frames. Changing it means checking the frame counts below again.
        var movement = root.AddComponent<PlayerMovementController>()
            .Set("_viewAnimator", animator).Set("_speedAnimRatio", ratio).Set("_defaultSpeed", 5f).Set("_acceleration", 3f);
        var combat = root.AddComponent<PlayerCombatController>().Set("_player", player);
        var rotate = root.AddComponent<PlayerRotateController>().Set("_movementController", movement).Set("_attackController", combat);
        var runner = root.AddComponent<WaypointsHandler>()
            .Set("_movementController", movement).Set("_rotateController", rotate).Set("_attackController", combat)
            .Set("_startWaypoint", waypoints[0]);
        // Comes after the defaults so that a test can override them, for example by clearing the
        // start waypoint, and before waking so that the runner starts with the override.
        configureRunner?.Invoke(runner);

        // The event hub wakes first and the waypoints before the player, so the route already
        // exists when the runner's creation hooks run.
        world.Wake(events);
        world.Wake(waypointObjects.ToArray());
        world.Wake(root, tapArea);
        var scene = new RouteScene
        {
            World = world, Runner = runner, Combat = combat, Animator = animator, Player = player, Tap = tap, Route = waypoints,
        };
        // Instance can be used only after the hub has woken. Wins raised during the wake calls
        // above would not be counted.
        EventsManager.Instance!.OnVictory += () => scene.Victories++;
        return scene;
    }

    /// <summary>
    /// Presses the tap area and steps the one frame the tap needs to take effect. On return the run
    /// is enabled, but the player has not yet had a frame to move in.
    /// </summary>
    private static void TapToStart(RouteScene scene)
    {
        scene.Tap.OnPointerPressed(default);
        scene.World.RunFrames(1);
    }

    /// <summary>
    /// Covers straight, curved and jump stretches in one run, including a jump up onto a 2 m ledge
    /// and another down from it. Progress is sampled after each frame, since a waypoint missed on
    /// the way would not show in the final position.
    /// </summary>
    [Fact]
    public void Route_RunsToVictoryOnce_ThroughEveryWaypoint_AndOverEveryJump()
    {
        using var world = new RouteWorld();
        SceneObject c1 = world.Dormant("C1", new(0, 0, 16)), c2 = world.Dormant("C2", new(2, 0, 20));
        c1.AddComponent<BezierPoint>();
        c2.AddComponent<BezierPoint>();
        world.Wake(c1, c2);
        RouteScene scene = Build(world, new (Vector3, Action<Waypoint>?)[]
        {
            (new(0, 0, 0), null),
            (new(0, 0, 12), w => w.Set("_trajectory", TrajectoryType.BezierCurve)
                .Set("_bezierPoints", new List<Node> { w.Node, c1.Node, c2.Node, w.NextWaypoint!.Node })),
            (new(8, 0, 20), w => w.Set("_trajectory", TrajectoryType.JumpCurve).Set("_jumpAngle", 50f)),
            (new(14, 2, 20), null),
            (new(20, 2, 20), w => w.Set("_trajectory", TrajectoryType.JumpCurve).Set("_jumpAngle", 35f)),
            (new(26, 0, 20), w => w.Set("_baseLookOption", BaseLookOption.NextPoint)),
            (new(26, 0, 30), null),
        });

        Assert.Equal(Vector3.Zero, scene.Node.Position);
        world.RunFrames(30);
        Assert.Equal(Vector3.Zero, scene.Node.Position); // waits for the tap

        TapToStart(scene);
        Assert.True(scene.Runner.EnableMovement);
        var closest = new float[scene.Route.Count];
        // Starts at the largest float so that the first measured distance replaces it.
        Array.Fill(closest, float.MaxValue);
        var jumpTops = new Dictionary<Waypoint, float>();
        // Gives up after 2400 frames, 40 s of game time, so a stuck runner fails the victory check
        // instead of looping on.
        for (int frame = 0; frame < 60 * 40 && scene.Victories == 0; frame++)
        {
            // Read before the step, so the new position is credited to the stretch the frame began
            // on. The landing frame therefore still counts toward its jump.
            Waypoint stretch = scene.Runner.CurrentWaypoint!;
            world.RunFrames(1);
            Vector3 p = scene.Node.Position;
            Assert.True(MathUtil.IsFinite(p), $"frame {frame}: {p}");
            Assert.True(MathUtil.IsFinite(scene.Node.Forward));
            for (int i = 0; i < closest.Length; i++)
            {
                closest[i] = MathF.Min(closest[i], Vector3.Distance(p, scene.Route[i].Position));
            }
            if (stretch.Trajectory == TrajectoryType.JumpCurve)
            {
                // The first sample of a jump is compared with float.MinValue, so it is stored
                // whatever its height.
                jumpTops[stretch] = MathF.Max(jumpTops.GetValueOrDefault(stretch, float.MinValue), p.Y);
            }
        }

        Assert.Equal(1, scene.Victories);
        // At 5 m/s a frame covers about 0.083 m, so a runner merely passing by could be 0.04 m off
        // at its nearest frame. The 0.03 m limit asks for a frame that lands almost on the
        // waypoint.
        Assert.All(closest, d => Assert.True(d < 0.03f, $"missed a waypoint by {d}"));
        Assert.Equal(2, jumpTops.Count);
        foreach ((Waypoint jump, float top) in jumpTops)
        {
            // The top must clear the higher end, here 2 m, by 0.3 m, which a straight slide
            // between the ends cannot do. In free flight, 50 degrees over 6 m with a 2 m rise
            // peaks near 2.48 m, and the 35 degree jump down peaks about 0.7 m above the ledge.
            Assert.True(top > jump.Position.Y + 0.3f && top > jump.NextWaypoint!.Position.Y + 0.3f, $"top {top} over {jump.Name}");
        }
        Assert.Same(scene.Route[^1], scene.Runner.CurrentWaypoint);
        Assert.False(scene.Animator.GetBool(PlayerMovementController.MoveParameter));

        // The frame step goes on; victory is not raised again.
        world.RunFrames(120);
        Assert.Equal(1, scene.Victories);
        Assert.Equal(scene.Route[^1].Position, scene.Node.Position);
    }

    /// <summary>
    /// The emitters cannot start by themselves, so seeing one play proves that the runner started
    /// it. The finish lies beyond their stretch, which ties the burst to the stretch and not to the
    /// victory.
    /// </summary>
    [Fact]
    public void Confetti_FiresAsItsStretchBegins_WakingASwitchedOffEmitter()
    {
        using var world = new RouteWorld();
        // Two cannons at the finish: one switched off until needed, one already live.
        SceneObject dormantCannon = world.Dormant("CannonL", new(-2, 0, 20));
        SceneObject liveCannon = world.Dormant("CannonR", new(2, 0, 20));
        var cannons = new List<ParticleEmitter>();
        foreach (SceneObject cannon in new[] { dormantCannon, liveCannon })
        {
            var emitter = cannon.AddComponent<ParticleEmitter>();
            emitter.PlayOnAwake = false;
            emitter.Looping = false;
            // One burst of 40 at time zero and no steady rate make the expected count exactly 40;
            // a second start could raise it.
            emitter.Bursts = new[] { new ParticleBurst(0f, 40) };
            emitter.RateOverTime = 0f;
            cannons.Add(emitter);
        }
        // Switched off before it enters the scene, so it has to be activated by the route before
        // it can play.
        dormantCannon.SetActive(false);
        world.Wake(dormantCannon, liveCannon);
        RouteScene scene = Build(world, new (Vector3, Action<Waypoint>?)[]
        {
            (new(0, 0, 0), null),
            // A missing entry is skipped; the rest still fire.
            (new(0, 0, 5), w => w.Set("_confetti", new List<ParticleEmitter> { null!, cannons[0], cannons[1] })),
            (new(0, 0, 20), null),
        });

        TapToStart(scene);
        // The check also runs after the frame in which the runner moves on to the next waypoint,
        // so the emitters must still be silent then. The two frames after the loop give them time
        // to start.
        while (scene.Runner.CurrentWaypoint == scene.Route[0])
        {
            world.RunFrames(1);
            Assert.All(cannons, c => Assert.False(c.IsPlaying));
        }
        world.RunFrames(2);

        Assert.True(dormantCannon.ActiveSelf);
        Assert.All(cannons, c => Assert.True(c.IsPlaying && c.ParticleCount == 40, $"{c.Name}: {c.ParticleCount} particles"));
    }

    /// <summary>
    /// In the first world the look point lies along -X while the only segment runs along +Z, so the
    /// facing shows which of the two won. The second world has no look point, and its segment along
    /// +X decides.
    /// </summary>
    [Fact]
    public void BeforeTheTap_HeStandsAtTheStart_FacingItsSpecialPointOrItsFirstSegment()
    {
        using (var world = new RouteWorld())
        {
            SceneObject look = world.Dormant("Look", new(-5, 0, 0));
            world.Wake(look);
            RouteScene scene = Build(world, new (Vector3, Action<Waypoint>?)[] { (new(0, 0, 0), null), (new(0, 0, 10), null) },
                specialLookPoint: look.Node);
            world.RunFrames(10);
            Assert.True(Vector3.Distance(-Vector3.UnitX, scene.Node.Forward) < 1e-4f);
        }
        using (var world = new RouteWorld())
        {
            RouteScene scene = Build(world, new (Vector3, Action<Waypoint>?)[] { (new(3, 0, 3), null), (new(13, 0, 3), null) });
            world.RunFrames(10);
            Assert.Equal(new Vector3(3, 0, 3), scene.Node.Position);
            Assert.True(Vector3.Distance(Vector3.UnitX, scene.Node.Forward) < 1e-4f);
        }
    }

    // A Bezier stretch without curve samples, once mid-route and once as the last stretch: he runs
    // it to its waypoint (not diagonally past it) and wins only on arriving at the finish.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void BezierStretchWithNoSegments_IsRunToItsWaypoint(int curveAt)
    {
        using var world = new RouteWorld();
        var route = new (Vector3, Action<Waypoint>?)[] { (new(0, 0, 0), null), (new(0, 0, 10), null), (new(10, 0, 10), null) };
        // Writes into the array element itself, so only the chosen stretch becomes a curve. Index
        // 0 ends at the corner and index 1 ends at the finish.
        route[curveAt].Item2 = w => w.Set("_trajectory", TrajectoryType.BezierCurve).Set("_bezierSegmentsCount", 0);
        RouteScene scene = Build(world, route);
        TapToStart(scene);

        float closestToCorner = float.MaxValue;
        // Declared outside the loop because the number of frames run is checked afterwards. The
        // full 20 m takes about 240 frames, so the bound of 180 leaves room for variation in pace.
        int frames = 0;
        for (; frames < 60 * 20 && scene.Victories == 0; frames++)
        {
            world.RunFrames(1);
            closestToCorner = MathF.Min(closestToCorner, Vector3.Distance(scene.Node.Position, scene.Route[1].Position));
        }

        Assert.Equal(1, scene.Victories);
        Assert.True(closestToCorner < 0.03f, $"passed the corner {closestToCorner} m off");
        Assert.Equal(scene.Route[^1].Position, scene.Node.Position);
        // 20 m at about 5 m/s: not a win three frames in.
        Assert.True(frames > 180, $"won after {frames} frames");
    }

    /// <summary>
    /// The start is also the finish here, and there is no segment to face, so a special look point
    /// gives the direction. Standing on the finish must not win by itself: the count stays at 0
    /// before the tap and through the tap's own frame.
    /// </summary>
    [Fact]
    public void RouteOfOneWaypoint_WinsInTheFirstFrameOfTheRun()
    {
        using var world = new RouteWorld();
        SceneObject look = world.Dormant("Look", new(0, 0, 5));
        world.Wake(look);
        RouteScene scene = Build(world, new (Vector3, Action<Waypoint>?)[] { (new(0, 0, 0), null) }, specialLookPoint: look.Node);
        world.RunFrames(5);
        Assert.Equal(0, scene.Victories);
        scene.Tap.OnPointerPressed(default);
        world.RunFrames(1); // the tap's own delay: the run is enabled at the end of this frame
        Assert.Equal(0, scene.Victories);
        world.RunFrames(1);
        Assert.Equal(1, scene.Victories);
    }

    /// <summary>
    /// The death is triggered between frames and its effects are checked before the next one, so
    /// the stop has to happen within the Die call itself. The 120 frames that follow show that no
    /// leftover speed carries him on.
    /// </summary>
    [Fact]
    public void Defeat_StopsHimAtOnce_AndFreezesHisPose()
    {
        using var world = new RouteWorld();
        RouteScene scene = Build(world, new (Vector3, Action<Waypoint>?)[] { (new(0, 0, 0), null), (new(0, 0, 30), null) });
        TapToStart(scene);
        world.RunFrames(60);
        Vector3 where = scene.Node.Position;
        // Makes sure he was really running, since the later position check would also hold for a
        // player who never left the start.
        Assert.True(where.Z > 2f);

        scene.Player.Die();
        Assert.False(scene.Runner.EnableMovement);
        Assert.False(scene.Animator.Enabled);
        world.RunFrames(120);
        Assert.Equal(where, scene.Node.Position);
        Assert.Equal(0, scene.Victories);
    }

    /// <summary>
    /// The foe stands to the side, at right angles to the run, so that facing the fight differs
    /// clearly from facing along the route.
    /// </summary>
    [Fact]
    public void Fight_HoldsHimAtTheStopThreshold_FacingIt_UntilTheLastFoeFalls()
    {
        using var world = new RouteWorld();
        SceneObject foeObject = world.Dormant("Foe", new(6, 0, 14));
        var foe = foeObject.AddComponent<Foe>();
        SceneObject fightLook = world.Dormant("FightLook", new(6, 0, 14));
        world.Wake(foeObject, fightLook);
        RouteScene scene = Build(world, new (Vector3, Action<Waypoint>?)[]
        {
            (new(0, 0, 0), w => w.Set("_enemies", new List<Target> { foe }).Set("_combatLookPoint", fightLook.Node)),
            (new(0, 0, 20), null),
            (new(0, 0, 30), null),
        });
        int combatEnds = 0;
        scene.Combat.OnCombatEnd += () => combatEnds++;
        TapToStart(scene);
        // Reaching the stop takes roughly 3 s, so most of these 8 s are spent standing, which
        // shows that he holds his place.
        world.RunFrames(60 * 8);

        // Stopped at 30 % of the path still ahead, turned toward the fight.
        Assert.Equal(14f, scene.Node.Position.Z, 1);
        Assert.Same(scene.Route[0], scene.Runner.CurrentWaypoint);
        Assert.True(scene.Combat.HaveEnemies());
        Vector3 toFight = Vector3.Normalize(fightLook.Node.Position - scene.Node.Position);
        // A dot product of 0.99 allows about 8 degrees between his facing and the direction to the
        // fight.
        Assert.True(Vector3.Dot(toFight, scene.Node.Forward) > 0.99f);

        // Dying takes the foe out of the waypoint's list and ends the combat before Die returns,
        // as no frame is run before the next two checks.
        foe.Die();
        Assert.Equal(1, combatEnds);
        Assert.Empty(scene.Route[0].Enemies);
        // The remaining 6 m and the next 10 m take a little over 3 s at full speed, well inside
        // the 8 s limit.
        world.RunUntil(() => scene.Victories > 0, 8f);
        Assert.Equal(1, scene.Victories);
    }

    [Fact]
    public void Traps_StayHiddenUntilTheirStretchBegins_ThenShowInOrder_AndOnlyTheFirstCallsTheHint_UntilTheStretchEnds()
    {
        using var world = new RouteWorld();
        // The hint hub as a level has it, without the manager scene: every call shows the hint.
        world.Wake(world.Dormant("Tutorials"));
        // Roots[^1] is the object just woken, so nothing else may be added to the scene between
        // these two lines.
        world.Scene.Roots[^1].AddComponent<TutorialsManager>();
        var traps = new List<Trap>();
        var callers = new List<TutorialCaller>();
        foreach (string name in new[] { "Anvil", "Barrel" })
        {
            SceneObject trapObject = world.Dormant(name, new(0, 0, 18));
            TutorialCaller caller = trapObject.AddComponent<TutorialCaller>();
            // The caller is assigned before the trap wakes. The order of the list also matters,
            // because only its first trap may call the hint.
            traps.Add(trapObject.AddComponent<PlainTrap>().Set("_tutorialCaller", caller));
            callers.Add(caller);
            world.Wake(trapObject);
        }
        RouteScene scene = Build(world, new (Vector3, Action<Waypoint>?)[]
        {
            (new(0, 0, 0), null),
            (new(0, 0, 10), w => w.Set("_traps", traps)),
            (new(0, 0, 20), null),
        });
        world.RunFrames(2);
        Assert.All(traps, t => Assert.False(t.SceneObject.ActiveSelf));

        TapToStart(scene);
        // Half a second covers at most about 2.5 m of the 10 m stretch, so he is surely still on
        // the way to the traps' waypoint.
        world.RunFrames(30);
        Assert.Same(scene.Route[0], scene.Runner.CurrentWaypoint);
        Assert.All(traps, t => Assert.False(t.SceneObject.ActiveSelf));

        // Capped at 600 frames; if he never arrives, the check on the current waypoint below
        // fails.
        for (int i = 0; i < 600 && scene.Runner.CurrentWaypoint == scene.Route[0]; i++)
        {
            world.RunFrames(1);
        }
        world.RunFrames(2);
        Assert.Same(scene.Route[1], scene.Runner.CurrentWaypoint);
        Assert.All(traps, t => Assert.True(t.IsShown && t.SceneObject.ActiveSelf));
        Assert.Equal(new[] { true, false }, callers.Select(c => c.TutorialShowing));

        for (int i = 0; i < 600 && scene.Runner.CurrentWaypoint == scene.Route[1]; i++)
        {
            world.RunFrames(1);
        }
        // Leaving the stretch takes down the hint but not the traps, which stay active in the
        // scene.
        Assert.All(callers, c => Assert.False(c.TutorialShowing));
        Assert.All(traps, t => Assert.True(t.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The null set through configureRunner replaces the start waypoint after Build has filled it
    /// in. The runner then logs the error and disables itself, so the tap has nothing to set in
    /// motion.
    /// </summary>
    [Fact]
    public void MissingStartWaypoint_IsReported_AndHeNeverMoves()
    {
        using var world = new RouteWorld();
        RouteScene scene = Build(world, new (Vector3, Action<Waypoint>?)[] { (new(0, 0, 0), null), (new(0, 0, 10), null) },
            runner => runner.Set("_startWaypoint", null));
        TapToStart(scene);
        world.RunFrames(60);
        Assert.Contains((LogLevel.Error, "Не задан стартовый вейпоинт."), world.Messages);
        Assert.False(scene.Runner.Enabled);
        Assert.Equal(Vector3.Zero, scene.Node.Position);
        Assert.Equal(0, scene.Victories);
    }
}
