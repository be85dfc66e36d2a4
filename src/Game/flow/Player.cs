using Foamstrike.Engine.Core;

namespace Foamstrike.Flow;

/// <summary>On the character's root: whether he is dead, his death, and progress on victory.</summary>
public sealed class Player : Behaviour
{
    private bool _isDead;
    private EventsManager? _events;

    public bool IsDead => _isDead;

    protected override void OnFirstFrame()
    {
        _events = EventsManager.Instance;
        if (_events is not null)
        {
            _events.OnVictory += VictoryActions;
        }
    }

    protected override void OnDestroyed()
    {
        if (_events is not null)
        {
            _events.OnVictory -= VictoryActions;
            _events = null;
        }
    }

    /// <summary>Called by the enemy's strike. A second strike on a dead character changes nothing.</summary>
    public void Die()
    {
        if (_isDead)
        {
            return;
        }
        _isDead = true;
        EventsManager.Instance?.EnableDefeat();
    }

    public void VictoryActions() => LevelManager.Instance?.SaveProgress();
}
