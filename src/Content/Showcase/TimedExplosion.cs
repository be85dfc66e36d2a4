using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Content.Showcase;

/// <summary>
/// A blast at its node: after a delay (and then every interval, when one is set) it finds the bodies
/// within its radius and pushes each once with an explosion force, and fires a particle burst.
/// </summary>
/// <remarks>Counts in physics steps, so a blast lands on the same step in every run of a seed.</remarks>
public sealed class TimedExplosion : Behaviour
{
    /// <summary>seconds before the first blast</summary>
    [Designer(Min = 0)]
    private float _delay = 2f;

    /// <summary>seconds between blasts; 0 for a single blast</summary>
    [Designer(Min = 0)]
    private float _interval;

    /// <summary>world units; nothing beyond it is pushed</summary>
    [Designer(Min = 0.01)]
    private float _radius = 4f;

    /// <summary>strength at the centre (N·s for an impulse), falling linearly to none at the radius</summary>
    [Designer(Min = 0)]
    private float _force = 10f;

    /// <summary>world units the apparent centre sits below the node, so bodies fly up as well as out</summary>
    [Designer]
    private float _upwardsModifier = 1f;

    [Designer]
    private ForceMode _forceMode = ForceMode.Impulse;

    /// <summary>layers whose bodies the blast pushes</summary>
    [Designer]
    private int _layerMask = Layers.AllLayers;

    /// <summary>the emitter that bursts at each blast (none for no burst)</summary>
    [Designer]
    private ParticleEmitter? _burst;

    /// <summary>particles of one burst</summary>
    [Designer(Min = 0, Max = 10000)]
    private int _burstCount = 80;

    /// <summary>the most colliders one blast looks at; further ones are not pushed</summary>
    [Designer(Min = 1, Max = 4096)]
    private int _maxColliders = 256;

    private Collider[] _hits = [];
    private Rigidbody?[] _pushed = [];
    private float _untilNext;
    private bool _done;

    /// <summary>seconds before the first blast</summary>
    public float Delay { get => _delay; set => _delay = MathF.Max(0f, value); }

    /// <summary>seconds between blasts; 0 for a single blast</summary>
    public float Interval { get => _interval; set => _interval = MathF.Max(0f, value); }

    /// <summary>world units</summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(0.01f, value); }

    public float Force { get => _force; set => _force = MathF.Max(0f, value); }

    /// <summary>Blasts so far.</summary>
    public int Detonations { get; private set; }

    /// <summary>Bodies the last blast pushed.</summary>
    public int LastPushedCount { get; private set; }

    protected override void OnCreate()
    {
        _hits = new Collider[_maxColliders];
        _pushed = new Rigidbody?[_maxColliders];
    }

    protected override void OnActivate()
    {
        _untilNext = _delay;
        _done = false;
    }

    protected override void OnPhysicsStep()
    {
        if (_done)
        {
            return;
        }
        _untilNext -= Host.Time.FixedDeltaTime;
        if (_untilNext > 1e-5f)
        {
            return;
        }
        Detonate();
        if (_interval > 0f)
        {
            _untilNext += _interval;
        }
        else
        {
            _done = true;
        }
    }

    /// <summary>Blasts now: pushes every body within the radius once and fires the burst.</summary>
    [Callable]
    public void Detonate()
    {
        if (!IsLive)
        {
            return;
        }
        Vector3 center = Node.Position;
        int count = Host.Physics.OverlapSphere(center, _radius, _hits, _layerMask, QueryTriggers.Ignore);
        int pushed = 0;
        for (int i = 0; i < count; i++)
        {
            Rigidbody? body = _hits[i].AttachedRigidbody;
            _hits[i] = null!;
            // A body with several colliders is pushed once.
            if (body is null || body.IsKinematic || Contains(body, pushed))
            {
                continue;
            }
            _pushed[pushed++] = body;
            body.AddExplosionForce(_force, center, _radius, _upwardsModifier, _forceMode);
        }
        Array.Clear(_pushed, 0, pushed);
        LastPushedCount = pushed;
        Detonations++;
        if (_burst is { IsLive: true } && _burstCount > 0)
        {
            _burst.Emit(_burstCount);
        }
    }

    private bool Contains(Rigidbody body, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(_pushed[i], body))
            {
                return true;
            }
        }
        return false;
    }
}
