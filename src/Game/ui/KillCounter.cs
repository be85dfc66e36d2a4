using System.Globalization;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.UI;
using Foamstrike.Flow;

namespace Foamstrike.UI;

/// <summary>Counts the level's kills from the hub and shows them ("x12") when the menus ask.</summary>
/// <remarks>Its object must be active from the start so it subscribes; the animation keeps it hidden.</remarks>
public sealed class KillCounter : Behaviour
{
    public const string EnableTrigger = "Enable";

    private const string _prefix = "x";

    [Designer]
    private Animator? _animator;

    [Designer]
    private UiText? _counter;

    private int _killedEnemies;

    public int KilledEnemies => _killedEnemies;

    protected override void OnFirstFrame() =>
        SubscribeUntilDestroyed(EventsManager.Instance, h => h.OnEnemyDie += IncreaseKillCount, h => h.OnEnemyDie -= IncreaseKillCount);

    /// <summary>A bridge's completion reports a death that does not count.</summary>
    public void IncreaseKillCount(bool addToCounter)
    {
        if (addToCounter)
        {
            _killedEnemies++;
        }
    }

    /// <summary>Shows the counter; the text is written now, so it holds the kills up to this moment.</summary>
    public void Enable()
    {
        _animator?.SetTrigger(EnableTrigger);
        if (_counter is not null)
        {
            _counter.Text = _prefix + _killedEnemies.ToString(CultureInfo.InvariantCulture);
        }
    }
}
