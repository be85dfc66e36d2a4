namespace Foamstrike.Enemies;

/// <summary>The small runner: an enemy that arms its explosives when it dies.</summary>
public sealed class SmallEnemy : Enemy
{
    public override void Die()
    {
        if (IsDead)
        {
            return;
        }
        base.Die();
        (AttackController as SmallEnemyCombatController)?.DeathExplosion();
    }
}
