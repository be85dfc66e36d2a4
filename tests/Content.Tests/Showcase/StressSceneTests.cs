using System.Numerics;
using Foamstrike.Content.Showcase;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Content.Tests.Showcase;

public sealed class StressSceneTests
{
    [Fact]
    public void StressScene_HoldsItsLoad_AndStaysBusy()
    {
        using var world = new ContentWorld(seed: 5);
        Assert.True(world.Host.LoadSceneNow(new StressScene()), string.Join('\n', world.Errors));
        world.RunSeconds(6f);

        Assert.Equal(StressScene.BodyCount, world.Host.Physics.BodyCount);
        Assert.Equal(300, StressScene.BodyCount);
        Assert.Equal(StressScene.RagdollCount * 10, world.Host.FindComponents<Joint>().Count);
        int free = 0, striking = 0;
        foreach (ParticleEmitter emitter in world.Host.Particles.Emitters)
        {
            if (emitter.Collisions)
            {
                striking += emitter.ParticleCount;
            }
            else
            {
                free += emitter.ParticleCount;
            }
        }
        Assert.True(free >= 950 && free <= 1100, $"{free} free particles");
        Assert.True(striking >= 420 && striking <= 600, $"{striking} striking particles");
        // The blasts keep the pile awake.
        Assert.True(world.Host.Physics.AwakeBodyCount > 200, $"{world.Host.Physics.AwakeBodyCount} awake");
        Assert.Empty(world.Errors);
    }

    // Blasts threw bodies over the walls; they slid off the floor and fell for ever.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Arena_HoldsEveryBody_ForTheBenchsWholeRun(int seed)
    {
        using var world = new ContentWorld(seed);
        Assert.True(world.Host.LoadSceneNow(new StressScene()), string.Join('\n', world.Errors));
        List<Rigidbody> bodies = world.Host.FindComponents<Rigidbody>();
        Assert.Equal(StressScene.BodyCount, bodies.Count);
        // A body may be pressed into a wall for a moment; it has left only once its centre is past the
        // wall's middle (the floor's is half a metre down).
        const float side = StressScene.ArenaHalfSize + StressScene.WallThickness / 2f;
        const float top = StressScene.ArenaHeight + StressScene.WallThickness / 2f;
        // The bench's 300 warm-up frames and its 1,200 measured ones.
        for (int frame = 0; frame < 1500; frame++)
        {
            world.RunFrames(1);
            foreach (Rigidbody body in bodies)
            {
                Vector3 p = body.WorldCenterOfMass;
                bool inside = MathF.Abs(p.X) < side && MathF.Abs(p.Z) < side && p.Y > -0.5f && p.Y < top;
                Assert.True(inside, $"frame {frame}: {body.SceneObject.Name} left the arena, at {p} moving {body.Velocity}");
            }
        }
    }
}
