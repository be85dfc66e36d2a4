using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;

namespace Foamstrike.UI;

/// <summary>
/// A press-down button: it sinks while held (showing its pressed sprite, if any) and runs its
/// designer-wired actions on a click.
/// </summary>
/// <remarks>Switched off, it gets no pointer events at all, so a locked button does not react.</remarks>
public sealed class CustomButton : Behaviour, IPointerPressedHandler, IPointerReleasedHandler, IPointerClickedHandler, IClickActions
{
    /// <summary>Shown while held; none keeps the sprite.</summary>
    [Designer]
    private Sprite? _clickedSprite;

    /// <summary>Game-view pixels the button sinks while held, along its own downward direction.</summary>
    [Designer(Min = 0, Max = 200)]
    private float _pressingDepth = 12f;

    [Designer]
    private ActionList _actions = new();

    private UiImage? _buttonImage;
    private Sprite? _defaultSprite;
    private UiRect? _selfRTransform;
    private Animator? _animator;
    private bool _lookedUp;
    private bool _pressed;

    /// <summary>What a click runs; read by whoever needs to know what the button does.</summary>
    public ActionList Actions => _actions ??= new ActionList();

    /// <summary>Switched on, it reacts; a locked button is switched off instead.</summary>
    public bool IsInteractable() => true;

    /// <summary>Held down and sunk right now.</summary>
    public bool IsPressed => _pressed;

    protected override void OnFirstFrame() => LookUp();

    public void OnPointerPressed(PointerEventData data)
    {
        LookUp();
        if (_pressed)
        {
            return;
        }
        _pressed = true;
        if (_animator is not null)
        {
            // Otherwise the animation would pull the button back up while it is held.
            _animator.Enabled = false;
        }
        Sink(_pressingDepth);
        if (_clickedSprite is not null && _buttonImage is not null)
        {
            _buttonImage.Sprite = _clickedSprite;
        }
    }

    public void OnPointerReleased(PointerEventData data) => Restore();

    public void OnPointerClicked(PointerEventData data) => _actions?.Invoke();

    // A button switched off or hidden while held would otherwise stay sunk.
    protected override void OnDeactivate() => Restore();

    private void Restore()
    {
        if (!_pressed)
        {
            return;
        }
        _pressed = false;
        if (_animator is not null)
        {
            _animator.Enabled = true;
        }
        Sink(-_pressingDepth);
        if (_clickedSprite is not null && _buttonImage is not null)
        {
            _buttonImage.Sprite = _defaultSprite;
        }
    }

    private void Sink(float depth)
    {
        if (_selfRTransform is not null)
        {
            _selfRTransform.TranslateOnScreen(-_selfRTransform.ScreenUp * depth);
        }
    }

    private void LookUp()
    {
        if (_lookedUp)
        {
            return;
        }
        _lookedUp = true;
        _selfRTransform = GetComponent<UiRect>();
        _buttonImage = GetComponent<UiImage>();
        _animator = GetComponent<Animator>();
        _defaultSprite = _buttonImage?.Sprite;
    }
}
