using Foamstrike.Core;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Combat;

/// <summary>Two pistols held while the pointer is held, firing in turn (right first), aimed by the drag like any hold weapon.</summary>
public sealed class Pistols : HoldWeapon
{
    /// <summary>The right pistol's emitter.</summary>
    [Designer]
    private ParticleEmitter? _secondShootParticles;

    /// <summary>The right pistol's animation controller.</summary>
    [Designer]
    private Animator? _secondAnimator;

    /// <summary>seconds between two shots</summary>
    [Designer(Min = 0.01)]
    private float _delayBetweenShots = 0.5f;

    private CustomCoroutine? _firing;
    private WaitSeconds? _wait;

    /// <summary>Shots so far, right and left together.</summary>
    public int ShotCount { get; private set; }

    /// <summary>Whether the last shot was the right pistol's.</summary>
    public bool LastShotWasRight { get; private set; }

    protected override void OnFirstFrame()
    {
        _firing ??= new CustomCoroutine(this, FiringInTurn);
    }

    public override void Firing(bool value)
    {
        _startMousePosition = Host.Pointer.Position;
        _isFiring = value;
        // A press in the very frame the weapon woke comes before its first frame.
        _firing ??= new CustomCoroutine(this, FiringInTurn);
        if (value)
        {
            _firing.Start();
        }
        else
        {
            _firing.Stop();
        }
    }

    private IEnumerator<object?> FiringInTurn()
    {
        _wait ??= new WaitSeconds(_delayBetweenShots);
        while (true)
        {
            ShootRightPistol();
            yield return _wait;
            ShootLeftPistol();
            yield return _wait;
        }
    }

    private void ShootRightPistol()
    {
        _secondAnimator?.SetTrigger(FireTrigger);
        _secondShootParticles?.Play();
        ShotCount++;
        LastShotWasRight = true;
    }

    private void ShootLeftPistol()
    {
        _animator?.SetTrigger(FireTrigger);
        _shootParticles?.Play();
        ShotCount++;
        LastShotWasRight = false;
    }
}
