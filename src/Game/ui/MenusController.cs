/*
 * Turns hub events into the end-of-level sequence. On the first frame it subscribes its public
 * methods to the hub and builds one routine, which both Victory and Defeat start with their own
 * delay, menu and darkening panel. The start-game event instead brings in the pause button and
 * ends the start hint. The designer's parts are optional: a missing one is logged at the start,
 * and its step is skipped when the time comes.
 */
using Foamstrike.Core;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;
using Foamstrike.Flow;

namespace Foamstrike.UI;

/// <summary>
/// The level's end-of-level conductor: listens to the hub, shows the pause button at the start, and
/// runs the victory or defeat sequence (title, panel, kill counter) in real time.
/// </summary>
public sealed class MenusController : Behaviour
{
    public const string PauseButtonAppearTrigger = "PauseButtonAppear";
    public const string PauseButtonDisappearTrigger = "PauseButtonDisappear";
    public const string ScreenBlackoutTrigger = "ScreenBlackout";

    private const float _victoryStartDelay = 0.1f;
    private const float _defeatStartDelay = 0f;
    /// <summary>
    /// Waited only when a darkening panel is passed, so a victory, which passes null, goes straight
    /// on to its title.
    /// </summary>
    private const float _blackoutDelay = 0.7f;
    private const string _noEventsManagerText = "В сцене нет EventsManager, меню конца уровня не появятся.";
    private const string _missingPartText = "не задано: ";

    [Designer]
    private DefeatMenu? _defeatMenu;

    [Designer]
    private VictoryMenu? _victoryMenu;

    [Designer]
    private LevelTitle? _levelTitle;

    [Designer]
    private KillCounter? _killCounter;

    /// <summary>Controller of the pause (home) button, inactive until the game starts.</summary>
    [Designer]
    private Animator? _homeButton;

    [Designer]
    private TutorialsManager? _tutorial;

    /// <summary>Controller of the full-screen darkening panel used on defeat.</summary>
    [Designer]
    private Animator? _blackout;

    /// <summary>
    /// Null until the first frame, so a Victory or Defeat called before then does nothing. Both
    /// outcomes share this one instance, which is what lets one replace the other instead of
    /// running beside it.
    /// </summary>
    private CustomCoroutine<float, float, Menu?, Animator?>? _enableMenu;

    /// <summary>Whether an end-of-level sequence is under way.</summary>
    public bool IsSequenceRunning => _enableMenu?.IsProcessing ?? false;

    protected override void OnFirstFrame()
    {
        WarnMissing();
        EventsManager? hub = EventsManager.Instance;
        if (hub is null)
        {
            Host.Log.Error(_noEventsManagerText);
        }
        // Each pair of lambdas must name the same method: removing a handler takes off only an
        // equal delegate, so a mismatch would leave the subscription in place.
        SubscribeUntilDestroyed(hub, h => h.OnDefeat += Defeat, h => h.OnDefeat -= Defeat);
        SubscribeUntilDestroyed(hub, h => h.OnVictory += Victory, h => h.OnVictory -= Victory);
        SubscribeUntilDestroyed(hub, h => h.OnStartGame += EnablePauseButton, h => h.OnStartGame -= EnablePauseButton);
        SubscribeUntilDestroyed(hub, h => h.OnStartGame += DisableTutorial, h => h.OnStartGame -= DisableTutorial);
        _enableMenu = new CustomCoroutine<float, float, Menu?, Animator?>(this, EnableMenu);
    }

    protected override void OnDestroyed() => _enableMenu?.Stop();

    public void EnablePauseButton()
    {
        if (_homeButton is null)
        {
            return;
        }
        // The object is activated first, so that the trigger is set on an active controller.
        _homeButton.SceneObject.SetActive(true);
        _homeButton.SetTrigger(PauseButtonAppearTrigger);
    }

    public void DisableTutorial() => _tutorial?.DisableStartGameTutorial();

    /// <summary>Restarts the sequence: a defeat within a victory's first 0.1 s replaces it.</summary>
    public void Defeat() => _enableMenu?.Start(_defeatStartDelay, _blackoutDelay, _defeatMenu, _blackout);

    /// <summary>
    /// With no darkening panel the menu comes after 0.1 s; a defeat with its panel waits 0 + 0.7 =
    /// 0.7 s.
    /// </summary>
    public void Victory() => _enableMenu?.Start(_victoryStartDelay, _blackoutDelay, _victoryMenu, null);

    // Real-time waits: the menus come at the same moment whatever the game's time scale.
    private IEnumerator<object?> EnableMenu(float startDelay, float blackoutDelay, Menu? menu, Animator? blackout)
    {
        // Nothing on screen has been touched before this wait ends, so a victory replaced during
        // it leaves no title or panel behind. A zero delay skips the yield altogether.
        if (startDelay > 0f)
        {
            yield return new WaitRealSeconds(startDelay);
        }
        _homeButton?.SetTrigger(PauseButtonDisappearTrigger);
        if (blackout is not null)
        {
            blackout.SceneObject.SetActive(true);
            blackout.SetTrigger(ScreenBlackoutTrigger);
            yield return new WaitRealSeconds(blackoutDelay);
        }
        // The menu's class picks the title. A null menu matches neither test, so it gets no title.
        if (menu is VictoryMenu)
        {
            _levelTitle?.EnableVictoryTitle();
        }
        else if (menu is DefeatMenu)
        {
            _levelTitle?.EnableDefeatTitle();
        }
        if (menu is not null)
        {
            // The panel's object is activated before its own enabling code is called.
            menu.SceneObject.SetActive(true);
            menu.EnableMenu();
        }
        // Outside the menu check, so the kill counter comes up last even when no menu is set.
        _killCounter?.Enable();
    }

    private void WarnMissing()
    {
        Warn(_defeatMenu, nameof(_defeatMenu));
        Warn(_victoryMenu, nameof(_victoryMenu));
        Warn(_levelTitle, nameof(_levelTitle));
        Warn(_killCounter, nameof(_killCounter));
        Warn(_homeButton, nameof(_homeButton));
        Warn(_tutorial, nameof(_tutorial));
        Warn(_blackout, nameof(_blackout));
    }

    private void Warn(object? part, string field)
    {
        if (part is null)
        {
            // Gives the object's path, then the field's name, so the log points to the exact slot
            // to fill in.
            Host.Log.Warning(SceneObject.Path + ": " + _missingPartText + field);
        }
    }
}
