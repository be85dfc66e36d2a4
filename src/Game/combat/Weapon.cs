using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;

namespace Foamstrike.Combat;

/// <summary>
/// One of the character's weapons: fires foam through its emitter when the combat controller calls
/// <see cref="Firing"/>, and turns its handle to aim. Exactly one weapon object is active in a level.
/// </summary>
public abstract class Weapon : Behaviour
{
    public const string FiringParameter = "Firing";
    public const string FireTrigger = "Fire";

    /// <summary>The part that turns when aiming.</summary>
    [Designer]
    protected Node? _handle;

    [Designer]
    protected Animator? _animator;

    /// <summary>The foam emitter.</summary>
    [Designer]
    protected ParticleEmitter? _shootParticles;

    protected float _returnWeaponSpeed = 7f;
    protected Quaternion _defaultWeaponRotation = Quaternion.Identity;
    protected bool _isFiring;

    public bool IsFiring => _isFiring;

    public Node? Handle => _handle;

    public ParticleEmitter? ShootParticles => _shootParticles;

    /// <summary>Whether the weapon aims by dragging (hold) rather than at the tapped point.</summary>
    public abstract bool AimsByDrag { get; }

    protected override void OnCreate() => Initialize();

    public abstract void Firing(bool value);

    public virtual void Initialize() => _defaultWeaponRotation = Quaternion.Identity;

    /// <summary>One step of the return to rest: removes a share of the remaining turn.</summary>
    protected void ReturnWeaponToDefault()
    {
        if (_handle is null)
        {
            return;
        }
        float t = Math.Clamp(_returnWeaponSpeed * Host.Time.DeltaTime, 0f, 1f);
        _handle.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(_handle.LocalRotation, _defaultWeaponRotation, t));
    }
}
