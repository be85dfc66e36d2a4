using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Routines;
using Foamstrike.Enemies;

namespace Foamstrike.Buildables;

/// <summary>The barrel: once built it goes off after a delay, killing and flinging the enemies around it, and blows itself apart.</summary>
public sealed class BarrelTrap : Trap
{
    /// <summary>How many colliders one blast can reach.</summary>
    public const int BufferSize = 10;

    [Designer]
    private ParticleEmitter? _explosionEffect;

    /// <summary>Layers searched for enemies.</summary>
    [Designer]
    private int _enemyLayer;

    /// <summary>world units, of the search and of both blasts</summary>
    [Designer(Min = 0)]
    private float _explosionRadius = 8f;

    [Designer(Min = 0)]
    private float _explosionForce = 5000f;

    /// <summary>seconds from firing to the blast</summary>
    [Designer(Min = 0)]
    private float _explosionDelay = 1f;

    private Collider[] _explodedEnemies = new Collider[BufferSize];

    /// <summary>Blasts so far: one per barrel.</summary>
    public int BlastCount { get; private set; }

    public float ExplosionRadius => _explosionRadius;

    protected override void OnCreate()
    {
        // A copied barrel must not share its template's query buffer.
        _explodedEnemies = new Collider[BufferSize];
    }

    public override void EnableTrap()
    {
        if (!TryFire())
        {
            return;
        }
        base.EnableTrap();
        StartRoutine(Explosion());
    }

    private IEnumerator<object?> Explosion()
    {
        yield return new WaitSeconds(_explosionDelay);
        _explosionEffect?.Play();
        Vector3 position = Node.Position;
        int count = Host.Physics.OverlapSphere(position, _explosionRadius, _explodedEnemies, _enemyLayer);
        BlastCount++;
        for (int i = 0; i < count; i++)
        {
            // Each collider counts on its own: a body with two in range is thrown twice (and killed once).
            Enemy? enemy = _explodedEnemies[i]?.SceneObject.GetComponent<Enemy>();
            _explodedEnemies[i] = null!;
            if (enemy is null)
            {
                continue;
            }
            bool alive = !enemy.IsDead;
            enemy.ExplosionShockwave(_explosionRadius, _explosionForce, position);
            if (alive && enemy.IsDead)
            {
                CountKill();
            }
        }
        _buildable?.Shatter(true, 2f);
        _buildable?.ExplodeShards(_explosionRadius, _explosionForce, 0f, position);
    }
}
