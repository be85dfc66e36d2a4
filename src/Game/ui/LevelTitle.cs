using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.UI;
using Foamstrike.Flow;

namespace Foamstrike.UI;

/// <summary>
/// The level title: "LEVEL" with the level number, and the outcome word that slides in at the end.
/// The menus drive the outcome; the number is set before the first frame.
/// </summary>
public sealed class LevelTitle : Behaviour
{
    private const string _slideDownTrigger = "SlideDown";
    private const string _slideBackTrigger = "SlideBack";

    /// <summary>Shows the level name and number.</summary>
    [Designer]
    private UiText? _levelNumber;

    /// <summary>Shows the outcome word.</summary>
    [Designer]
    private UiText? _stateName;

    /// <summary>Slides the outcome word in and out.</summary>
    [Designer]
    private Animator? _stateNameAnimator;

    [Designer]
    private string _levelName = "LEVEL";

    [Designer]
    private string _defeatName = "FAILED";

    [Designer]
    private string _victoryName = "COMPLETED";

    protected override void OnFirstFrame()
    {
        if (LevelManager.Instance is LevelManager manager)
        {
            SetLevelNumber(manager.CurrentLevel);
        }
        else if (Host.Scenes.ActiveSceneIndex >= 0)
        {
            SetLevelNumber(Host.Scenes.ActiveSceneIndex);
        }
        else if (_levelNumber is not null)
        {
            // A scene file opened from outside the list has no number to show.
            _levelNumber.Text = _levelName;
        }
    }

    public void SetLevelNumber(int number)
    {
        if (_levelNumber is not null)
        {
            _levelNumber.Text = _levelName + " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    [Callable]
    public void EnableVictoryTitle()
    {
        if (_stateName is not null)
        {
            _stateName.Text = _victoryName;
        }
        ShowTitle();
    }

    [Callable]
    public void EnableDefeatTitle()
    {
        if (_stateName is not null)
        {
            _stateName.Text = _defeatName;
        }
        ShowTitle();
    }

    [Callable]
    public void DisableTitle() => _stateNameAnimator?.SetTrigger(_slideBackTrigger);

    private void ShowTitle()
    {
        if (_stateNameAnimator is null)
        {
            return;
        }
        _stateNameAnimator.SceneObject.SetActive(true);
        _stateNameAnimator.SetTrigger(_slideDownTrigger);
    }
}
