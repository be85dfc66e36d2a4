using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Route;

namespace Foamstrike.Enemies;

/// <summary>
/// The small enemy's moves: it runs its curved pursuit path subpoint by subpoint, kills the character on
/// contact (or at the path's end) and blows its explosives.
/// </summary>
public sealed class SmallEnemyCombatController : EnemyCombatController
{
    public const string RunParameter = "Run";

    [Designer]
    private EnemyPathHandler? _pathHandler;

    [Designer]
    private Explosives? _explosives;

    private Vector3 _currentSubpointPosition;
    private Vector3 _nextSubpointPosition;
    private int _subpointIndex;
    private readonly float _subpointReachThreshold = 0.2f;
    private float _distanceBetweentSubpoints;

    public int SubpointIndex => _subpointIndex;

    public Vector3 NextSubpointPosition => _nextSubpointPosition;

    public override void Initialize() => base.Initialize();

    public override void Rush()
    {
        _animator?.SetBool(RunParameter, true);
        _animator?.SetFloat(SpeedParameter, RushSpeed);
        _toRush = true;
        GetSubpointsPositions();
    }

    public override void Rushing()
    {
        if (_isAttaking || _target is null)
        {
            return;
        }
        // Before the rush the distance is 0 and the ratio never falls below the threshold.
        float ratio = Vector3.Distance(Node.Position, _nextSubpointPosition) / _distanceBetweentSubpoints;
        if (ratio < _subpointReachThreshold)
        {
            if (_pathHandler is null || _pathHandler.GetSubpoint(_subpointIndex + 2) is null)
            {
                Attack();
                return;
            }
            _subpointIndex++;
            GetSubpointsPositions();
        }
        Vector3 d = Flat(_nextSubpointPosition - Node.Position);
        Steer(d, 10f);
        if (!MayAttack())
        {
            return;
        }
        if (Vector3.Distance(Node.Position, _target.Node.Position) < _attackRange)
        {
            Attack();
        }
    }

    /// <summary>Contact: the character dies and the charge goes off at once.</summary>
    public override void Attack()
    {
        _target?.Die();
        _isAttaking = true;
        MakeKinematic();
        _explosives?.Explode(true);
    }

    public override void StopCombat()
    {
        _target = null;
        _animator?.SetBool(RunParameter, false);
        MakeKinematic();
    }

    /// <summary>Death arms the charge with a random delay.</summary>
    public void DeathExplosion() => _explosives?.Explode(false);

    private void GetSubpointsPositions()
    {
        Subpoint? current = _pathHandler?.GetSubpoint(_subpointIndex);
        Subpoint? next = _pathHandler?.GetSubpoint(_subpointIndex + 1);
        if (current is null || next is null)
        {
            return;
        }
        float height = Node.Position.Y;
        _currentSubpointPosition = current.Value.Position with { Y = height };
        _nextSubpointPosition = next.Value.Position with { Y = height };
        _distanceBetweentSubpoints = Vector3.Distance(_currentSubpointPosition, _nextSubpointPosition);
    }
}
