using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.UI;

/// <summary>
/// A clickable element: a press and a release over it run its designer-wired action list and raise
/// <see cref="Clicked"/>. While held it tints its graphic darker; while not interactable, greyer.
/// </summary>
/// <remarks>
/// A switched-off button gets no pointer events at all (they go on to a handler above it); a
/// button that is on but not interactable still takes the pointer and ignores it. Canvas groups
/// above with <see cref="CanvasGroup.Interactable"/> off make it not interactable too.
/// </remarks>
public sealed class Button : Behaviour, IPointerPressedHandler, IPointerReleasedHandler, IPointerClickedHandler, IClickActions
{
    [Designer]
    private bool _interactable = true;

    /// <summary>Run as a whole on every click.</summary>
    [Designer]
    private ActionList _onClick = new();

    /// <summary>The graphic to tint; the one on the button's own object when none.</summary>
    [Designer]
    private Graphic? _targetGraphic;

    [Designer]
    private Rgba _normalTint = Rgba.White;

    [Designer]
    private Rgba _pressedTint = new(0.78f, 0.78f, 0.78f, 1f);

    [Designer]
    private Rgba _disabledTint = new(0.7f, 0.7f, 0.7f, 0.6f);

    /// <summary>Seconds for the tint to change (real time).</summary>
    [Designer(Min = 0, Max = 2)]
    private float _fadeSeconds = 0.08f;

    private bool _held;
    private Rgba _fadeFrom = Rgba.White;
    private Rgba _fadeTarget = Rgba.White;
    private float _fadeTime = float.PositiveInfinity;

    /// <summary>Raised on a click after the action list has run.</summary>
    public event Action? Clicked;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public ActionList OnClick => _onClick ??= new ActionList();

    ActionList IClickActions.Actions => OnClick;

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set => _targetGraphic = value;
    }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsHeld => _held;

    /// <summary>Interactable itself and not locked by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }
        for (Node? n = Node; n is not null; n = n.Parent)
        {
            CanvasGroup? group = n.SceneObject.GetComponent<CanvasGroup>();
            if (group is { IsLive: true, Interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Runs the click as if the pointer had clicked (for code; the pointer goes through the UI system).</summary>
    public void Click()
    {
        if (!IsLive || !IsInteractable())
        {
            return;
        }
        _onClick?.Invoke();
        Clicked?.Invoke();
    }

    public void OnPointerPressed(PointerEventData data)
    {
        if (IsInteractable())
        {
            _held = true;
        }
    }

    public void OnPointerReleased(PointerEventData data) => _held = false;

    public void OnPointerClicked(PointerEventData data) => Click();

    protected override void OnCreate() => _targetGraphic ??= GetComponent<Graphic>();

    protected override void OnActivate()
    {
        _held = false;
        _fadeTime = float.PositiveInfinity;
        if (_targetGraphic is not null)
        {
            _targetGraphic.Tint = WantedTint();
        }
    }

    protected override void OnDeactivate()
    {
        _held = false;
        if (_targetGraphic is not null)
        {
            _targetGraphic.Tint = _normalTint;
        }
    }

    protected override void OnUpdate()
    {
        if (_targetGraphic is null)
        {
            return;
        }
        Rgba wanted = WantedTint();
        Rgba current = _targetGraphic.Tint;
        if (current == wanted)
        {
            _fadeTime = float.PositiveInfinity;
            return;
        }
        if (float.IsPositiveInfinity(_fadeTime) || wanted != _fadeTarget)
        {
            _fadeFrom = current;
            _fadeTarget = wanted;
            _fadeTime = 0f;
        }
        _fadeTime += Host.Time.UnscaledDeltaTime;
        float t = _fadeSeconds <= 0f ? 1f : Math.Clamp(_fadeTime / _fadeSeconds, 0f, 1f);
        _targetGraphic.Tint = t >= 1f ? wanted : Rgba.Lerp(_fadeFrom, wanted, t);
        if (t >= 1f)
        {
            _fadeTime = float.PositiveInfinity;
        }
    }

    private Rgba WantedTint() => !IsInteractable() ? _disabledTint : _held ? _pressedTint : _normalTint;
}
