/*
 * Switches a weapon's button between its unlocked and locked forms. Each of the two setters writes
 * the lock text's visibility, the icon, the colours and the button's enabled state, so they can
 * follow one another in any order. Both first make sure that the designed colours have been
 * recorded, since the locked form overwrites them on the images. Parts that are not set are
 * skipped.
 */
using System.Globalization;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;

namespace Foamstrike.UI;

/// <summary>A weapon's button with an unlocked form and a locked one ("Lv. 5" in the locked colours).</summary>
public sealed class SwapWeaponButton : Behaviour
{
    private const string _lockPrefix = "Lv. ";

    [Designer]
    private CustomButton? _button;

    /// <summary>For triggers requested through <see cref="AnimatorTrigger"/>.</summary>
    [Designer]
    private Animator? _animator;

    [Designer]
    private UiImage? _buttonImage;

    [Designer]
    private UiImage? _weaponIcon;

    /// <summary>Shows the level at which the weapon unlocks.</summary>
    [Designer]
    private UiText? _lockText;

    [Designer]
    private Rgba _lockedButtonColor = new(0.55f, 0.57f, 0.63f, 1f);

    [Designer]
    private Rgba _lockedIconColor = new(0.25f, 0.27f, 0.33f, 1f);

    /// <summary>
    /// White stands in when the image is not set.
    /// </summary>
    private Rgba _defaultButtonColor = Rgba.White;
    private Rgba _defaultIconColor = Rgba.White;
    private bool _defaultsTaken;

    protected override void OnCreate() => TakeDefaults();

    [Callable]
    public void AnimatorTrigger(string animConditionName) => _animator?.SetTrigger(animConditionName);

    public void SetUnlockedButton(Sprite? weaponIcon)
    {
        TakeDefaults();
        // Only hidden: the old level stays in the text until the next locked form rewrites it.
        _lockText?.SceneObject.SetActive(false);
        ShowIcon(weaponIcon, _defaultIconColor);
        if (_buttonImage is not null)
        {
            _buttonImage.Colour = _defaultButtonColor;
        }
        if (_button is not null)
        {
            _button.Enabled = true;
        }
    }

    public void SetLockedButton(Sprite? weaponIcon, int unlockLevel)
    {
        TakeDefaults();
        if (_lockText is not null)
        {
            _lockText.SceneObject.SetActive(true);
            _lockText.Text = _lockPrefix + unlockLevel.ToString(CultureInfo.InvariantCulture);
        }
        ShowIcon(weaponIcon, _lockedIconColor);
        if (_buttonImage is not null)
        {
            _buttonImage.Colour = _lockedButtonColor;
        }
        if (_button is not null)
        {
            _button.Enabled = false;
        }
    }

    // Also before creation: a panel may set the form in the same activation that creates the button.
    private void TakeDefaults()
    {
        // Only the first call may read the colours. A second reading after the locked form would
        // record the locked grey (0.55, 0.57, 0.63) as the default, and unlocking could no longer
        // bring the designed colour back.
        if (_defaultsTaken)
        {
            return;
        }
        _defaultsTaken = true;
        _defaultButtonColor = _buttonImage?.Colour ?? Rgba.White;
        _defaultIconColor = _weaponIcon?.Colour ?? Rgba.White;
    }

    private void ShowIcon(Sprite? icon, Rgba colour)
    {
        if (_weaponIcon is null)
        {
            return;
        }
        // A null icon is assigned too, so a picture from an earlier call does not linger.
        _weaponIcon.Sprite = icon;
        _weaponIcon.Colour = colour;
    }
}
