namespace Foamstrike.Enemies;

/// <summary>A living target: the base of the enemies.</summary>
public abstract class Character : Target
{
    public override void Init()
    {
    }

    public override void Die() => base.Die();
}
