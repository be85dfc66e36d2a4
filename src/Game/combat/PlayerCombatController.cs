using Foamstrike.Engine.Core;
using Foamstrike.Enemies;
using Foamstrike.Flow;

namespace Foamstrike.Combat;

/// <summary>
/// The player's side of a fight: takes a waypoint's targets when its stretch begins, wakes them,
/// announces the fight's start and its end when no enemy is left, and turns pointer presses into
/// firing of the one active weapon between the start of the game and victory or defeat.
/// </summary>
public sealed class PlayerCombatController : Behaviour
{
    private const string _noActiveWeaponText = "Нет ни одного активного оружия.";

    /// <summary>The character's weapons, one object each; exactly one is expected to be active.</summary>
    [Designer]
    private Weapon[] _weapons = Array.Empty<Weapon>();

    /// <summary>The character, handed to targets that react to him.</summary>
    [Designer]
    private Player? _player;

    private Weapon? _weapon;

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

    /// <summary>The active weapon, chosen once before the first frame; none when no weapon object was active.</summary>
    public Weapon? ActiveWeapon => _weapon;

    protected override void OnFirstFrame()
    {
        EventsManager? hub = EventsManager.Instance;
        SubscribeUntilDestroyed(hub, h => h.OnEnemyDie += EnemyDeath, h => h.OnEnemyDie -= EnemyDeath);
        SubscribeUntilDestroyed(hub, h => h.OnDefeat += DisableAttacks, h => h.OnDefeat -= DisableAttacks);
        SubscribeUntilDestroyed(hub, h => h.OnVictory += DisableAttacks, h => h.OnVictory -= DisableAttacks);
        SubscribeUntilDestroyed(hub, h => h.OnStartGame += EnableAttack, h => h.OnStartGame -= EnableAttack);
        _weapon = GetActiveWeapon();
    }

    protected override void OnUpdate()
    {
        if (_weapon is null)
        {
            return;
        }
        // A press and its release in one frame: the press now, the release comes a frame later.
        if (_ableToShoot && Host.Pointer.Pressed)
        {
            _weapon.Firing(true);
            return;
        }
        if (_weapon.IsFiring && Host.Pointer.Released)
        {
            _weapon.Firing(false);
        }
    }

    /// <summary>Starts a fight with this list (kept, not copied): each target reacts, each enemy rushes.</summary>
    public void SetTargets(List<Target> targets)
    {
        if (targets is null)
        {
            return;
        }
        _targets = targets;
        // Walk a snapshot of the count: a reaction may not remove entries, but a death would.
        for (int i = 0; i < targets.Count; i++)
        {
            Target target = targets[i];
            if (target is ICallReaction reaction && _player is not null)
            {
                reaction.CallReaction(_player);
            }
            if (target is Enemy enemy)
            {
                enemy.CallRush(Node.Position);
            }
        }
        OnCombatStart?.Invoke();
    }

    /// <summary>Whether an enemy remains among the targets. The dead have already left the list.</summary>
    public bool HaveEnemies()
    {
        foreach (Target target in _targets)
        {
            if (target is Enemy)
            {
                return true;
            }
        }
        return false;
    }

    private Weapon? GetActiveWeapon()
    {
        foreach (Weapon weapon in _weapons)
        {
            if (weapon is not null && weapon.SceneObject.ActiveSelf)
            {
                return weapon;
            }
        }
        Host.Log.Warning(_noActiveWeaponText);
        return null;
    }

    private void EnemyDeath(bool addToCounter)
    {
        if (HaveEnemies())
        {
            return;
        }
        OnCombatEnd?.Invoke();
    }

    private void DisableAttacks()
    {
        _ableToShoot = false;
        _weapon?.Firing(false);
    }

    private void EnableAttack() => _ableToShoot = true;
}
