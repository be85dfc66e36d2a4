using Foamstrike.Engine.Core;

namespace Foamstrike.Enemies;

/// <summary>
/// Anything that must be defeated before the run goes on. Its group is the list of targets of the
/// waypoint where it fights: the waypoint hands over that very list, and a dying target leaves it.
/// </summary>
public class Target : Behaviour
{
    private List<Target> _targetsGroup = new();
    private bool _isDead;

    public List<Target> TargetsGroup => _targetsGroup;

    public bool IsDead => _isDead;

    /// <summary>Joins a shared group list (kept, not copied).</summary>
    public void SetGroupList(List<Target> group)
    {
        if (group is not null)
        {
            _targetsGroup = group;
        }
    }

    /// <summary>Set-up of the target's own parts, before its first frame.</summary>
    public virtual void Init()
    {
    }

    public virtual void Die() => _isDead = true;

    protected override void OnFirstFrame() => Init();
}
