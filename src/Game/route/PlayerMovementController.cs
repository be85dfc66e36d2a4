using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Flow;

namespace Foamstrike.Route;

/// <summary>
/// The character's speed and step along the route, and his run and jump animations. The route
/// runner calls it once per frame of a stretch.
/// </summary>
public sealed class PlayerMovementController : Behaviour
{
    public const string SpeedParameter = "Speed";
    public const string MoveParameter = "Move";
    public const string JumpParameter = "Jump";

    // Remaining-path fraction below which the take-off or landing of a jump plays.
    private const float _jumpAnimationFraction = 0.1f;

    [Designer]
    private Animator? _viewAnimator;

    [Designer]
    private MoveAndAnimSpeedRatio? _speedAnimRatio;

    /// <summary>Cruising speed, world units per second.</summary>
    [Designer(Min = 0)]
    private float _defaultSpeed = 5f;

    /// <summary>Rate of approach to the cruising speed, per second.</summary>
    [Designer(Min = 0)]
    private float _acceleration = 3f;

    private float _currentSpeed;
    private Vector3 _movementDirection;

    /// <summary>From the node to the sample it moves toward (not normalised).</summary>
    public Vector3 MovementDirection => _movementDirection;

    public float CurrentSpeed => _currentSpeed;

    public float DefaultSpeed => _defaultSpeed;

    protected override void OnFirstFrame() =>
        SubscribeUntilDestroyed(EventsManager.Instance, hub => hub.OnDefeat += DisableMoveAnimations, hub => hub.OnDefeat -= DisableMoveAnimations);

    /// <summary>Freezes the model in its pose.</summary>
    [Callable]
    public void DisableMoveAnimations()
    {
        if (_viewAnimator is not null)
        {
            _viewAnimator.Enabled = false;
        }
    }

    /// <summary>This frame's speed on segment <paramref name="subpointIndex"/> at remaining fraction <paramref name="distPercentage"/>.</summary>
    public void CalculateSpeed(Waypoint waypoint, int subpointIndex, float distPercentage)
    {
        float speed;
        IReadOnlyList<Subpoint> path = waypoint.PathToNext;
        if (waypoint.Trajectory == TrajectoryType.JumpCurve && subpointIndex + 1 < path.Count)
        {
            // One sample per time step: the arc is flown at its computed pace, fight or not.
            float step = Vector3.Distance(path[subpointIndex + 1].Position, path[subpointIndex].Position);
            speed = waypoint.TrajectoryTimeStep > 0f ? step / waypoint.TrajectoryTimeStep : 0f;
        }
        else if (waypoint.Enemies.Count > 0 && distPercentage < waypoint.StartCombatThreshold)
        {
            float span = waypoint.StartCombatThreshold - waypoint.StopMovementThreshold;
            // A window of no width stops at once where braking starts.
            float k = span > 0f ? (waypoint.StartCombatThreshold - distPercentage) / span : 1f;
            speed = MathUtil.Lerp(_defaultSpeed, 0f, Math.Clamp(k, 0f, 1f));
        }
        else
        {
            speed = MathUtil.Lerp(_currentSpeed, _defaultSpeed, Math.Clamp(_acceleration * Host.Time.DeltaTime, 0f, 1f));
        }
        if (!float.IsFinite(speed))
        {
            speed = 0f;
        }
        _currentSpeed = speed;
        if (_viewAnimator is not null)
        {
            float animationSpeed = _speedAnimRatio is null ? 1f : _speedAnimRatio.AnimationSpeed(speed);
            _viewAnimator.SetFloat(SpeedParameter, animationSpeed);
        }
    }

    /// <summary>Steps toward the target by at most this frame's distance, never past it.</summary>
    public void Move(Vector3 targetPosition)
    {
        Vector3 position = Node.Position;
        Vector3 toTarget = targetPosition - position;
        float distance = toTarget.Length();
        float maxStep = _currentSpeed * Host.Time.DeltaTime;
        Vector3 next = distance <= maxStep || distance < 1e-9f ? targetPosition : position + toTarget * (maxStep / distance);
        Node.Position = next;
        Vector3 remaining = targetPosition - next;
        _movementDirection = MathUtil.ApproximatelyEqual(remaining, Vector3.Zero) ? Node.Forward : remaining;
    }

    /// <summary>At the start of a stretch: the run or the jump.</summary>
    public void SetMovementAnimations(Waypoint waypoint)
    {
        if (_viewAnimator is null)
        {
            return;
        }
        _viewAnimator.SetBool(MoveParameter, false);
        _viewAnimator.SetBool(JumpParameter, false);
        if (waypoint.Trajectory == TrajectoryType.JumpCurve)
        {
            _viewAnimator.SetBool(JumpParameter, true);
        }
        else
        {
            _viewAnimator.SetBool(MoveParameter, true);
        }
    }

    /// <summary>Take-off just before a jump stretch, landing just before a jump ends.</summary>
    public void SetJumpAnims(Waypoint waypoint, float generalDistPercentage)
    {
        if (_viewAnimator is null || !(generalDistPercentage < _jumpAnimationFraction))
        {
            return;
        }
        // Only a jump that leads somewhere takes off: a last waypoint marked as a jump would leave
        // him in the air at the finish.
        if (waypoint.NextWaypoint is { Trajectory: TrajectoryType.JumpCurve, NextWaypoint: not null })
        {
            _viewAnimator.SetBool(JumpParameter, true);
        }
        else if (waypoint.Trajectory == TrajectoryType.JumpCurve)
        {
            _viewAnimator.SetBool(JumpParameter, false);
        }
    }

    /// <summary>The route is done.</summary>
    public void StopAnimMovement() => _viewAnimator?.SetBool(MoveParameter, false);
}
