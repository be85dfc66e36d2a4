using Foamstrike.Engine.Core;

namespace Foamstrike.Flow;

/// <summary>On the character's root: whether he is dead, his death, and progress on victory.</summary>
public sealed class Player : Behaviour
{
    private bool _isDead;

    public bool IsDead => _isDead;

    protected override void OnFirstFrame() =>
        SubscribeUntilDestroyed(EventsManager.Instance, hub => hub.OnVictory += VictoryActions, hub => hub.OnVictory -= VictoryActions);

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
