using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Enemies;

namespace Foamstrike.Route;

/// <summary>
/// One point of the route. On creation it samples its path to the next waypoint (straight, Bezier or
/// a ballistic jump) and hands its targets their shared group list; the route runner reads the rest.
/// </summary>
public sealed class Waypoint : Behaviour
{
    /// <summary>Most samples of a jump arc before the next waypoint's position.</summary>
    public const int MaxJumpSamples = 50;

    /// <summary>Highest launch angle a designer may ask for, degrees.</summary>
    public const float MaxJumpAngle = 85f;

    /// <summary>
    /// How far above the straight line to the target the launch must point, degrees. An arc launched
    /// along that line never comes down onto the target, and one launched barely above it is a flat
    /// streak at absurd speed.
    /// </summary>
    public const float MinJumpClearance = 5f;

    // Below this horizontal distance a jump goes straight up or down.
    private const float _verticalJumpDistance = 1e-3f;
    private const float _arrivalRange = 0.5f;
    private const float _minTimeStep = 0.01f;
    private const float _maxTimeStep = 0.5f;

    [Designer]
    private Waypoint? _nextWaypoint;

    [Designer]
    private TrajectoryType _trajectory = TrajectoryType.Direct;

    /// <summary>Intermediate Bezier control points.</summary>
    [Designer(Min = 1, Max = 5)]
    private int _bezierPointsCount = 2;

    /// <summary>Bezier samples before the end point; below 1 counts as 1 (the stretch runs straight).</summary>
    [Designer(Min = 0)]
    private int _bezierSegmentsCount = 30;

    /// <summary>Requested launch angle, degrees; holds the clamped angle once the path is made.</summary>
    [Designer(Min = -90, Max = 90)]
    private float _jumpAngle;

    /// <summary>Seconds of flight between two jump samples.</summary>
    [Designer(Min = 0.01, Max = 0.5)]
    private float _trajectoryTimeStep = 0.1f;

    [Designer]
    private BaseLookOption _baseLookOption = BaseLookOption.Forward;

    [Designer]
    private ExtraLookOption _extraLookOption = ExtraLookOption.None;

    /// <summary>Faced for <see cref="ExtraLookOption.SpecialPoint"/>; on the start waypoint, the start facing.</summary>
    [Designer]
    private Node? _specialLookPoint;

    [Designer]
    private Node? _combatLookPoint;

    /// <summary>Upper bound of the rotation window, remaining-path fraction 0..1.</summary>
    [Designer(Min = 0, Max = 1)]
    private float _startRotationThreshold = 0.5f;

    /// <summary>Lower bound of the rotation window, remaining-path fraction 0..1.</summary>
    [Designer(Min = 0, Max = 1)]
    private float _stopRotationThreshold;

    /// <summary>Remaining-path fraction 0..1 below which a fight here brakes and turns the character.</summary>
    [Designer(Min = 0, Max = 1)]
    private float _startCombatThreshold = 0.5f;

    /// <summary>Remaining-path fraction 0..1 at which a fight here has braked the character to a stop.</summary>
    [Designer(Min = 0, Max = 1)]
    private float _stopMovementThreshold = 0.3f;

    [Designer]
    private List<Target> _enemies = new();

    /// <summary>Traps shown when this stretch begins.</summary>
    [Designer]
    private List<Trap> _traps = new();

    /// <summary>Effects fired as this stretch begins (the finish greets the character).</summary>
    [Designer]
    private List<ParticleEmitter> _confetti = new();

    [Designer]
    private List<Node> _bezierPointsPool = new();

    /// <summary>This node, the intermediate control points, the next waypoint's node.</summary>
    [Designer]
    private List<Node> _bezierPoints = new();

    private List<Subpoint> _pathToNext = new();
    private float _jumpVelocity;
    private Waypoint? _previousWaypoint;
    private Vector3 _previousPosition;
    private Vector3 _lastNextWaypointPosition;

    public Vector3 Position => Node.Position;

    public Waypoint? NextWaypoint => _nextWaypoint;

    public Waypoint? PreviousWaypoint => _previousWaypoint;

    public IReadOnlyList<Subpoint> PathToNext => _pathToNext;

    /// <summary>The stretch's targets; the same list object its targets and the combat controller hold.</summary>
    public List<Target> Enemies => _enemies;

    public IReadOnlyList<Trap> Traps => _traps;

    public IReadOnlyList<ParticleEmitter> Confetti => _confetti;

    public float StartRotationThreshold => _startRotationThreshold;

    public float StopRotationThreshold => _stopRotationThreshold;

    public float StartCombatThreshold => _startCombatThreshold;

    public float StopMovementThreshold => _stopMovementThreshold;

    public float JumpVelocity => _jumpVelocity;

    /// <summary>The requested launch angle until the path is made, then the angle it was made with.</summary>
    public float JumpAngle => _jumpAngle;

    public float TrajectoryTimeStep => _trajectoryTimeStep;

    public TrajectoryType Trajectory => _trajectory;

    public BaseLookOption DefaultLookOption => _baseLookOption;

    public ExtraLookOption AddLookOption => _extraLookOption;

    public Node? SpecialLookPoint => _specialLookPoint;

    public Node? CombatLookPoint => _combatLookPoint;

    /// <summary>The control points the Bezier path was made from.</summary>
    public IReadOnlyList<Node> BezierPoints => _bezierPoints;

    protected override void OnCreate()
    {
        CalculateTrajectory();
        _nextWaypoint?.SetPreviousWaypoint(this);
        foreach (Target target in _enemies)
        {
            target?.SetGroupList(_enemies);
        }
    }

    /// <summary>Samples the path to the next waypoint from where both stand now.</summary>
    public void CalculateTrajectory()
    {
        if (_nextWaypoint is null)
        {
            return;
        }
        _pathToNext.Clear();
        switch (_trajectory)
        {
            case TrajectoryType.BezierCurve:
                CalculateBezierTrajectory();
                break;
            case TrajectoryType.JumpCurve:
                ClearBezierInfo();
                CalculateJumpTrajectory();
                break;
            default:
                ClearBezierInfo();
                CalculateDirectTrajectory();
                break;
        }
    }

    /// <summary>Shows every trap of this stretch, in list order.</summary>
    public void EnableTraps()
    {
        foreach (Trap trap in _traps)
        {
            trap?.AppearCoutour();
        }
    }

    /// <summary>Fires every confetti emitter in order, waking a switched-off one first.</summary>
    public void LaunchConfetti()
    {
        foreach (ParticleEmitter emitter in _confetti)
        {
            if (emitter is null)
            {
                continue;
            }
            if (!emitter.SceneObject.ActiveSelf)
            {
                emitter.SceneObject.SetActive(true);
            }
            emitter.Play();
        }
    }

    public void SetPreviousWaypoint(Waypoint? waypoint) => _previousWaypoint = waypoint;

    /// <summary>For level editing: whether this waypoint moved since the last call.</summary>
    public bool PositionWasChanged()
    {
        Vector3 position = Position;
        if (position == _previousPosition)
        {
            return false;
        }
        _previousPosition = position;
        return true;
    }

    /// <summary>For level editing: whether the next waypoint moved since the last call.</summary>
    public bool NextPositionWasChanged()
    {
        if (_nextWaypoint is null)
        {
            return false;
        }
        Vector3 position = _nextWaypoint.Position;
        if (position == _lastNextWaypointPosition)
        {
            return false;
        }
        _lastNextWaypointPosition = position;
        return true;
    }

    private void ClearBezierInfo()
    {
        foreach (Node node in _bezierPointsPool)
        {
            if (node is not null && node.SceneObject.GetComponent<BezierPoint>() is not null)
            {
                node.SceneObject.SetActive(false);
            }
        }
        _bezierPoints.Clear();
    }

    private void CalculateDirectTrajectory()
    {
        _pathToNext.Add(new Subpoint(Position));
        _pathToNext.Add(new Subpoint(_nextWaypoint!.Position));
        _jumpVelocity = 0f;
    }

    private void CalculateBezierTrajectory()
    {
        Waypoint next = _nextWaypoint!;
        if (_bezierPoints.Count != _bezierPointsCount + 2 || HasMissingControlPoint())
        {
            RebuildControlPoints(next);
        }
        // At least the start: a path of the end alone would end the stretch before he moved, so he
        // would win standing at the start of the last one, or cut past this waypoint mid-route.
        int segments = Math.Max(1, _bezierSegmentsCount);
        var positions = new Vector3[_bezierPoints.Count];
        float step = 1f / segments;
        for (int i = 0; i < segments; i++)
        {
            _pathToNext.Add(new Subpoint(GetPoint(positions, step * i)));
        }
        _pathToNext.Add(new Subpoint(next.Position));
    }

    private bool HasMissingControlPoint()
    {
        foreach (Node node in _bezierPoints)
        {
            if (node is null)
            {
                return true;
            }
        }
        return false;
    }

    private void RebuildControlPoints(Waypoint next)
    {
        ClearBezierInfo();
        _bezierPoints.Add(Node);
        if (_bezierPointsCount > 0)
        {
            float step = 1f / (_bezierPointsCount + 1);
            for (int i = 1; i <= _bezierPointsCount; i++)
            {
                Vector3 point = Vector3.Lerp(Position, next.Position, Math.Clamp(step * i, 0f, 1f));
                Node? spare = FirstInactivePooledPoint();
                if (spare is null)
                {
                    continue;
                }
                spare.SceneObject.SetActive(true);
                spare.Position = point;
                _bezierPoints.Add(spare);
            }
        }
        _bezierPoints.Add(next.Node);
    }

    private Node? FirstInactivePooledPoint()
    {
        foreach (Node node in _bezierPointsPool)
        {
            if (node is not null && !node.SceneObject.ActiveSelf)
            {
                return node;
            }
        }
        return null;
    }

    // De Casteljau over the control points' current positions.
    private Vector3 GetPoint(Vector3[] positions, float step)
    {
        int count = _bezierPoints.Count;
        for (int i = 0; i < count; i++)
        {
            positions[i] = _bezierPoints[i].Position;
        }
        float t = Math.Clamp(step, 0f, 1f);
        for (int remaining = count; remaining > 1; remaining--)
        {
            for (int i = 0; i < remaining - 1; i++)
            {
                positions[i] = Vector3.Lerp(positions[i], positions[i + 1], t);
            }
        }
        return positions[0];
    }

    private void CalculateJumpTrajectory()
    {
        Vector3 start = Position;
        Vector3 end = _nextWaypoint!.Position;
        Vector3 gravity = PhysicsGravity;
        float timeStep = Math.Clamp(_trajectoryTimeStep, _minTimeStep, _maxTimeStep);
        Vector3 d = end - start;
        float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float elevation = MathF.Atan2(d.Y, horizontal) * MathUtil.Rad2Deg;

        if (!(gravity.Y < -1e-4f))
        {
            // Without a downward pull there is no arc to fly: go straight.
            CalculateDirectTrajectory();
            return;
        }
        if (horizontal < _verticalJumpDistance)
        {
            CalculateVerticalJump(start, end, gravity.Y, timeStep);
            return;
        }

        _jumpAngle = AngleClamp(_jumpAngle, elevation);
        float theta = _jumpAngle * (3.1415927f / 180f);
        float cos = MathF.Cos(theta);
        float denominator = cos * cos * 2f * (d.Y - horizontal * MathF.Tan(theta));
        float velocity = MathF.Sqrt(MathF.Abs(horizontal * (gravity.Y * horizontal) / denominator));
        if (!float.IsFinite(velocity))
        {
            CalculateDirectTrajectory();
            return;
        }
        _jumpVelocity = velocity;

        float yaw = MathF.Atan2(d.X, d.Z);
        var launch = new Vector3(cos * MathF.Sin(yaw), MathF.Sin(theta), cos * MathF.Cos(yaw));
        for (int i = 0; i < MaxJumpSamples; i++)
        {
            float t = timeStep * i;
            Vector3 sample = start + velocity * launch * t + 0.5f * gravity * (t * t);
            if (_pathToNext.Count > 0)
            {
                Vector3 last = _pathToNext[^1].Position;
                float a = Vector3.Distance(last, sample);
                float b = Vector3.Distance(last, end);
                float c = Vector3.Distance(sample, end);
                if (EquateWithRange(a, b + c, _arrivalRange))
                {
                    break;
                }
            }
            _pathToNext.Add(new Subpoint(sample));
        }
        _pathToNext.Add(new Subpoint(end));
    }

    /// <summary>
    /// A jump with no horizontal distance: straight up to an apex on the target, or a drop from rest,
    /// sampled at the same pace as a free flight under gravity.
    /// </summary>
    private void CalculateVerticalJump(Vector3 start, Vector3 end, float gravityY, float timeStep)
    {
        float pull = -gravityY;
        float height = end.Y - start.Y;
        float distance = MathF.Abs(height);
        float launchSpeed = height > 0f ? MathF.Sqrt(2f * pull * distance) : 0f;
        float arrival = height > 0f ? launchSpeed / pull : MathF.Sqrt(2f * distance / pull);
        Vector3 direction = MathUtil.SafeNormalize(end - start);
        _jumpAngle = height > 0f ? 90f : -90f;
        _jumpVelocity = launchSpeed;
        for (int i = 0; i < MaxJumpSamples; i++)
        {
            float t = timeStep * i;
            if (i > 0 && t >= arrival)
            {
                break;
            }
            float covered = height > 0f ? launchSpeed * t - 0.5f * pull * t * t : 0.5f * pull * t * t;
            _pathToNext.Add(new Subpoint(start + direction * covered));
        }
        _pathToNext.Add(new Subpoint(end));
    }

    /// <summary>
    /// The launch angle from the requested one and the elevation of the target (degrees, negative
    /// below): at least <see cref="MinJumpClearance"/> above the line to the target, at most
    /// <see cref="MaxJumpAngle"/> unless the lower bound is higher, and always short of vertical.
    /// </summary>
    internal static float AngleClamp(float value, float elevation)
    {
        // Toward a target almost overhead the clearance shrinks, so the launch stays below 90 degrees.
        float lower = elevation + MathF.Min(MinJumpClearance, (90f - elevation) * 0.5f);
        if (value < lower)
        {
            return lower;
        }
        return value > MaxJumpAngle ? MathF.Max(MaxJumpAngle, lower) : value;
    }

    private Vector3 PhysicsGravity => Host.Physics.Gravity;

    internal static bool EquateWithRange(float comparedValue, float rangeValue, float range) =>
        rangeValue - range < comparedValue && comparedValue < rangeValue + range;
}
