using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;
using Foamstrike.Flow;

namespace Foamstrike.Enemies;

/// <summary>
/// An enemy's life: hit points, foam hits through its body parts, recovery after a quiet spell, and its
/// deaths (frozen to a statue, smashed, blown up). Drives its combat controller, face, skin and ragdoll.
/// </summary>
public class Enemy : Character, ICallReaction
{
    private const string _noSettingsText = "У врага не заданы настройки частей тела: ";

    /// <summary>full hit points</summary>
    [Designer(Min = 1)]
    private int _hitPoints = 10;

    /// <summary>seconds without a damaging hit after which the enemy recovers</summary>
    [Designer(Min = 0)]
    private float _recoveringDuration = 3f;

    /// <summary>seconds a smashed or blown-up enemy lies on the scene before it is switched off</summary>
    [Designer(Min = 0)]
    private float _deleteTime = 5f;

    [Designer]
    private EnemyCombatController? _attackController;

    [Designer]
    private FaceController? _faceController;

    [Designer]
    private SkinController? _skinController;

    [Designer]
    private RagdollController? _ragdollController;

    [Designer]
    private BodyPartSettings? _bodyPartsSettings;

    [Designer]
    private BodyPart[] _bodyParts = Array.Empty<BodyPart>();

    private int _currentHP;
    private float _recoverTimer;
    private bool _isDying;
    private CustomCoroutine? _recovering;
    private CustomCoroutine? _disabling;
    private Recovery? _recovery;
    private Removal? _removal;
    private WaitSeconds? _deleteWait;

    public bool IsDying => _isDying;

    public float HitPointsRatio => (float)_currentHP / _hitPoints;

    public int CurrentHitPoints => _currentHP;

    public int HitPoints => _hitPoints;

    public EnemyCombatController? AttackController => _attackController;

    public IReadOnlyList<BodyPart> BodyParts => _bodyParts;

    public override void Init()
    {
        _recovering = new CustomCoroutine(this, Recovering);
        _disabling = new CustomCoroutine(this, DisableWithDelay);
        _recovery = new Recovery(this);
        _removal = new Removal(this);
        _deleteWait = new WaitSeconds(_deleteTime);
        if (_bodyPartsSettings is null && _bodyParts.Length > 0)
        {
            Host.Log.Error(_noSettingsText + Name);
        }
        else if (_bodyPartsSettings is not null)
        {
            foreach (BodyPartInfo info in _bodyPartsSettings.BodyParts)
            {
                foreach (BodyPart part in _bodyParts)
                {
                    if (part is not null && part.IsThatType(info.Type))
                    {
                        part.Initialize(this, info);
                    }
                }
            }
        }
        _currentHP = _hitPoints;
    }

    public virtual void CallReaction(Player player)
    {
        if (!IsDead)
        {
            _attackController?.SetTargetTransform(player);
        }
    }

    /// <summary>Starts the rush of a living enemy; the position is not used.</summary>
    public void CallRush(Vector3 targetPos)
    {
        if (!IsDead)
        {
            _attackController?.Rush();
        }
    }

    /// <summary>One damaging hit: the last hit point starts the freezing, any other restarts the recovery countdown.</summary>
    public void DealDamage()
    {
        if (_currentHP == 1)
        {
            _currentHP = 0;
            StartFreezing();
        }
        else if (_hitPoints >= 2)
        {
            // Hits during the freezing land here too and take the points below zero: that restarts
            // the countdown, and a recovery inside the freezing does not end it.
            _currentHP--;
            if (_recovering is { IsProcessing: true })
            {
                _recoverTimer = 0f;
            }
            else
            {
                _recovering?.Start();
            }
        }
        _faceController?.SetExpression(HitPointsRatio);
    }

    public void GlueFoots() => _attackController?.GlueFoots();

    public void GlueHead() => _attackController?.GlueHead();

    public void Decelerate() => _attackController?.Decelerate();

    /// <summary>The freezing begins (last hit point or the freezing spray); once only.</summary>
    [Callable]
    public void StartFreezing()
    {
        if (_isDying)
        {
            return;
        }
        _isDying = true;
        _attackController?.StartFreezing();
        _recovering?.Stop();
    }

    /// <summary>An anvil's blow: the body falls as a grey ragdoll.</summary>
    public void StartSmashing()
    {
        _attackController?.CompletelyStop();
        _ragdollController?.SetRagdollActive(true);
        _skinController?.SetGrayscaledMaterials();
        _faceController?.SetDeadFace();
        DestroyAllFoam();
        EnableDeath(false);
    }

    /// <summary>A blast: a living enemy dies as a grey ragdoll; dead or alive, its bones are thrown.</summary>
    public void ExplosionShockwave(float radius, float force, Vector3 explosionPosition)
    {
        if (!IsDead)
        {
            DestroyAllFoam();
            _skinController?.SetGrayscaledMaterials();
            _faceController?.SetDeadFace();
            EnableDeath(false);
            _ragdollController?.SetRagdollActive(true);
        }
        _ragdollController?.ApplyExplosion(radius, force, explosionPosition);
    }

    /// <summary>Dies, and is switched off at once or after the delete time.</summary>
    public void EnableDeath(bool instantDisappear)
    {
        Die();
        if (instantDisappear)
        {
            SceneObject.SetActive(false);
        }
        else
        {
            _disabling?.Start();
        }
    }

    public override void Die()
    {
        // One death, one report: a blast during the freezing must not count the kill twice.
        if (IsDead)
        {
            return;
        }
        base.Die();
        TargetsGroup.Remove(this);
        EventsManager.Instance?.EnemyDeathAction(true);
    }

    /// <summary>Every blob on every body part crumbles off.</summary>
    public void DestroyAllFoam()
    {
        foreach (BodyPart part in _bodyParts)
        {
            part?.DestroyAllFoam();
        }
    }

    protected override void OnDeactivate() => _disabling?.Stop();

    private void Recover()
    {
        _currentHP = _hitPoints;
        _attackController?.RecoverMovement();
        foreach (BodyPart part in _bodyParts)
        {
            if (part is null)
            {
                continue;
            }
            part.Recover();
            part.DestroyAllFoam();
        }
        _faceController?.SetExpression(HitPointsRatio);
    }

    // Restarted by a hit after each recovery: an object of the enemy's own, begun again each time.
    private IEnumerator<object?> Recovering() => (_recovery ??= new Recovery(this)).Begin();

    /// <summary>Counts the recovery time in the enemy's timer, which a hit meanwhile sets back to 0, then recovers.</summary>
    private sealed class Recovery : IEnumerator<object?>
    {
        private readonly Enemy _enemy;
        private int _state;

        public Recovery(Enemy enemy) => _enemy = enemy;

        public object? Current => null;

        object? System.Collections.IEnumerator.Current => null;

        public Recovery Begin()
        {
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            Enemy e = _enemy;
            if (_state == 0)
            {
                _state = 1;
                e._recoverTimer = 0f;
            }
            else if (_state == 1)
            {
                e._recoverTimer += e.Host.Time.DeltaTime;
            }
            else
            {
                return false;
            }
            if (e._recoverTimer < e._recoveringDuration)
            {
                return true;
            }
            // Set before recovering: what the recovery sets off may start the routine again.
            _state = 2;
            e.Recover();
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _state = 2;
    }

    // Started once a death, in the middle of a kill's frame: an object of the enemy's own, made at load.
    private IEnumerator<object?> DisableWithDelay() => (_removal ??= new Removal(this)).Begin();

    /// <summary>Waits the delete time, then switches the dead enemy off.</summary>
    private sealed class Removal : IEnumerator<object?>
    {
        private readonly Enemy _enemy;
        private int _state;

        public Removal(Enemy enemy) => _enemy = enemy;

        public object? Current { get; private set; }

        object? System.Collections.IEnumerator.Current => Current;

        public Removal Begin()
        {
            _state = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            Enemy e = _enemy;
            Current = null;
            if (_state == 0)
            {
                _state = 1;
                if (e._deleteWait is null || e._deleteWait.Seconds != e._deleteTime)
                {
                    e._deleteWait = new WaitSeconds(e._deleteTime);
                }
                Current = e._deleteWait;
                return true;
            }
            if (_state == 1)
            {
                _state = 2;
                e.SceneObject.SetActive(false);
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _state = 2;
    }
}
