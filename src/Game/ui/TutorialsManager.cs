using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;

namespace Foamstrike.UI;

/// <summary>
/// The level's tutorial hub: the start-game hint, the build hint's text and hand, and whether a
/// hint is on screen. The menus end the start hint; tutorial callers ask for the build hint.
/// </summary>
public sealed class TutorialsManager : Behaviour
{
    public const string DisappearTrigger = "Disappear";

    [Designer]
    private TutorialsText? _textController;

    [Designer]
    private PointerTutorial? _pointerTutorial;

    /// <summary>Controller of the start-game hint's visuals.</summary>
    [Designer]
    private Animator? _startGameAnimator;

    // True from the start: the start-game hint is on screen when the level opens.
    private bool _enabled = true;

    /// <summary>A hint is on screen.</summary>
    public new bool Enabled => _enabled;

    public void DisableStartGameTutorial()
    {
        _startGameAnimator?.SetTrigger(DisappearTrigger);
        _textController?.Disable();
        _enabled = false;
    }

    public void EnableBuildableTutorial(string tutorialText, Vector3 objectWorldPosition)
    {
        _textController?.SetText(tutorialText);
        _pointerTutorial?.EnableBuildableTutorial(objectWorldPosition);
        _enabled = true;
    }

    public void Disable()
    {
        _textController?.Disable();
        _pointerTutorial?.Disable();
        _enabled = false;
    }
}
