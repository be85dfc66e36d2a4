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
}
