using Foamstrike.Engine.Core;
using Foamstrike.Enemies;
using Foamstrike.Flow;

namespace Foamstrike.Combat;

/// <summary>
/// The player's side of a fight: takes a waypoint's targets when its stretch begins, wakes them,
/// and announces the fight's start and its end when no enemy is left. The route runner hands it
/// the targets; firing is allowed from the start of the game to victory or defeat.
/// </summary>
public sealed class PlayerCombatController : Behaviour
{
    /// <summary>The character, handed to targets that react to him.</summary>
    [Designer]
    private Player? _player;

    private bool _ableToShoot;

    // The very list last handed over, shared with the waypoint and its targets: it shrinks as they die.
    private List<Target> _targets = new();

    /// <summary>Raised when a fight's targets have been taken.</summary>
    public event Action? OnCombatStart;

    /// <summary>Raised when a death report finds no enemy left among the targets.</summary>
    public event Action? OnCombatEnd;

    public int TargetsCount => _targets.Count;

    /// <summary>The fight's targets as they stand (the dead have left), to read; the list is the fight's own.</summary>
    public IReadOnlyList<Target> Targets => _targets;

    public bool AbleToShoot => _ableToShoot;

    protected override void OnFirstFrame()
    {
        EventsManager? hub = EventsManager.Instance;
        SubscribeUntilDestroyed(hub, h => h.OnEnemyDie += EnemyDeath, h => h.OnEnemyDie -= EnemyDeath);
        SubscribeUntilDestroyed(hub, h => h.OnDefeat += DisableAttacks, h => h.OnDefeat -= DisableAttacks);
        SubscribeUntilDestroyed(hub, h => h.OnVictory += DisableAttacks, h => h.OnVictory -= DisableAttacks);
        SubscribeUntilDestroyed(hub, h => h.OnStartGame += EnableAttack, h => h.OnStartGame -= EnableAttack);
    }

    /// <summary>Starts a fight with this list (kept, not copied).</summary>
    public void SetTargets(List<Target> targets)
    {
        if (targets is null)
        {
            return;
        }
        _targets = targets;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is ICallReaction reaction && _player is not null)
            {
                reaction.CallReaction(_player);
            }
        }
        OnCombatStart?.Invoke();
    }

    /// <summary>Whether an enemy remains among the targets. The dead have already left the list.</summary>
    public bool HaveEnemies()
    {
        foreach (Target target in _targets)
        {
            // Every living target is a character; the bridge is not.
            if (target is Character)
            {
                return true;
            }
        }
        return false;
    }

    private void EnemyDeath(bool addToCounter)
    {
        if (HaveEnemies())
        {
            return;
        }
        OnCombatEnd?.Invoke();
    }

    private void DisableAttacks() => _ableToShoot = false;

    private void EnableAttack() => _ableToShoot = true;
}
