using System.Numerics;
using Foamstrike.Content;
using Foamstrike.Content.Showcase;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Desktop.Tests;

/// <summary>What the renderer reads to draw bodies between steps never reaches what the game reads.</summary>
public sealed class DrawPosesTests
{
    private static GameHost Showcase()
    {
        var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Seed = 5 });
        GameContent.Install(host);
        Assert.True(host.LoadSceneNow(GameContent.CreateLoader().OpenFile(ShowcaseDeterminismTests.ShowcaseFile)));
        return host;
    }

    /// <summary>Every body's position after each frame, and (when drawing) how often a drawn pose left its node's.</summary>
    private static (List<Vector3> Positions, string Hash, int Shifted) Play(bool draw)
    {
        using GameHost host = Showcase();
        var poses = new DrawPoses();
        var positions = new List<Vector3>();
        int shifted = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            host.RunFrame(1f / 60f);
            if (draw)
            {
                // What the renderer does between frames.
                poses.Update(host);
                foreach (MeshRenderer renderer in host.Renderers.MeshRenderers)
                {
                    if (Vector3.DistanceSquared(poses.PositionOf(renderer.Node), renderer.Node.Position) > 1e-8f)
                    {
                        shifted++;
                    }
                }
            }
            foreach (Rigidbody body in host.Physics.Bodies)
            {
                positions.Add(body.Node.Position);
            }
        }
        return (positions, PoseHash.Text(host), shifted);
    }

    [Fact]
    public void DrawingBetweenSteps_LeavesEveryPositionTheGameReadsAsWithoutDrawing()
    {
        var drawn = Play(draw: true);
        var plain = Play(draw: false);

        // The interpolating ragdoll and props really are drawn off their nodes between steps...
        Assert.True(drawn.Shifted > 100, $"only {drawn.Shifted} drawn poses differed from their nodes");
        // ...and the game never sees it.
        Assert.Equal(plain.Positions.Count, drawn.Positions.Count);
        Assert.Equal(plain.Positions, drawn.Positions);
        Assert.Equal(plain.Hash, drawn.Hash);
    }

    [Fact]
    public void AChildOfAnInterpolatingBody_IsDrawnMovedWithIt()
    {
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences() });
        SceneObject box = null!, child = null!;
        host.LoadSceneNow(new CodeScene("Fall", (h, scene) =>
        {
            box = scene.CreateObject("Box");
            box.Node.Position = new Vector3(0f, 10f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().Interpolation = RigidbodyInterpolation.Interpolate;
            child = h.CreateObject("Mark", box.Node);
            child.Node.LocalPosition = new Vector3(1f, 0f, 0f);
        }));
        // 1/60 s frames against 0.02 s steps: after the fourth frame a step is two thirds due.
        host.RunFrames(4, 1f / 60f);
        var poses = new DrawPoses();
        poses.Update(host);

        Assert.True(host.Physics.TryGetDrawPose(box.GetComponent<Rigidbody>()!, host.Time.PhysicsInterpolation, out Vector3 body, out _));
        Vector3 mark = poses.PositionOf(child.Node);
        Assert.Equal(body.Y, mark.Y, 4);
        Assert.Equal(body.X + 1f, mark.X, 4);
        Assert.True(mark.Y > child.Node.Position.Y, "drawn between the last two steps, so above the fallen node");

        // Put somewhere by code between steps: drawn where it was put, not between old steps.
        box.Node.Position = new Vector3(5f, 2f, 0f);
        poses.Update(host);
        Assert.False(host.Physics.TryGetDrawPose(box.GetComponent<Rigidbody>()!, host.Time.PhysicsInterpolation, out _, out _));
        Assert.Equal(new Vector3(6f, 2f, 0f), poses.PositionOf(child.Node));
    }
}
