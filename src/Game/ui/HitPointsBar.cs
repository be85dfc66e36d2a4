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

    /// <summary>Whether the bar is shown.</summary>
    public new bool Enabled => _enabled;

    /// <summary>The value the bar shows now.</summary>
    public float ShownValue => _barValue?.FillAmount ?? 0f;

    /// <summary>Whether a gradual fill is under way.</summary>
    public bool IsFilling => _barFilling?.IsProcessing ?? false;

    protected override void OnCreate()
    {
        _barFilling = new CustomCoroutine<float>(this, BarFilling);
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

    private IEnumerator<object?> BarFilling(float finalValue)
    {
        float step = 0f;
        float startValue = ShownValue;
        while (step < 1f)
        {
            yield return null;
            step += Host.Time.DeltaTime * _fillingSpeed;
            SetFill(startValue + (finalValue - startValue) * MathF.Min(step, 1f));
        }
        SetFill(finalValue);
    }
}
