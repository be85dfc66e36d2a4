using Foamstrike.Engine.Core;
using Foamstrike.Flow;

namespace Foamstrike.UI;

/// <summary>
/// Placed where the hand should point: asks the tutorial hub for the build hint on behalf of a trap
/// or a bridge, and ends it. Shown once per installation when the level manager keeps progress.
/// </summary>
public sealed class TutorialCaller : Behaviour
{
    private const string _noTutorialsText = "В сцене нет TutorialsManager, подсказка о постройке не появится.";

    [Designer]
    private string _tutorialText = "SHOOT TO BUILD";

    private TutorialsManager? _tutorialsManager;
    private bool _tutorialShowing;

    /// <summary>This caller's hint is the one on screen.</summary>
    public bool TutorialShowing => _tutorialShowing;

    protected override void OnCreate()
    {
        _tutorialsManager = Host.FindComponent<TutorialsManager>(includeInactive: true);
        if (_tutorialsManager is null)
        {
            Host.Log.Warning(SceneObject.Path + ": " + _noTutorialsText);
        }
    }

    [Callable]
    public void EnableTutorial()
    {
        if (_tutorialsManager is null)
        {
            return;
        }
        // Without a level manager (a level opened on its own) the hint shows on every call.
        if (LevelManager.Instance is LevelManager manager && (manager.BuildableWasPassed() || _tutorialsManager.Enabled))
        {
            return;
        }
        _tutorialShowing = true;
        _tutorialsManager.EnableBuildableTutorial(_tutorialText, Node.Position);
    }

    [Callable]
    public void DisableTutorial()
    {
        if (!_tutorialShowing || _tutorialsManager is null || !_tutorialsManager.Enabled)
        {
            return;
        }
        _tutorialShowing = false;
        _tutorialsManager.Disable();
        LevelManager.Instance?.SaveBuildablePassingState();
    }
}
