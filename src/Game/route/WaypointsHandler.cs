using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Flow;

namespace Foamstrike.Route;

/// <summary>
/// Carries the character along the route, stretch by stretch, and raises victory at the last
/// waypoint: the game's main loop during play. Speed and facing come from the locomotion and facing
/// controllers beside it; fights hold the run through the speed alone.
/// </summary>
public sealed class WaypointsHandler : Behaviour
{
    private const string _noStartWaypointError = "Не задан стартовый вейпоинт.";
    private const string _noControllersError = "Не заданы контроллеры движения и поворота персонажа.";

    [Designer]
    private PlayerMovementController? _movementController;

    [Designer]
    private PlayerRotateController? _rotateController;

    [Designer]
    private PlayerCombatController? _attackController;

    [Designer(Required = true)]
    private Waypoint? _startWaypoint;

    private Waypoint? _currentWaypoint;
    private CustomCoroutine? _movingProcess;
    private bool _endgame;

    /// <summary>The run may proceed: set by the start of the run, cleared by defeat.</summary>
    public bool EnableMovement { get; set; }

    /// <summary>The waypoint whose stretch is being run, or the last one once the route is done.</summary>
    public Waypoint? CurrentWaypoint => _currentWaypoint;

    protected override void OnCreate()
    {
        if (_startWaypoint is null)
        {
            Host.Log.Error(_noStartWaypointError);
            Enabled = false;
            return;
        }
        if (_movementController is null || _rotateController is null)
        {
            Host.Log.Error(_noControllersError);
            Enabled = false;
        }
    }

    protected override void OnFirstFrame()
    {
        EventsManager? hub = EventsManager.Instance;
        SubscribeUntilDestroyed(hub, h => h.OnStartMoving += EnableMovementOnStart, h => h.OnStartMoving -= EnableMovementOnStart);
        SubscribeUntilDestroyed(hub, h => h.OnDefeat += DisableMovement, h => h.OnDefeat -= DisableMovement);
        _movingProcess = new CustomCoroutine(this, Moving);

        Waypoint start = _startWaypoint!;
        Node.Position = start.Position;
        if (start.SpecialLookPoint is not null)
        {
            Vector3 toLook = start.SpecialLookPoint.Position - Node.Position;
            if (!MathUtil.ApproximatelyEqual(toLook, Vector3.Zero))
            {
                Node.Rotation = MathUtil.LookRotation(toLook, Vector3.UnitY);
            }
        }
        else if (start.PathToNext.Count > 1)
        {
            Vector3 along = start.PathToNext[1].Position - start.PathToNext[0].Position;
            if (!MathUtil.ApproximatelyEqual(along, Vector3.Zero))
            {
                Node.Rotation = MathUtil.LookRotation(along, Vector3.UnitY);
            }
        }
        _currentWaypoint = start;
    }

    protected override void OnDestroyed() => _movingProcess?.Stop();

    protected override void OnUpdate()
    {
        if (!EnableMovement || _currentWaypoint is null || _movingProcess is null)
        {
            return;
        }
        if (_currentWaypoint.NextWaypoint is null)
        {
            if (!_endgame)
            {
                _endgame = true;
                EventsManager.Instance?.EnableVictory();
            }
            return;
        }
        if (!_movingProcess.IsProcessing)
        {
            _movingProcess.Start();
        }
    }

    /// <summary>The character stops where he is.</summary>
    [Callable]
    public void DisableMovement()
    {
        EnableMovement = false;
        _movingProcess?.Stop();
    }

    /// <summary>The share of the segment from start to final still ahead of the node.</summary>
    public float GetDistancePercentage(Vector3 startPosition, Vector3 finalPosition) =>
        Vector3.Distance(finalPosition, Node.Position) / Vector3.Distance(finalPosition, startPosition);

    /// <summary>The whole length of a path.</summary>
    public float GetDistance(IReadOnlyList<Subpoint> subpoints)
    {
        float length = 0f;
        for (int i = 1; i < subpoints.Count; i++)
        {
            length += Vector3.Distance(subpoints[i - 1].Position, subpoints[i].Position);
        }
        return length;
    }

    /// <summary>The length of the path still ahead of the node on segment <paramref name="currentIndex"/>.</summary>
    public float GetDistance(IReadOnlyList<Subpoint> subpoints, int currentIndex)
    {
        if (currentIndex + 1 >= subpoints.Count)
        {
            return 0f;
        }
        float length = Vector3.Distance(subpoints[currentIndex + 1].Position, Node.Position);
        for (int i = currentIndex + 2; i < subpoints.Count; i++)
        {
            length += Vector3.Distance(subpoints[i - 1].Position, subpoints[i].Position);
        }
        return length;
    }

    private void EnableMovementOnStart() => EnableMovement = true;

    private IEnumerator<object?> Moving()
    {
        Waypoint w = _currentWaypoint!;
        PlayerMovementController movement = _movementController!;
        IReadOnlyList<Subpoint> path = w.PathToNext;
        float length = GetDistance(path);
        float f = 1f;

        movement.SetMovementAnimations(w);
        if (w.Enemies.Count > 0)
        {
            _attackController?.SetTargets(w.Enemies);
        }
        if (w.Confetti.Count > 0)
        {
            w.LaunchConfetti();
        }
        // The first trap of the stretch points the player at itself while the build hint is new.
        if (w.Traps.Count > 0)
        {
            w.Traps[0]?.CallTutorial();
        }
        w.EnableTraps();

        for (int i = 0; i + 1 < path.Count; i++)
        {
            float s = 1f;
            while (s > 0f)
            {
                movement.CalculateSpeed(w, i, f);
                movement.Move(path[i + 1].Position);
                movement.SetJumpAnims(w, f);
                _rotateController!.Rotate(w, f);
                // A segment of no length gives no number here, which ends it.
                s = GetDistancePercentage(path[i].Position, path[i + 1].Position);
                f = length > 0f ? GetDistance(path, i) / length : 0f;
                yield return null;
            }
        }

        if (w.Traps.Count > 0)
        {
            w.Traps[0]?.StopTutorial();
        }
        _currentWaypoint = w.NextWaypoint;
        if (_currentWaypoint is { NextWaypoint: null })
        {
            movement.StopAnimMovement();
        }
    }
}
