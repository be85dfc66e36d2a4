using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Routines;
using Foamstrike.Flow;
using Foamstrike.Route;

namespace Foamstrike.Enemies;

/// <summary>
/// Moves a living enemy once its fight starts: turns to the character, runs at him through its body,
/// strikes when close, slows, sticks and cleans its face as foam lands, and plays the freeze to a statue.
/// Driven by its enemy and every physics step.
/// </summary>
public class EnemyCombatController : Behaviour
{
    public const string LeftLegDeathTrigger = "LeftLegDeath";
    public const string RightLegDeathTrigger = "RightLegDeath";
    public const string HeadDeathTrigger = "HeadDeath";
    public const string FootStuckParameter = "FootStuck";
    public const string HeadCleaningParameter = "HeadCleaning";
    public const string MoveParameter = "Move";
    public const string SpeedParameter = "Speed";
    public const string AttackTrigger = "Attack";

    private const string _leftLegDeathTrigger = LeftLegDeathTrigger;
    private const string _rightLegDeathTrigger = RightLegDeathTrigger;
    private const string _headDeathTrigger = HeadDeathTrigger;
    private const string _stuckBoolName = FootStuckParameter;
    private const string _cleaningBoolName = HeadCleaningParameter;

    [Designer]
    protected Animator? _animator;

    /// <summary>The body that carries the whole living enemy.</summary>
    [Designer]
    protected Rigidbody? _generalRB;

    [Designer]
    protected Enemy? _entity;

    [Designer]
    private SkinController? _skinController;

    [Designer]
    private FaceController? _faceController;

    [Designer]
    private MoveAndAnimSpeedRatio? _animSpeedRatio;

    /// <summary>share of the turn toward the running direction made per second</summary>
    [Designer(Min = 0)]
    private float _rotationSpeed = 5f;

    /// <summary>full running speed; the body runs at this × 100 × the physics step, metres per second</summary>
    [Designer(Min = 0)]
    protected float _rushSpeed = 1.5f;

    /// <summary>per second, how quickly the running speed follows its target speed</summary>
    [Designer(Min = 0)]
    private float _decelerationStrength = 10f;

    /// <summary>slowing steps from full speed to the slowest</summary>
    [Designer(Min = 1)]
    private int _decelerationStepsCount = 5;

    /// <summary>speed factor over the remaining fraction of slowing steps</summary>
    [Designer]
    private Curve? _decelerationCurve;

    /// <summary>world units, distance to the character at which the attack starts</summary>
    [Designer(Min = 0)]
    protected float _attackRange = 1f;

    /// <summary>shape of the freezing over normalised time (1 at the start, 0 at the end)</summary>
    [Designer]
    private Curve? _freezeCurve;

    /// <summary>seconds</summary>
    [Designer(Min = 0.001)]
    private float _freezingDuration = 1f;

    /// <summary>seconds between the end of the freezing and the shattering</summary>
    [Designer(Min = 0)]
    private float _delayToShattering = 0.5f;

    protected Player? _target;
    private LeadingLeg _leadingLeg = LeadingLeg.Left;
    protected float _currentSpeed;
    private float _finalSpeed;
    private float _decelerationStep;
    private int _currentDecelerationStepCount;
    protected bool _toRush;
    protected bool _isAttaking;
    protected bool _isStuck;
    protected bool _foamOnHead;
    protected CustomCoroutine? _freezing;
    private WaitSeconds? _shatterWait;

    public float RushSpeed => _currentSpeed * 100f;

    public Player? Target => _target;

    public bool IsAttacking => _isAttaking;

    public bool IsStuck => _isStuck;

    public bool FoamOnHead => _foamOnHead;

    public bool ToRush => _toRush;

    public float CurrentSpeed => _currentSpeed;

    public float FinalSpeed => _finalSpeed;

    /// <summary>The full running speed the slowing steps count down from.</summary>
    public float FullRushSpeed => _rushSpeed;

    public LeadingLeg LeadingLeg => _leadingLeg;

    public bool IsFreezing => _freezing?.IsProcessing ?? false;

    protected float Step => Host.Time.FixedDeltaTime;

    protected override void OnFirstFrame() => Initialize();

    public virtual void Initialize()
    {
        _freezing = new CustomCoroutine(this, Freezing);
        SubscribeUntilDestroyed(EventsManager.Instance, hub => hub.OnDefeat += StopCombat, hub => hub.OnDefeat -= StopCombat);
        _currentSpeed = _finalSpeed = _rushSpeed;
        _decelerationStep = 1f / Math.Max(1, _decelerationStepsCount);
    }

    protected override void OnPhysicsStep() => Rushing();

    public void SetTargetTransform(Player target) => _target = target;

    public virtual void Rush()
    {
        _animator?.SetBool(MoveParameter, true);
        _animator?.SetFloat(SpeedParameter, RushSpeed);
        _toRush = true;
    }

    /// <summary>One physics step of the ordinary enemy: straight at the character, striking in range.</summary>
    public virtual void Rushing()
    {
        if (_isAttaking || _target is null)
        {
            return;
        }
        Vector3 d = Flat(_target.Node.Position - Node.Position);
        Steer(d, 2f);
        if (!MayAttack())
        {
            return;
        }
        if (Vector3.Distance(Node.Position, _target.Node.Position) < _attackRange)
        {
            _animator?.SetTrigger(AttackTrigger);
            _isAttaking = true;
            if (_generalRB is not null)
            {
                _generalRB.IsKinematic = true;
            }
        }
    }

    /// <summary>The strike, at the marked moment of the attack clip.</summary>
    [Callable]
    public virtual void Attack()
    {
        _target?.Die();
    }

    /// <summary>Defeat: every enemy drops its target and stands still.</summary>
    public virtual void StopCombat()
    {
        _target = null;
        _animator?.SetBool(MoveParameter, false);
        MakeKinematic();
    }

    /// <summary>An upper-leg hit: one more slowing step since the last recovery.</summary>
    public void Decelerate()
    {
        _currentDecelerationStepCount = Math.Clamp(_currentDecelerationStepCount + 1, 0, _decelerationStepsCount);
        float remaining = 1f - _decelerationStep * _currentDecelerationStepCount;
        _finalSpeed = (_decelerationCurve?.Evaluate(remaining) ?? remaining) * _rushSpeed;
    }

    /// <summary>The feet are glued; the enemy stops at its next foot plant.</summary>
    public void GlueFoots() => _isStuck = true;

    /// <summary>A foot plants (animation event): glued feet stop the body here.</summary>
    [Callable]
    public void BlockMovement()
    {
        if (!_isStuck)
        {
            return;
        }
        _finalSpeed = 0f;
        MakeKinematic();
        _animator?.SetBool(_stuckBoolName, true);
        if (_foamOnHead)
        {
            _animator?.SetBool(_cleaningBoolName, true);
        }
    }

    /// <summary>Foam on the head: the enemy stops at once to clean its face and never strikes meanwhile.</summary>
    public void GlueHead()
    {
        _foamOnHead = true;
        _currentSpeed = _finalSpeed = 0f;
        _animator?.SetBool(_cleaningBoolName, true);
    }

    /// <summary>The enemy recovered: feet and head free, full speed again.</summary>
    public void RecoverMovement()
    {
        if (_generalRB is not null)
        {
            _generalRB.IsKinematic = false;
        }
        _currentDecelerationStepCount = 0;
        _isStuck = _foamOnHead = false;
        _finalSpeed = _rushSpeed;
        _animator?.SetBool(_cleaningBoolName, false);
        _animator?.SetBool(_stuckBoolName, false);
    }

    /// <summary>The running clip reports its leading foot (animation event).</summary>
    [Callable]
    public void SaveLeadingLeg(LeadingLeg leg) => _leadingLeg = leg;

    /// <summary>The death pose: the trigger of the death animation and the statue's pose alike.</summary>
    public string GetDeathTriggerName()
    {
        if (_foamOnHead && !_isStuck)
        {
            return _headDeathTrigger;
        }
        return _leadingLeg == LeadingLeg.Left ? _leftLegDeathTrigger : _rightLegDeathTrigger;
    }

    /// <summary>Smashed: no target, the body stops, the death animation plays.</summary>
    public void CompletelyStop()
    {
        _target = null;
        MakeKinematic();
        _animator?.SetTrigger(GetDeathTriggerName());
    }

    public void StartFreezing()
    {
        _animator?.SetTrigger(GetDeathTriggerName());
        _currentSpeed *= 0.5f;
        _freezing?.Start();
    }

    /// <summary>Turning and the rush force: shared by both kinds of enemy.</summary>
    protected void Steer(Vector3 d, float velocityBlendRate)
    {
        float dt = Step;
        bool dead = _entity?.IsDead ?? false;
        if (!dead && d != Vector3.Zero)
        {
            float t = Math.Clamp(_rotationSpeed * dt, 0f, 1f);
            Vector3 current = Node.Forward;
            if (Vector3.Dot(current, d) < -0.999f)
            {
                // Facing straight away, the blend of the two vectors only shortens the forward axis
                // and never turns it: turn the rotation itself instead.
                Node.Rotation = Quaternion.Slerp(Node.Rotation, MathUtil.LookRotation(d, Vector3.UnitY), t);
            }
            else
            {
                Vector3 forward = Vector3.Lerp(current, d, t);
                if (forward.LengthSquared() > 1e-8f)
                {
                    Node.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
                }
            }
        }
        if (!_toRush)
        {
            return;
        }
        if (!dead && !IsFreezing)
        {
            _currentSpeed = MathUtil.Lerp(_currentSpeed, _finalSpeed, Math.Clamp(_decelerationStrength * dt, 0f, 1f));
        }
        if (_generalRB is null)
        {
            return;
        }
        Vector3 run = d * (_currentSpeed * 100f) * dt;
        _generalRB.AddForce(run);
        _generalRB.Velocity = Vector3.Lerp(_generalRB.Velocity, run, Math.Clamp(velocityBlendRate * dt, 0f, 1f));
        if (_animSpeedRatio is not null)
        {
            _animator?.SetFloat(SpeedParameter, _animSpeedRatio.AnimationSpeed(_generalRB.Velocity.Length()));
        }
    }

    /// <summary>Whether the attack check runs this step.</summary>
    protected bool MayAttack() => _target is not null && !_target.IsDead && !(_entity?.IsDead ?? false) && !_foamOnHead;

    protected void MakeKinematic()
    {
        if (_generalRB is not null)
        {
            _generalRB.IsKinematic = true;
        }
    }

    protected static Vector3 Flat(Vector3 v) => MathUtil.SafeNormalize(new Vector3(v.X, 0f, v.Z));

    private IEnumerator<object?> Freezing()
    {
        float t = 0f, timer = 0f;
        float playback = _animator?.Speed ?? 1f;
        float startSpeed = _currentSpeed;
        while (t < 1f)
        {
            timer += Host.Time.DeltaTime;
            t = timer / _freezingDuration;
            float s = 1f - (_freezeCurve?.Evaluate(t) ?? 1f - t);
            _skinController?.SetGypsumColoursIntensityStep(s);
            _faceController?.SetFadingStep(s);
            _currentSpeed = MathUtil.Lerp(startSpeed, 0f, s);
            if (_animator is not null)
            {
                _animator.Speed = MathUtil.Lerp(playback, 0f, Math.Clamp(t, 0f, 1f));
            }
            yield return null;
        }
        _currentSpeed = 0f;
        if (_shatterWait is null || _shatterWait.Seconds != _delayToShattering)
        {
            _shatterWait = new WaitSeconds(_delayToShattering);
        }
        yield return _shatterWait;
        // A blast during the freezing already killed it as a ragdoll: no second death, no statue.
        if (_entity is null || _entity.IsDead)
        {
            yield break;
        }
        string pose = GetDeathTriggerName();
        _entity.DestroyAllFoam();
        _entity.EnableDeath(true);
        ShatteredBody? statue = EventsManager.Instance?.CallShatteredBody(pose);
        statue?.Enable(Node);
    }
}
