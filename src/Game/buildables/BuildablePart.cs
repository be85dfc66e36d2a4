using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Buildables;

/// <summary>
/// One piece of a structure, a direct child of its shattered parent: grows out of thin air above its
/// place, slides down into it and says so; after a shatter it falls under physics and shrinks away.
/// Driven by its <see cref="Buildable"/>.
/// </summary>
public sealed class BuildablePart : Behaviour
{
    /// <summary>Local offset above its place at which the part grows before sliding down.</summary>
    [Designer]
    private Vector3 _appearOffset = new(0f, 0.6f, 0f);

    /// <summary>seconds</summary>
    [Designer(Min = 0.001)]
    private float _appearDuration = 1f;

    /// <summary>seconds</summary>
    [Designer(Min = 0.001)]
    private float _placingDuration = 1f;

    [Designer]
    private Curve? _appearCurve = Curve.EaseInOut();

    [Designer]
    private Curve? _placingCurve = Curve.EaseInOut();

    /// <summary>seconds</summary>
    [Designer(Min = 0.001)]
    private float _disappearDuration = 1f;

    [Designer]
    private Curve? _disappearCurve = Curve.EaseInOut();

    /// <summary>metres per second, the most speed a blast leaves on the part, so pieces land a few metres off</summary>
    [Designer(Min = 0)]
    private float _maxBlastSpeed = 8f;

    private Rigidbody? _rigidbody;
    private Renderer? _renderer;
    private Vector3 _defaultPosition;
    private BridgeShardState _state = BridgeShardState.Disabled;
    private CustomCoroutine<float>? _disappearing;
    private CustomCoroutine? _appearing;
    private CustomCoroutine? _placing;

    /// <summary>Raised when the part has settled in place.</summary>
    public event Action? OnEnabled;

    public BridgeShardState State => _state;

    /// <summary>The part's place in the structure, its local position on creation.</summary>
    public Vector3 DefaultPosition => _defaultPosition;

    public Rigidbody? Rigidbody => _rigidbody;

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _renderer = GetComponent<Renderer>();
        _defaultPosition = Node.LocalPosition;
        _disappearing = new CustomCoroutine<float>(this, Disappearing);
        _appearing = new CustomCoroutine(this, Appearing);
        _placing = new CustomCoroutine(this, Placing);
    }

    /// <summary>Starts building this part: it grows above its place, then slides down into it.</summary>
    public void Enable()
    {
        Node.LocalScale = Vector3.Zero;
        Node.LocalPosition += _appearOffset;
        _state = BridgeShardState.Enabling;
        if (_renderer is not null)
        {
            _renderer.Enabled = true;
        }
        _appearing?.Start();
    }

    /// <summary>Shrinks the part away after the delay (seconds) and switches it off.</summary>
    public void Disable(float delay) => _disappearing?.Start(delay);

    /// <summary>For designer-wired action lists: physics moves the part, or it holds its place.</summary>
    [Callable]
    public void UsePhysics(bool value)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = !value;
        }
    }

    /// <summary>An instantaneous explosion impulse on the part's body, its speed capped.</summary>
    public void Explode(float radius, float force, float upwardModifier, Vector3 explosionPosition)
    {
        if (_rigidbody is null)
        {
            return;
        }
        _rigidbody.AddExplosionForce(force, explosionPosition, radius, upwardModifier, ForceMode.Impulse);
        Vector3 v = _rigidbody.Velocity;
        float speed = v.Length();
        if (speed > _maxBlastSpeed)
        {
            _rigidbody.Velocity = v * (_maxBlastSpeed / speed);
        }
    }

    private static float Ease(Curve? curve, float ratio) => Math.Clamp(curve?.Evaluate(ratio) ?? ratio, 0f, 1f);

    private IEnumerator<object?> Appearing()
    {
        Vector3 start = Node.LocalScale;
        Vector3 final = Vector3.One;
        float timer = 0f;
        float ratio;
        do
        {
            timer += Host.Time.DeltaTime;
            ratio = timer / _appearDuration;
            Node.LocalScale = start + (final - start) * Ease(_appearCurve, ratio);
            yield return Wait.NextFrame;
        }
        while (ratio < 1f);
        Node.LocalScale = Vector3.One;
        _placing?.Start();
    }

    private IEnumerator<object?> Placing()
    {
        Vector3 start = Node.LocalPosition;
        Vector3 final = _defaultPosition;
        float timer = 0f;
        float ratio;
        do
        {
            timer += Host.Time.DeltaTime;
            ratio = timer / _placingDuration;
            Node.LocalPosition = start + (final - start) * Ease(_placingCurve, ratio);
            yield return Wait.NextFrame;
        }
        while (ratio < 1f);
        Node.LocalPosition = _defaultPosition;
        _state = BridgeShardState.Enabled;
        OnEnabled?.Invoke();
    }

    private IEnumerator<object?> Disappearing(float delay)
    {
        yield return new WaitSeconds(delay);
        Vector3 start = Node.LocalScale;
        float timer = 0f;
        float ratio;
        do
        {
            timer += Host.Time.DeltaTime;
            ratio = timer / _disappearDuration;
            Node.LocalScale = start - start * Ease(_disappearCurve, ratio);
            yield return Wait.NextFrame;
        }
        // Switched off at 95 % of the time, whatever scale it has reached.
        while (ratio < 0.95f);
        SceneObject.SetActive(false);
    }
}
