using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Routines;
using Foamstrike.Enemies;
using Foamstrike.Flow;

namespace Foamstrike.Foams;

/// <summary>
/// A foam blob: grows and stays on the body part it hit until thrown off as crumbles, or lies on an
/// obstacle, shrinks away and catches a leg that touches it first. Pooled; placed by the impact handler.
/// </summary>
public sealed class Foam : Behaviour, IContactHandler
{
    private const string _noCrumblesText = "Нет пула крошек пены: пена исчезает без следа.";

    /// <summary>The visible mesh child, scaled and spun by the blob; its designed scale is the full size.</summary>
    [Designer]
    private Node? _meshTransform;

    [Designer]
    private Rigidbody? _rigidbody;

    /// <summary>growth over progress 0..1: 0 attached size, 1 full size</summary>
    [Designer]
    private Curve? _increasingFoamCurve;

    /// <summary>shrink over progress 0..1: 1 attached size, 0 nothing</summary>
    [Designer]
    private Curve? _decreasingFoamCurve;

    private Vector3 _defaultMeshScale = Vector3.One;
    private Vector3 _attachedMeshScale = Vector3.One;
    private Vector3 _attachNormal = Vector3.UnitZ;
    private bool _isInitialized;
    private bool _onObstacle;
    private CustomCoroutine<float>? _appearing;
    private CustomCoroutine<float, float>? _disappearing;
    private readonly Dictionary<float, WaitSeconds> _delays = new();
    private Scaling? _growing;
    private Scaling? _shrinking;

    public bool OnObstacle => _onObstacle;

    public Vector3 AttachNormal => _attachNormal;

    public Vector3 DefaultMeshScale => _defaultMeshScale;

    public Node? MeshTransform => _meshTransform;

    public bool IsAppearing => _appearing?.IsProcessing ?? false;

    public bool IsDisappearing => _disappearing?.IsProcessing ?? false;

    /// <summary>Shows the blob where it stands, at the start size, on an obstacle or on a body part.</summary>
    public void Attach(float startScale, Vector3 normal, bool obstacle)
    {
        if (!_isInitialized)
        {
            Initialize();
            _isInitialized = true;
        }
        _attachNormal = normal;
        _attachedMeshScale = new Vector3(startScale);
        if (_meshTransform is not null)
        {
            _meshTransform.LocalScale = _attachedMeshScale;
            _meshTransform.LocalRotation = Host.Random.Rotation();
        }
        SceneObject.SetActive(true);
        _onObstacle = obstacle;
        if (_rigidbody is null)
        {
            return;
        }
        if (obstacle)
        {
            // Still, yet in contact with whatever walks into it.
            _rigidbody.IsKinematic = false;
            _rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        }
        else
        {
            _rigidbody.IsKinematic = true;
            _rigidbody.Constraints = RigidbodyConstraints.None;
        }
    }

    public void Appear(float scalingSpeed) => _appearing?.Start(scalingSpeed);

    public void Disappear(float scalingSpeed, float delay) => _disappearing?.Start(scalingSpeed, delay);

    /// <summary>The blob crumbles off: a crumble effect in its place, facing along the impact normal.</summary>
    public void ThrowOff()
    {
        ParticleEmitter? crumbles = EventsManager.Instance?.CallFoamCrumblesEffect();
        if (crumbles is null)
        {
            Host.Log.Warning(_noCrumblesText);
        }
        else
        {
            crumbles.Node.SetPositionAndRotation(Node.Position, MathUtil.LookRotation(_attachNormal, Vector3.UnitY));
            crumbles.SceneObject.SetActive(true);
        }
        SceneObject.SetActive(false);
    }

    /// <summary>A leg walked into an obstacle blob: it sticks at its present size and counts as a hit.</summary>
    public void OnContactEnter(Contact contact)
    {
        if (!_onObstacle)
        {
            return;
        }
        BodyPart? part = contact.OtherObject.GetComponent<BodyPart>();
        if (part is null || !part.IsThatType(BodyPartType.Leg))
        {
            return;
        }
        Node.SetParent(part.Node, keepWorldPlacement: true);
        float s = _meshTransform?.LocalScale.X ?? 1f;
        Attach(s, Vector3.UnitZ, false);
        _disappearing?.Stop();
        part.Hit(this);
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = true;
            _rigidbody.Constraints = RigidbodyConstraints.None;
        }
    }

    public void OnContactExit(Contact contact)
    {
    }

    protected override void OnDeactivate()
    {
        _appearing?.Stop();
        _disappearing?.Stop();
    }

    // Made when the pooled blob is made (at load), so its first landing in play allocates nothing.
    protected override void OnCreate()
    {
        if (!_isInitialized)
        {
            Initialize();
            _isInitialized = true;
        }
    }

    private void Initialize()
    {
        _appearing = new CustomCoroutine<float>(this, Appearing);
        _disappearing = new CustomCoroutine<float, float>(this, Disappearing);
        _growing = new Scaling(this, shrink: false);
        _shrinking = new Scaling(this, shrink: true);
        if (_meshTransform is not null)
        {
            _defaultMeshScale = _meshTransform.LocalScale;
        }
    }

    private void Increase(float normalizedTime)
    {
        if (_meshTransform is null)
        {
            return;
        }
        float k = Math.Clamp(_increasingFoamCurve?.Evaluate(normalizedTime) ?? normalizedTime, 0f, 1f);
        _meshTransform.LocalScale = _attachedMeshScale + (_defaultMeshScale - _attachedMeshScale) * k;
    }

    private void Decrease(Vector3 startScale, float normalizedTime)
    {
        if (_meshTransform is null)
        {
            return;
        }
        float k = Math.Clamp(_decreasingFoamCurve?.Evaluate(normalizedTime) ?? 1f - normalizedTime, 0f, 1f);
        _meshTransform.LocalScale = startScale * k;
    }

    // The two routines are objects of the blob's own, begun again at each start: a pooled blob
    // that lands and shrinks over and over allocates nothing for them.
    private IEnumerator<object?> Appearing(float scalingSpeed) => (_growing ??= new Scaling(this, shrink: false)).Begin(scalingSpeed, 0f);

    private IEnumerator<object?> Disappearing(float scalingSpeed, float delay) => (_shrinking ??= new Scaling(this, shrink: true)).Begin(scalingSpeed, delay);

    /// <summary>
    /// Growing: each frame the progress moves on by speed × frame time and the blob grows along its
    /// curve, up to full size. Shrinking: after the delay the blob shrinks from its attached size
    /// to nothing, then switches itself off. Each stops the other as it starts its change.
    /// </summary>
    private sealed class Scaling : IEnumerator<object?>
    {
        private readonly Foam _foam;
        private readonly bool _shrink;
        private float _speed;
        private float _delay;
        private float _progress;
        private int _step;

        public Scaling(Foam foam, bool shrink)
        {
            _foam = foam;
            _shrink = shrink;
        }

        public object? Current { get; private set; }

        object? System.Collections.IEnumerator.Current => Current;

        public Scaling Begin(float speed, float delay)
        {
            _speed = speed;
            _delay = delay;
            _progress = 0f;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            Current = null;
            switch (_step)
            {
                case 0 when _shrink:
                    _step = 1;
                    Current = _foam.DelayOf(_delay);
                    return true;
                case 0:
                case 1:
                    _step = 2;
                    (_shrink ? _foam._appearing : (CustomCoroutineBase?)_foam._disappearing)?.Stop();
                    return true;
                case 2:
                    _progress += _speed * _foam.Host.Time.DeltaTime;
                    if (_shrink)
                    {
                        _foam.Decrease(_foam._attachedMeshScale, _progress);
                    }
                    else
                    {
                        _foam.Increase(_progress);
                    }
                    if (_progress < 1f)
                    {
                        return true;
                    }
                    _step = 3;
                    if (_shrink)
                    {
                        _foam.SceneObject.SetActive(false);
                    }
                    else
                    {
                        _foam.Increase(1f);
                    }
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _step = 3;
    }

    // The delays come from a handful of callers' constants: one cached wait each.
    private WaitSeconds DelayOf(float delay)
    {
        if (!_delays.TryGetValue(delay, out WaitSeconds? wait))
        {
            wait = new WaitSeconds(delay);
            _delays[delay] = wait;
        }
        return wait;
    }
}
