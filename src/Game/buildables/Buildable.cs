using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.UI;

namespace Foamstrike.Buildables;

/// <summary>
/// A structure built by foam: counts the hits its contact colliders take, starts its parts one share
/// at a time, shakes and fills its bar at every hit, and once the last part has settled swaps them
/// for the finished body and runs its finish actions. A trap may shatter it back into its parts.
/// </summary>
public sealed class Buildable : Behaviour
{
    private const string _noPartsText = "У строения нет ни одной части: его не построить. ";

    /// <summary>Total impact needed to build the structure.</summary>
    [Designer(Min = 0.001)]
    private float _hitPoints = 10f;

    /// <summary>seconds that map onto the shake curve's input 0..1</summary>
    [Designer(Min = 0.001)]
    private float _shakeDuration = 0.5f;

    /// <summary>Local offset of the shaking node that the shake curve's value scales, world units.</summary>
    [Designer]
    private Vector3 _shakeDepth = new(0.1f, 0f, 0f);

    /// <summary>Shake profile over normalised time; a run ends on the first value of 1 or more.</summary>
    [Designer]
    private Curve? _shakeCurve;

    [Designer]
    private Node? _shakingParent;

    /// <summary>The outline shown while the structure is not built.</summary>
    [Designer]
    private SceneObject? _contour;

    /// <summary>The finished structure in one piece.</summary>
    [Designer]
    private SceneObject? _full;

    /// <summary>Parent of the parts: its direct children carry <see cref="BuildablePart"/>.</summary>
    [Designer(Required = true)]
    private SceneObject? _shattered;

    [Designer]
    private PartsOrderingAxis _partsOrderingAxis = PartsOrderingAxis.PositiveZ;

    /// <summary>Played when building completes; may be none.</summary>
    [Designer]
    private ParticleEmitter? _appearEffect;

    [Designer]
    private HitPointsBar? _bar;

    /// <summary>Run once when building completes: what the finished structure fires.</summary>
    [Designer]
    private ActionList _finishBuildingActions = new();

    private List<BuildablePart> _parts = new();
    private Vector3 _defatulShakingParentPostion;
    private float _currentHP;
    private float _hitsPerPart;
    private int _enabledPartsCount;
    private CustomCoroutine? _shaking;
    private Shake? _shake;
    private Action? _checkForEnabledParts;
    private bool _built;

    /// <summary>The parts in build order.</summary>
    public IReadOnlyList<BuildablePart> Parts => _parts;

    /// <summary>Accumulated impact.</summary>
    public float CurrentHitPoints => _currentHP;

    public float HitPoints => _hitPoints;

    /// <summary>The share of the structure built so far, 0..1.</summary>
    public float Progress => Math.Min(_currentHP / _hitPoints, 1f);

    /// <summary>Whether the finished body has replaced the parts.</summary>
    public bool IsBuilt => _built;

    /// <summary>The outline shown while unbuilt (for whoever aims at it).</summary>
    public SceneObject? Contour => _contour;

    public SceneObject? Full => _full;

    public SceneObject? Shattered => _shattered;

    public HitPointsBar? Bar => _bar;

    public ActionList FinishBuildingActions => _finishBuildingActions ??= new ActionList();

    protected override void OnCreate()
    {
        _shaking = new CustomCoroutine(this, Shaking);
        _shake = new Shake(this);
        _checkForEnabledParts = CheckForEnabledParts;
        GetParts();
        SetPartsOrder();
        _hitsPerPart = _hitPoints / _parts.Count;
        if (_shakingParent is not null)
        {
            _defatulShakingParentPostion = _shakingParent.LocalPosition;
        }
        if (_parts.Count == 0)
        {
            Host.Log.Error(_noPartsText + Name);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (BuildablePart part in _parts)
        {
            part.OnEnabled -= _checkForEnabledParts;
        }
        _shaking?.Stop();
    }

    /// <summary>One foam hit of this impact: may start parts, shakes the structure and fills its bar.</summary>
    public void CalculateHitsImpact(float impact)
    {
        // A hit that finds the value at the total exactly still counts; past it, nothing happens.
        if (_currentHP > _hitPoints || _parts.Count == 0)
        {
            return;
        }
        _currentHP += impact;
        int count = Math.Min((int)(_currentHP / _hitsPerPart), _parts.Count);
        for (int i = 0; i < count; i++)
        {
            if (_parts[i].State == BridgeShardState.Disabled)
            {
                _parts[i].Enable();
            }
        }
        _shaking?.Start();
        if (_bar is null)
        {
            return;
        }
        if (!_bar.Enabled && count < _parts.Count)
        {
            _bar.Appear(Progress);
        }
        else if (_bar.Enabled && count == _parts.Count)
        {
            _bar.Disappear();
        }
        _bar.SetBarValueGradually(Progress);
    }

    /// <summary>Shows the bar at the value built so far, unless it shows already (a bridge's fight begins).</summary>
    [Callable]
    public void ManualEnableInfo()
    {
        if (_bar is not null && !_bar.Enabled)
        {
            _bar.Appear(Progress);
        }
    }

    /// <summary>Breaks the structure into its parts, which fall under physics and, if asked, shrink away after the delay (seconds).</summary>
    public void Shatter(bool disappearShards, float disappearDelay)
    {
        _full?.SetActive(false);
        _shattered?.SetActive(true);
        foreach (BuildablePart part in _parts)
        {
            if (part.Rigidbody is not null)
            {
                part.Rigidbody.IsKinematic = false;
            }
            if (disappearShards)
            {
                part.Disable(disappearDelay);
            }
        }
    }

    /// <summary>Blows every part away from the centre, in build order.</summary>
    public void ExplodeShards(float radius, float force, float upwardModifier, Vector3 explosionPosition)
    {
        foreach (BuildablePart part in _parts)
        {
            part.Explode(radius, force, upwardModifier, explosionPosition);
        }
    }

    private void GetParts()
    {
        if (_shattered is null)
        {
            return;
        }
        foreach (Node child in _shattered.Node.Children)
        {
            BuildablePart? part = child.SceneObject.GetComponent<BuildablePart>();
            if (part is null)
            {
                continue;
            }
            _parts.Add(part);
            part.OnEnabled += _checkForEnabledParts;
        }
    }

    // A selection sort on one coordinate; strict tests keep equal parts in sibling order.
    private void SetPartsOrder()
    {
        var remaining = new List<BuildablePart>(_parts);
        var ordered = new List<BuildablePart>(_parts.Count);
        while (remaining.Count > 0)
        {
            BuildablePart closest = remaining[0];
            foreach (BuildablePart entry in remaining)
            {
                if (OrderCondition(entry.Node, closest.Node))
                {
                    closest = entry;
                }
            }
            ordered.Add(closest);
            remaining.Remove(closest);
        }
        _parts = new List<BuildablePart>(ordered);

        bool OrderCondition(Node tempPart, Node closestPart)
        {
            Vector3 a = tempPart.LocalPosition;
            Vector3 b = closestPart.LocalPosition;
            return _partsOrderingAxis switch
            {
                PartsOrderingAxis.PositiveX => a.X < b.X,
                PartsOrderingAxis.PositiveY => a.Y < b.Y,
                PartsOrderingAxis.PositiveZ => a.Z < b.Z,
                PartsOrderingAxis.NegativeX => a.X > b.X,
                PartsOrderingAxis.NegativeY => a.Y > b.Y,
                PartsOrderingAxis.NegativeZ => a.Z > b.Z,
                _ => false,
            };
        }
    }

    private void CheckForEnabledParts()
    {
        _enabledPartsCount++;
        if (_enabledPartsCount >= _parts.Count)
        {
            EnableFullBuild();
        }
    }

    private void EnableFullBuild()
    {
        // The finish actions fire the trap: once, whatever calls here later.
        if (_built)
        {
            return;
        }
        _built = true;
        _appearEffect?.Play();
        _full?.SetActive(true);
        _contour?.SetActive(false);
        _shattered?.SetActive(false);
        FinishBuildingActions.Invoke();
    }

    // The shake restarts at every hit: an object of the structure's own, begun again each time.
    private IEnumerator<object?> Shaking() => (_shake ??= new Shake(this)).Begin();

    /// <summary>
    /// Each frame the shake's time moves on by the frame time and the shaking node is offset along
    /// the curve; the run ends after the first frame whose value reaches 1 (at once without a
    /// shaking node, after one frame at full depth without a curve).
    /// </summary>
    private sealed class Shake : IEnumerator<object?>
    {
        private readonly Buildable _buildable;
        private float _timer;
        private float _value;
        private int _step;

        public Shake(Buildable buildable) => _buildable = buildable;

        public object? Current { get; private set; }

        object? System.Collections.IEnumerator.Current => Current;

        public Shake Begin()
        {
            _timer = 0f;
            _value = 0f;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            Current = null;
            Buildable b = _buildable;
            if (_step == 0)
            {
                if (b._shakingParent is null)
                {
                    _step = 2;
                    return false;
                }
                _step = 1;
            }
            else if (_step != 1 || _value >= 1f)
            {
                _step = 2;
                return false;
            }
            _timer += b.Host.Time.DeltaTime;
            _value = b._shakeCurve?.Evaluate(_timer / b._shakeDuration) ?? 1f;
            b._shakingParent!.LocalPosition = b._defatulShakingParentPostion + b._shakeDepth * _value;
            Current = Engine.Routines.Wait.NextFrame;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _step = 2;
    }
}
