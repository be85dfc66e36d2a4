/*
 * Checks that an emitter described in level JSON arrives on the component with the values the JSON
 * gives. The test registers the emitter type with the loader, loads the scene through the host,
 * finds the component and compares its properties with the text. It then plays the emitter for one
 * frame, so the loaded bursts are also shown to drive real births.
 */
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Tests.Data;

namespace Foamstrike.Engine.Tests.Particles;

public class ParticleEmitterDataTests
{
    /// <summary>
    /// The two colour keys stand in reverse time order on purpose to the assertions: evaluation at
    /// the midpoint must come out right even though the key for time 1 is listed before the key for
    /// time 0.
    /// </summary>
    private const string Level = """
        { 'objects': [
            { 'id': 'gun', 'components': [
                { 'type': 'ParticleEmitter', '_playOnAwake': false, '_looping': false, '_duration': 0.5,
                  '_maxParticles': 64, '_simulationSpace': 'Local', '_startSize': 0.3, '_startSpeed': 8, '_startSpeedMax': 12,
                  '_startLifetime': 1.5, '_startColor': [0.9, 0.95, 1, 1], '_startColors': [[1, 0, 0, 1], [0, 0, 1, 1]],
                  '_gravityModifier': 0.4, '_rateOverTime': 0,
                  '_bursts': [ { 'Time': 0, 'Count': 12 }, { 'Time': 0.25, 'Count': 4 } ],
                  '_shape': 'Cone', '_shapeAngle': 12, '_shapeRadius': 0.05,
                  '_colorOverLifetime': { '_keys': [ { 'Time': 1, 'Color': [1, 1, 1, 0] }, { 'Time': 0, 'Color': [1, 1, 1, 1] } ] },
                  '_sizeOverLifetime': [[0, 1], [1, 0.5]],
                  '_collisions': true, '_collisionMask': 256, '_collisionResponse': 'Bounce', '_bounce': 0.3, '_dampen': 0.1,
                  '_collisionRadius': 0.05, '_renderMode': 'CubeChunk' }
            ] }
        ] }
        """;

    [Fact]
    public void LevelFile_SetsEveryKindOfEmitterField()
    {
        using var data = new DataFixture();
        // The type has to be registered before the scene is loaded, since the JSON names the
        // component by its type string.
        data.Loader.Types.Register<ParticleEmitter>();
        SceneFile file = data.Scene("levels/emitter.json", Level);
        Assert.True(data.Host.LoadSceneNow(file), string.Join('\n', data.Messages));

        ParticleEmitter emitter = data.Host.FindComponent<ParticleEmitter>()!;
        Assert.False(emitter.PlayOnAwake);
        Assert.False(emitter.Looping);
        Assert.Equal(0.5f, emitter.Duration);
        Assert.Equal(64, emitter.MaxParticles);
        Assert.Equal(ParticleSimulationSpace.Local, emitter.SimulationSpace);
        Assert.Equal(0.3f, emitter.StartSize);
        // Two JSON fields meet in one range here: 8 from _startSpeed and 12 from _startSpeedMax.
        // The lifetime below has no Max field, so it must load as the constant 1.5.
        Assert.Equal(new FloatRange(8f, 12f), emitter.StartSpeedRange);
        Assert.Equal(new FloatRange(1.5f), emitter.StartLifetimeRange);
        Assert.Equal(2, emitter.StartColors!.Length);
        Assert.Equal([new ParticleBurst(0f, 12), new ParticleBurst(0.25f, 4)], emitter.Bursts!);
        Assert.Equal(ParticleShape.Cone(12f, 0.05f), emitter.Shape);
        // Alpha runs from 1 to 0, so halfway it is 0.5; size runs from 1 to 0.5, so halfway it is
        // 0.75.
        Assert.Equal(0.5f, emitter.ColorOverLifetime!.Evaluate(0.5f).A, 4);
        Assert.Equal(0.75f, emitter.SizeOverLifetime!.Evaluate(0.5f), 2);
        Assert.True(emitter.Collisions);
        Assert.Equal(256, emitter.CollisionMask);
        Assert.Equal(ParticleCollisionResponse.Bounce, emitter.CollisionResponse);
        Assert.Equal(0.3f, emitter.Bounce);
        Assert.Equal(ParticleRenderMode.CubeChunk, emitter.RenderMode);

        emitter.Play();
        data.Host.RunFrames(1);
        // The rate is 0, so the 12 come from the burst at time 0 alone; the burst of 4 at 0.25 s
        // is not yet due after one frame.
        Assert.Equal(12, emitter.ParticleCount);
    }
}
