using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Enemies;

/// <summary>
/// The small enemy's charge: goes off at once when it reaches the character or after a random delay
/// when it dies, knocking down every enemy whose own collider is in range.
/// </summary>
public sealed class Explosives : Behaviour
{
    [Designer]
    private ParticleEmitter? _explosionEffect;

    /// <summary>layers the blast looks at</summary>
    [Designer]
    private int _targetsLayer = Layers.AllLayers;

    /// <summary>world units</summary>
    [Designer(Min = 0)]
    private float _explosionRadius = 5f;

    [Designer(Min = 0)]
    private float _explosionForce = 100f;

    /// <summary>seconds</summary>
    [Designer(Min = 0)]
    private float _minExplosionDelay = 0.3f;

    /// <summary>seconds</summary>
    [Designer(Min = 0)]
    private float _maxExplosionDelay = 0.7f;

    private Collider[] _explodedTargets = new Collider[10];
    private CustomCoroutine<float>? _exploding;

    public float ExplosionDelay => Host.Random.Range(_minExplosionDelay, _maxExplosionDelay);

    public float ExplosionRadius => _explosionRadius;

    /// <summary>Blasts so far (a charge blasts at most once per arming).</summary>
    public int BlastCount { get; private set; }

    protected override void OnCreate()
    {
        // A copied charge must not share its template's query buffer.
        _explodedTargets = new Collider[10];
        _exploding = new CustomCoroutine<float>(this, Exploding);
    }

    /// <summary>Arms the charge (a second call restarts the wait): at once, or after a random delay.</summary>
    public void Explode(bool explodeInstantly)
    {
        if (_exploding is null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        _exploding.Start(explodeInstantly ? 0f : ExplosionDelay);
    }

    private IEnumerator<object?> Exploding(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitSeconds(delay);
        }
        else
        {
            yield return null;
        }
        System.Numerics.Vector3 position = Node.Position;
        if (_explosionEffect is not null)
        {
            _explosionEffect.Node.Position = position;
            _explosionEffect.Play();
        }
        int found = Host.Physics.OverlapSphere(position, _explosionRadius, _explodedTargets, _targetsLayer);
        BlastCount++;
        for (int i = 0; i < found; i++)
        {
            Enemy? enemy = _explodedTargets[i]?.SceneObject.GetComponent<Enemy>();
            enemy?.ExplosionShockwave(_explosionRadius, _explosionForce, position);
            _explodedTargets[i] = null!;
        }
        SceneObject.SetActive(false);
    }
}
