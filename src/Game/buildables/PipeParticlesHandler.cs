using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Enemies;

namespace Foamstrike.Buildables;

/// <summary>On the pipe's spray: a living enemy struck on its own collider starts freezing; anything else struck is left alone.</summary>
public sealed class PipeParticlesHandler : Behaviour, IParticleCollisionHandler
{
    private PipeTrap? _pipe;

    protected override void OnCreate() => _pipe = GetComponentInParent<PipeTrap>(includeInactive: true);

    public void OnParticleCollision(ParticleEmitter emitter, SceneObject other)
    {
        // A body already smashed or blown up lies as a ragdoll: no statue rises from it.
        if (other.GetComponent<Enemy>() is not { } enemy || enemy.IsDying || enemy.IsDead)
        {
            return;
        }
        enemy.StartFreezing();
        _pipe?.CountKill();
    }
}
