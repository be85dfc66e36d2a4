/*
 * Launches the listed levels through the manager scene and plays each one to victory, sampling the
 * runner after every frame to check his path, jumps, animation and confetti, then the camera's
 * final framing. Two further tests check that the levels together use every trajectory and look
 * option, and that the prefabs hold the nodes expected of them. In the run test the order matters:
 * enemies are called off and the victory counter is attached before the press that starts the run,
 * and the camera is judged only once it has had time to settle.
 */
using System.Numerics;
using Foamstrike.Content;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;
using Foamstrike.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;
using Foamstrike.Route;

namespace Foamstrike.Content.Tests.Levels;

public class RouteLevelTests
{
    private const float FrameTime = ContentWorld.FrameTime;

    /// <summary>
    /// Taken from the shipped scene list, so a level added there gets its own run without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Levels => ListedLevels.Numbers;

    /// <summary>The game with its content, the manager scene in test launch at the given level.</summary>
    private static ContentWorld Launch(int level)
    {
        var world = new ContentWorld(seed: 7);
        Assert.True(world.Host.LoadSceneNow(0));
        // Must come after scene 0 has created the manager and before the first frame, which loads
        // the level. The caller disposes the world that is returned.
        LevelManager.Instance!.LaunchMode = level;
        world.RunFrames(1);
        Assert.Equal(level, world.Host.Scenes.ActiveSceneIndex);
        return world;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void RouteLevel_StartedWithATap_RunsToVictory_OverEveryWaypointAndJump(int level)
    {
        using ContentWorld world = Launch(level);
        GameHost host = world.Host;
        var log = world.Messages;
        Assert.Empty(world.Errors);

        WaypointsHandler runner = host.FindComponent<WaypointsHandler>()!;
        List<Waypoint> route = host.FindComponents<Waypoint>();
        Assert.True(route.Count >= 4, $"{route.Count} waypoints");
        // The route alone: with its enemies called off he runs every stretch without a stop, and a
        // bridge is built as soon as its stretch begins, as a volley of foam would.
        route.ForEach(w => w.Enemies.RemoveAll(t => t is Foamstrike.Enemies.Enemy));
        // Bridges that are still inactive are included, so one switched on later in the run is not
        // missed.
        List<Foamstrike.Buildables.Bridge> bridges = host.FindComponents<Foamstrike.Buildables.Bridge>(includeInactive: true);
        // A waypoint without a next one starts no stretch, so its trajectory does not count as a
        // jump.
        int jumps = route.Count(w => w.NextWaypoint is not null && w.Trajectory == TrajectoryType.JumpCurve);
        Animator animator = runner.GetComponent<PlayerMovementController>()!.SceneObject.Node.Find("Model")!.SceneObject.GetComponent<Animator>()!;
        int victories = 0;
        // Counted and not just flagged, so that a victory raised twice in the same frame fails
        // too.
        EventsManager.Instance!.OnVictory += () => victories++;
        host.RunFrames(20, FrameTime);
        // Without a tap he stays put for 20 frames. This also shows that the first waypoint found
        // is the start.
        Assert.Equal(route[0].Position, runner.Node.Position);

        // The last stretch leaves the waypoint just before the finish: on a route a, b, c that is
        // b, whose next waypoint has no next.
        Waypoint lastStretch = route.Single(w => w.NextWaypoint is { NextWaypoint: null });
        IReadOnlyList<ParticleEmitter> confetti = lastStretch.Confetti;
        Assert.Equal(2, confetti.Count);
        int confettiPeak = 0;
        bool reachedLastStretch = false;

        // Calls the handler directly, so the run does not depend on where a tap would land on the
        // screen.
        host.FindComponent<TapHandler>()!.OnPointerPressed(default);
        var closest = new float[route.Count];
        Array.Fill(closest, float.MaxValue);
        var tops = new Dictionary<Waypoint, float>();
        var states = new HashSet<string>();
        int frames = 0;
        // The limit of 3600 frames turns a runner who gets stuck into a failed victory count
        // instead of an endless loop.
        for (; frames < 60 * 60 && victories == 0; frames++)
        {
            // Read before the frame runs: the height reached in it is booked to the stretch he
            // began it on, even if he ends it on the next.
            Waypoint stretch = runner.CurrentWaypoint!;
            foreach (Foamstrike.Buildables.Bridge bridge in bridges)
            {
                if (stretch.Enemies.Contains(bridge) && bridge.Buildable is { IsBuilt: false } structure)
                {
                    // A hit worth all its hit points builds the bridge at one stroke; once IsBuilt
                    // is true, later frames skip it.
                    structure.CalculateHitsImpact(structure.HitPoints);
                }
            }
            host.RunFrames(1, FrameTime);
            Vector3 p = runner.Node.Position;
            // Checked in each frame so that a NaN is reported where it first appears, before it
            // spreads into the distances below.
            Assert.True(MathUtil.IsFinite(p) && MathUtil.IsFinite(runner.Node.Forward), $"frame {frames}: {p}");
            for (int i = 0; i < route.Count; i++)
            {
                closest[i] = MathF.Min(closest[i], Vector3.Distance(p, route[i].Position));
            }
            if (stretch.Trajectory == TrajectoryType.JumpCurve)
            {
                tops[stretch] = MathF.Max(tops.GetValueOrDefault(stretch, float.MinValue), p.Y);
            }
            // The finish's confetti waits for the last stretch, then showers.
            reachedLastStretch |= runner.CurrentWaypoint == lastStretch;
            // The flag stays set once raised, so the check does not come back when CurrentWaypoint
            // moves on past the last stretch.
            if (!reachedLastStretch)
            {
                Assert.All(confetti, c => Assert.False(c.IsPlaying, $"frame {frames}: confetti before the last stretch"));
            }
            // The peak is kept because pieces die off, and the count at the end of the run could
            // be far lower.
            confettiPeak = Math.Max(confettiPeak, confetti.Sum(c => c.ParticleCount));
            if (animator.CurrentStateName is { } state)
            {
                states.Add(state);
            }
        }

        Assert.Equal(1, victories);
        Assert.True(confettiPeak > 200, $"confetti peaked at {confettiPeak} pieces");
        Assert.True(frames * FrameTime >= 20f, $"the run took {frames * FrameTime} s");
        // Positions are sampled once a frame, so a frame has to end almost on the waypoint. With
        // steps of 0.1, striding over it could leave the nearest sample 0.05 away, which fails.
        Assert.All(closest, d => Assert.True(d < 0.03f, $"missed a waypoint by {d}"));
        // Each jump stretch that was run left one entry, so a skipped jump shows up as a missing
        // one.
        Assert.Equal(jumps, tops.Count);
        foreach ((Waypoint jump, float top) in tops)
        {
            // Up, down or across a gap at one height: he flies above both ends.
            Assert.True(top > jump.Position.Y && top > jump.NextWaypoint!.Position.Y, $"{jump.Name}: top {top}");
        }
        // The first set must be contained in the second: other states may occur, but these have
        // to.
        Assert.Superset(jumps > 0 ? new HashSet<string> { "Run", "TakeOff", "Land" } : new HashSet<string> { "Run" }, states);
        Assert.Contains(log, l => l.Text.StartsWith($"Level end: {level} Result: win", StringComparison.Ordinal));

        // The rig trailed him to the finish, then eases back and tips to look down onto him, turned
        // his way: he stands clear in the middle of the view, the finish arch behind the camera, with
        // room above and below him for the victory panel.
        world.RunSeconds(5f);
        FollowCamera rig = host.FindComponent<FollowCamera>()!;
        Vector3 heading = Vector3.Normalize(new Vector3(runner.Node.Forward.X, 0f, runner.Node.Forward.Z));
        Assert.True(rig.FinishWeight > 0.99f, $"finish framing at {rig.FinishWeight}");
        // With the runner at (0, 0, 100) facing +Z, the rig belongs within 0.1 of (0, -1.8, 98.2).
        Assert.True(Vector3.Distance(rig.Node.Position, runner.Node.Position - heading * 1.8f - new Vector3(0, 1.8f, 0)) < 0.1f);
        Vector3 rigHeading = Vector3.Normalize(new Vector3(rig.Node.Forward.X, 0f, rig.Node.Forward.Z));
        // A dot product of 0.99 between unit vectors allows a turn of about 8 degrees.
        Assert.True(Vector3.Dot(rigHeading, heading) > 0.99f);
        Camera lens = host.FindComponent<Camera>()!;
        float height = host.Screen.Height;
        Vector3 chest = lens.WorldToScreenPoint(runner.Node.Position + new Vector3(0, 1f, 0));
        // Measured as a share of the screen, so the ranges do not depend on its resolution.
        Assert.InRange(chest.Y / height, 0.45f, 0.65f);
        Assert.InRange(chest.X / host.Screen.Width, 0.4f, 0.6f);
        Occludee arch = host.FindComponents<Occludee>().Single(o => o.Name.StartsWith("FinishArch", StringComparison.Ordinal));
        // A negative Z puts the point behind the lens.
        Assert.True(lens.WorldToScreenPoint(arch.Position + new Vector3(0, 4.9f, 0)).Z < 0f, "the finish arch is in view after the win");
    }

    [Fact]
    public void LevelFiles_TogetherUseEveryShapeAndLook()
    {
        // These waypoints outlive their worlds, which are disposed at the end of each turn, and
        // their fields are still read after the loop.
        var stops = new List<Waypoint>();
        for (int level = 1; level <= ListedLevels.Files().Count; level++)
        {
            using ContentWorld world = Launch(level);
            List<Waypoint> route = world.Host.FindComponents<Waypoint>();
            Waypoint last = Assert.Single(route, w => w.NextWaypoint is null);
            Assert.Equal(2, Assert.Single(route, w => w.NextWaypoint == last).Confetti.Count);
            // The finish is left out: no stretch leaves it, so its settings would count as used
            // without ever being played.
            stops.AddRange(route.Where(w => w.NextWaypoint is not null));
        }
        // The values come from the enum itself, so a new member fails here until some level uses
        // it.
        foreach (TrajectoryType t in Enum.GetValues<TrajectoryType>())
        {
            Assert.Contains(stops, s => s.Trajectory == t);
        }
        foreach (BaseLookOption o in Enum.GetValues<BaseLookOption>())
        {
            Assert.Contains(stops, s => s.DefaultLookOption == o);
        }
        foreach (ExtraLookOption o in Enum.GetValues<ExtraLookOption>())
        {
            Assert.Contains(stops, s => s.AddLookOption == o);
        }
        // Hand-placed curves: the control points are the file's, not rebuilt along the straight line.
        List<Waypoint> curves = stops.Where(s => s.Trajectory == TrajectoryType.BezierCurve).ToList();
        Assert.True(curves.Count >= 2);
        Assert.All(curves, c => Assert.All(c.BezierPoints.Skip(1).SkipLast(1), p => Assert.StartsWith("Control", p.SceneObject.Name)));
    }

    [Fact]
    public void Prefabs_AreRegisteredByName()
    {
        // No scene is loaded: the templates have to be there from Install alone.
        using var host = new GameHost();
        GameContent.Install(host);
        Assert.NotNull(host.Prefabs.GetTemplate(host, "Player"));
        Assert.NotNull(host.Prefabs.GetTemplate(host, "CameraRig"));
        SceneObject confetti = host.Prefabs.GetTemplate(host, "FinishConfetti")!;
        Assert.NotNull(confetti.Node.Find("Left/Nozzle"));
        Assert.NotNull(confetti.Node.Find("Right/Nozzle"));
        SceneObject player = host.Prefabs.GetTemplate(host, "Player")!;
        // Looked up first because the mesh count below leaves out whatever hangs under it;
        // renaming a node on this path breaks the lookup.
        Node socket = player.Node.Find("Model/Pelvis/Torso/ArmR/ForearmR/WeaponSocket")!;
        Assert.NotNull(socket);
        // One mesh per bone (head, torso, pelvis, two arms, forearms, upper legs, lower legs and feet),
        // and the hair, the face and the two hands; the guns in his hand are counted apart.
        Assert.Equal(17, player.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true)
            .Count(r => !r.Node.IsChildOf(socket)));
    }
}
