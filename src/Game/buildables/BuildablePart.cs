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
    private Tween? _growth;
    private Tween? _slide;
    private Tween? _shrink;
    private WaitSeconds? _shrinkDelay;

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
        _growth = new Tween(this, TweenKind.Grow);
        _slide = new Tween(this, TweenKind.Slide);
        _shrink = new Tween(this, TweenKind.Shrink);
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

    // The three runs are objects of the part's own, made with it and begun again at each start,
    // so a part that starts building in the middle of a fight allocates nothing for them.
    private IEnumerator<object?> Appearing() => _growth!.Begin(null);

    private IEnumerator<object?> Placing() => _slide!.Begin(null);

    private IEnumerator<object?> Disappearing(float delay)
    {
        if (_shrinkDelay is null || _shrinkDelay.Seconds != delay)
        {
            _shrinkDelay = new WaitSeconds(delay);
        }
        return _shrink!.Begin(_shrinkDelay);
    }

    private enum TweenKind
    {
        Grow,
        Slide,
        Shrink,
    }

    /// <summary>
    /// Growing to full size, sliding down into place, or (after its wait) shrinking away: each frame
    /// the time moves on by the frame time and the part follows its curve, until the ratio reaches
    /// the end (1, or 0.95 for the shrink, which switches the part off whatever scale it reached).
    /// </summary>
    private sealed class Tween : IEnumerator<object?>
    {
        private readonly BuildablePart _part;
        private readonly TweenKind _kind;
        private Wait? _delay;
        private Vector3 _start;
        private float _timer;
        private float _ratio;
        private int _step;

        public Tween(BuildablePart part, TweenKind kind)
        {
            _part = part;
            _kind = kind;
        }

        public object? Current { get; private set; }

        object? System.Collections.IEnumerator.Current => Current;

        public Tween Begin(Wait? delay)
        {
            _delay = delay;
            _timer = 0f;
            _ratio = 0f;
            _step = delay is null ? 1 : 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            Current = null;
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = _delay;
                    return true;
                case 1:
                    _start = _kind == TweenKind.Slide ? _part.Node.LocalPosition : _part.Node.LocalScale;
                    _step = 2;
                    return Advance();
                case 2:
                    if (_ratio < (_kind == TweenKind.Shrink ? 0.95f : 1f))
                    {
                        return Advance();
                    }
                    _step = 3;
                    Finish();
                    return false;
                default:
                    return false;
            }
        }

        private bool Advance()
        {
            BuildablePart p = _part;
            _timer += p.Host.Time.DeltaTime;
            switch (_kind)
            {
                case TweenKind.Grow:
                    _ratio = _timer / p._appearDuration;
                    p.Node.LocalScale = _start + (Vector3.One - _start) * Ease(p._appearCurve, _ratio);
                    break;
                case TweenKind.Slide:
                    _ratio = _timer / p._placingDuration;
                    p.Node.LocalPosition = _start + (p._defaultPosition - _start) * Ease(p._placingCurve, _ratio);
                    break;
                default:
                    _ratio = _timer / p._disappearDuration;
                    p.Node.LocalScale = _start - _start * Ease(p._disappearCurve, _ratio);
                    break;
            }
            Current = Wait.NextFrame;
            return true;
        }

        private void Finish()
        {
            BuildablePart p = _part;
            switch (_kind)
            {
                case TweenKind.Grow:
                    p.Node.LocalScale = Vector3.One;
                    p._placing?.Start();
                    break;
                case TweenKind.Slide:
                    p.Node.LocalPosition = p._defaultPosition;
                    p._state = BridgeShardState.Enabled;
                    p.OnEnabled?.Invoke();
                    break;
                default:
                    p.SceneObject.SetActive(false);
                    break;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _step = 3;
    }
}
