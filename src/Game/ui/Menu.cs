using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;

namespace Foamstrike.UI;

/// <summary>An end-of-level panel: its button slides up when the menus controller shows it.</summary>
public abstract class Menu : Behaviour
{
    private const string _slideUpTrigger = "SlideUp";
    private const string _slideBackTrigger = "SlideBack";

    /// <summary>The controller of the panel's button.</summary>
    [Designer]
    private Animator? _button;

    public virtual void EnableMenu()
    {
        if (_button is null)
        {
            return;
        }
        _button.SceneObject.SetActive(true);
        _button.SetTrigger(_slideUpTrigger);
    }

    /// <summary>No game code calls it; designers may wire it to an action.</summary>
    [Callable]
    public virtual void DisableMenu() => _button?.SetTrigger(_slideBackTrigger);
}
