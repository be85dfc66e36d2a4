using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;
using Foamstrike.Flow;
using Foamstrike.Route;

namespace Foamstrike.Content.Tests.Levels;

public class SceneryTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3 };

    private static ContentWorld Launch(int level)
    {
        var world = new ContentWorld(seed: 3);
        Assert.True(world.Host.LoadSceneNow(0));
        LevelManager.Instance!.LaunchMode = level;
        world.RunFrames(2);
        Assert.Equal(level, world.Host.Scenes.ActiveSceneIndex);
        return world;
    }

    private static Renderer OwnRenderer(Occludee occludee) =>
        Assert.Single((Renderer[])DesignerFields.Get(occludee, "_renderers")!);

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryPiece_HousesPropsAndWalkway_IsSwitchedByItsOwnOccludee(int level)
    {
        using ContentWorld world = Launch(level);
        List<Occludee> pieces = world.Host.FindComponents<Occludee>();
        int Count(string kind) => pieces.Count(o => o.Name.StartsWith(kind, StringComparison.Ordinal));
        Assert.True(Count("House") >= 15, $"{Count("House")} houses");
        Assert.True(Count("Walk") >= 15, $"{Count("Walk")} walkway pieces");
        Assert.True(Count("Platform") >= 8, $"{Count("Platform")} platforms");
        Assert.True(pieces.Count(o => Enum.GetNames<Foamstrike.Content.Levels.ScenePropKind>().Any(k => o.Name.StartsWith(k, StringComparison.Ordinal))) >= 8);
        Assert.Equal(1, Count("FinishArch"));
        // Every occludee is registered and switches the renderer of its own copy, not the prefab's.
        Assert.Equal(pieces.Count, OccludeeManager.Instance!.Occludees.Count);
        Assert.All(pieces, o => Assert.Same(o.Node, OwnRenderer(o).Node.Parent));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void SceneryFarBehind_GoesOff_WhileWhatLiesAheadStaysOn(int level)
    {
        using ContentWorld world = Launch(level);
        WaypointsHandler runner = world.Host.FindComponent<WaypointsHandler>()!;
        List<Occludee> pieces = world.Host.FindComponents<Occludee>();
        Assert.All(pieces, o => Assert.True(o.IsRendered));

        world.Host.FindComponent<TapHandler>()!.OnPointerPressed(default);
        // Well into the run, on the flat (not in mid-air looking up or down).
        world.RunSeconds(8f);
        while (runner.CurrentWaypoint!.Trajectory == TrajectoryType.JumpCurve || MathF.Abs(runner.Node.Forward.Y) > 0.05f)
        {
            world.RunFrames(1);
        }

        Vector3 at = runner.Node.Position;
        Vector3 forward = runner.Node.Forward;
        bool Behind(Occludee o) => Vector3.Distance(o.Position, at) > 20f && MathUtil.Angle(forward, o.Position - at) > 120f;
        bool Ahead(Occludee o) => MathUtil.Angle(forward, o.Position - at) < 30f;
        List<Occludee> behind = pieces.Where(Behind).ToList();
        List<Occludee> ahead = pieces.Where(Ahead).ToList();
        Assert.NotEmpty(behind);
        Assert.NotEmpty(ahead);
        Assert.All(behind, o => Assert.False(o.IsRendered || OwnRenderer(o).Enabled, $"{o.Name} behind him is still drawn"));
        Assert.All(ahead, o => Assert.True(o.IsRendered && OwnRenderer(o).Enabled, $"{o.Name} ahead of him is off"));
        // The ground stays solid where it is not drawn.
        Assert.All(behind, o => Assert.All(o.GetComponentsInChildren<Engine.Physics.BoxCollider>(), c => Assert.True(c.Enabled)));
    }

    [Fact]
    public void FinishConfetti_IsBrightSpinningPaper()
    {
        using ContentWorld world = Launch(1);
        // The hero's foam gun has emitters of its own; the cannons stand in the scenery.
        List<ParticleEmitter> cannons = world.Host.FindComponents<ParticleEmitter>()
            .Where(e => e.Node.Root.SceneObject.GetComponent<Foamstrike.Flow.Player>() is null).ToList();
        Assert.Equal(2, cannons.Count);
        foreach (ParticleEmitter cannon in cannons)
        {
            Assert.Equal(ParticleRenderMode.Quad, cannon.RenderMode);
            Assert.False(cannon.PlayOnAwake);
            Assert.True(cannon.StartColors!.Distinct().Count() >= 5);
            // Saturated: most colours have one strong channel well above the weakest.
            Assert.True(cannon.StartColors!.Count(c => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.4f) >= 5);
            Assert.True(cannon.RandomRotation && cannon.SpinSpeedRange.Min > 0f);
            // It sprays upward, so the paper rains down on the finish.
            Assert.True(cannon.Node.Forward.Y > 0.8f);
        }
    }
}
