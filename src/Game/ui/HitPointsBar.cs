using Foamstrike.Core;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.UI;

namespace Foamstrike.UI;

/// <summary>
/// A structure's build-progress bar: shown and hidden by its animation, its fill set at once or
/// eased toward a new value. Driven by the structure it belongs to.
/// </summary>
public sealed class HitPointsBar : Behaviour
{
    public const string AppearTrigger = "Appear";
    public const string DisappearTrigger = "Disappear";

    /// <summary>Per second: a change completes in 1 / speed seconds.</summary>
    [Designer(Min = 0.01, Max = 1000)]
    private float _fillingSpeed = 6f;

    /// <summary>The filled image whose fill amount (0..1) is the shown value.</summary>
    [Designer]
    private UiImage? _barValue;

    /// <summary>Shows and hides the bar.</summary>
    [Designer]
    private Animator? _animator;

    private bool _enabled;
    private bool _appearing;
    private CustomCoroutine<float>? _barFilling;
    private Fill? _fill;

    /// <summary>Whether the bar is shown.</summary>
    public new bool Enabled => _enabled;

    /// <summary>The value the bar shows now.</summary>
    public float ShownValue => _barValue?.FillAmount ?? 0f;

    /// <summary>Whether a gradual fill is under way.</summary>
    public bool IsFilling => _barFilling?.IsProcessing ?? false;

    protected override void OnCreate()
    {
        _barFilling = new CustomCoroutine<float>(this, BarFilling);
        _fill = new Fill(this);
        // Hidden until a structure asks; not when this very activation is that ask.
        if (!_appearing)
        {
            SceneObject.SetActive(false);
        }
    }

    public void Appear(float startValue)
    {
        _appearing = true;
        SceneObject.SetActive(true);
        _appearing = false;
        _animator?.SetTrigger(AppearTrigger);
        SetFill(startValue);
        _enabled = true;
    }

    /// <summary>The object stays active; the animation hides the bar.</summary>
    public void Disappear()
    {
        _animator?.SetTrigger(DisappearTrigger);
        _enabled = false;
    }

    public void SetBarValueInstantly(float value) => SetFill(value);

    /// <summary>Eases toward the value; a bar not in the scene takes it at once, with no routine.</summary>
    public void SetBarValueGradually(float value)
    {
        if (SceneObject.ActiveInHierarchy && _barFilling is not null)
        {
            _barFilling.Start(value);
        }
        else
        {
            SetFill(value);
        }
    }

    private void SetFill(float value)
    {
        if (_barValue is not null)
        {
            _barValue.FillAmount = value;
        }
    }

    // Restarted at every hit of its structure: an object of the bar's own, begun again each time.
    private IEnumerator<object?> BarFilling(float finalValue) => (_fill ??= new Fill(this)).Begin(finalValue);

    /// <summary>From the value shown at the start to the final one, a share of speed × frame time more each frame, ending on the final value.</summary>
    private sealed class Fill : IEnumerator<object?>
    {
        private readonly HitPointsBar _bar;
        private float _startValue;
        private float _finalValue;
        private float _step;
        private int _state;

        public Fill(HitPointsBar bar) => _bar = bar;

        public object? Current => null;

        object? System.Collections.IEnumerator.Current => null;

        public Fill Begin(float finalValue)
        {
            _finalValue = finalValue;
            _step = 0f;
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            HitPointsBar bar = _bar;
            if (_state == 0)
            {
                _state = 1;
                _startValue = bar.ShownValue;
            }
            else if (_state == 1)
            {
                _step += bar.Host.Time.DeltaTime * bar._fillingSpeed;
                bar.SetFill(_startValue + (_finalValue - _startValue) * MathF.Min(_step, 1f));
            }
            else
            {
                return false;
            }
            if (_step < 1f)
            {
                return true;
            }
            _state = 2;
            bar.SetFill(_finalValue);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _state = 2;
    }
}
