using Foamstrike.Enemies;
using Foamstrike.Engine.Core;
using Foamstrike.Flow;
using Foamstrike.UI;

namespace Foamstrike.Buildables;

/// <summary>
/// A bridge over a gap: one of its waypoint's fight targets, shown with its bar and hint when the
/// fight begins, and defeated (without counting a kill) once its structure is built.
/// </summary>
public sealed class Bridge : Target, ICallReaction
{
    [Designer]
    private Buildable? _buildable;

    [Designer]
    private TutorialCaller? _tutorialCaller;

    public Buildable? Buildable => _buildable;

    public override void Init()
    {
    }

    public void CallReaction(Player target)
    {
        _buildable?.ManualEnableInfo();
        _tutorialCaller?.EnableTutorial();
    }

    /// <summary>The bridge is built: it leaves the fight's targets.</summary>
    [Callable]
    public void EnableBridge()
    {
        Die();
        _tutorialCaller?.DisableTutorial();
    }

    public override void Die()
    {
        // One report, whenever it comes: a second finish or a finish after the fight changes nothing.
        if (IsDead)
        {
            return;
        }
        base.Die();
        TargetsGroup.Remove(this);
        EventsManager.Instance?.EnemyDeathAction(false);
    }
}
