using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Enemies;

namespace Foamstrike.Buildables;

/// <summary>On the pipe's spray: an enemy struck on its own collider starts freezing; anything else struck is left alone.</summary>
public sealed class PipeParticlesHandler : Behaviour, IParticleCollisionHandler
{
    public void OnParticleCollision(ParticleEmitter emitter, SceneObject other) =>
        other.GetComponent<Enemy>()?.StartFreezing();
}
