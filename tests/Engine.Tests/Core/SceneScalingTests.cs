using System.Diagnostics;
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Tests.Physics;

namespace Foamstrike.Engine.Tests.Core;

/// <summary>
/// Loading, running and unloading a scene cost in proportion to its size: four times the copies
/// of one template take about four times as long, where a cost that grows with the square would
/// take sixteen.
/// </summary>
[Collection(Measurements.Name)]
public sealed class SceneScalingTests
{
    // Each copy: a root and eight pieces, each piece a static box, a renderer and an updating behaviour.
    private const int PiecesPerCopy = 8;

    [Fact]
    public void CopiesOfOneTemplate_LoadRunAndUnloadInTimeProportionalToTheirCount()
    {
        Measure(200, apart: true); // warm up the code paths
        double small = Best(() => Measure(500, apart: true));
        double large = Best(() => Measure(2000, apart: true));

        // Linear gives 4, the square 16; the bound leaves room for a busy machine.
        Assert.True(large / small < 8, $"500 copies took {small:F0} ms, 2000 took {large:F0} ms: {large / small:F1}× for 4× the copies");
    }

    [Fact]
    public void StepsOverAHeapOfOverlappingStaticColliders_CostNoMoreThanOverFewOfThem()
    {
        // Static colliders never touch each other, so a step does not walk their pairs.
        double few = StepMilliseconds(25);
        double heap = StepMilliseconds(400);
        Assert.True(heap < few + 5, $"a step over 25 stacked copies took {few:F2} ms, over 400 {heap:F2} ms");
    }

    private static double Best(Func<double> run) => Math.Min(run(), run());

    private static double Measure(int copies, bool apart)
    {
        using var world = TestWorld.Create();
        SceneObject template = Template(world.Host);
        var clock = Stopwatch.StartNew();
        world.Host.LoadSceneNow(new CodeScene("Copies", (host, scene) =>
        {
            for (int i = 0; i < copies; i++)
            {
                Vector3 at = apart ? new Vector3(i % 50 * 20f, 0f, i / 50 * 20f) : Vector3.Zero;
                scene.Add(host.Instantiate(template, at, Quaternion.Identity));
            }
        }));
        world.RunFrames(3);
        world.Host.LoadSceneNow(new CodeScene("Empty", (_, _) => { }));
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double StepMilliseconds(int copies)
    {
        using var world = TestWorld.Create();
        SceneObject template = Template(world.Host);
        for (int i = 0; i < copies; i++)
        {
            world.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        }
        world.RunFrames(3);
        var times = new double[20];
        for (int i = 0; i < times.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Host.Physics.Step(PhysicsTestKit.Step);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    // A dormant template, the way a prefab is kept: copies of it wake where they are placed.
    private static SceneObject Template(GameHost host)
    {
        var root = new SceneObject(host, "Scenery");
        for (int i = 0; i < PiecesPerCopy; i++)
        {
            var piece = new SceneObject(host, "Piece" + i);
            piece.Node.SetParent(root.Node, keepWorldPlacement: false);
            piece.Node.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 1.5f);
            piece.AddComponent<MeshRenderer>();
            piece.AddComponent<Spinner>();
        }
        return root;
    }

    private sealed class Spinner : Behaviour
    {
        public int Frames { get; private set; }

        protected override void OnUpdate() => Frames++;
    }
}
