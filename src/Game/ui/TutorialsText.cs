/*
 * Puts the words in place before triggering the appearance, and leaves them there on the way out
 * so that they do not vanish mid-animation.
 */
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.UI;

namespace Foamstrike.UI;

/// <summary>The tutorial's line of text, brought in and out by its animation.</summary>
public sealed class TutorialsText : Behaviour
{
    public const string AppearTrigger = "Appear";
    public const string DisappearTrigger = "Disappear";

    [Designer]
    private UiText? _text;

    [Designer]
    private Animator? _animator;

    public void SetText(string text)
    {
        if (_text is not null)
        {
            _text.Text = text;
        }
        // Triggered even when no text element is set.
        _animator?.SetTrigger(AppearTrigger);
    }

    public void Disable() => _animator?.SetTrigger(DisappearTrigger);
}
