using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Buildables;

/// <summary>The pipe: once built it sprays for a while after a short delay, and the spray freezes every enemy it strikes.</summary>
public sealed class PipeTrap : Trap
{
    /// <summary>The spray; its object carries a <see cref="PipeParticlesHandler"/>.</summary>
    [Designer]
    private ParticleEmitter? _sprayEffect;

    /// <summary>seconds from firing to the spray</summary>
    [Designer(Min = 0)]
    private float _delay = 0.5f;

    /// <summary>seconds the spray runs</summary>
    [Designer(Min = 0)]
    private float _duration = 3f;

    private CustomCoroutine? _spraying;

    public bool IsSpraying => _sprayEffect?.IsEmitting ?? false;

    protected override void OnCreate() => _spraying = new CustomCoroutine(this, Spraying);

    public override void EnableTrap()
    {
        if (!TryFire())
        {
            return;
        }
        base.EnableTrap();
        _spraying?.Start();
    }

    private IEnumerator<object?> Spraying()
    {
        yield return new WaitSeconds(_delay);
        _sprayEffect?.Play();
        yield return new WaitSeconds(_duration);
        // What is in flight still lands and may still freeze.
        _sprayEffect?.Stop();
    }
}
