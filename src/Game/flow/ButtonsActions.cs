using Foamstrike.Engine.Core;

namespace Foamstrike.Flow;

/// <summary>What the level's buttons do: go on to the next level or restart. Buttons call these from data.</summary>
public sealed class ButtonsActions : Behaviour
{
    private const string _notFromManagerSceneText = "Игра запущена не со сцены-менеджера, переход по уровням невозможен.";

    [Callable]
    public void NextLevel()
    {
        LevelManager? levelManager = LevelManager.Instance;
        if (levelManager is null)
        {
            Host.Log.Error(_notFromManagerSceneText);
            return;
        }
        levelManager.LoadLevel();
    }

    /// <summary>The in-game restart: reports the restart, then reloads the level.</summary>
    [Callable]
    public void ManualRestartLevel()
    {
        if (LevelManager.Instance is not null)
        {
            EventsManager.Instance?.SendRestartLevelData();
        }
        ReloadActiveScene();
    }

    /// <summary>The defeat menu's restart: the defeat report was already sent.</summary>
    [Callable]
    public void DefeatRestartLevel() => ReloadActiveScene();

    private void ReloadActiveScene()
    {
        int index = Host.Scenes.ActiveSceneIndex;
        if (index >= 0)
        {
            Host.Scenes.LoadScene(index);
        }
        else if (Host.Scenes.ActiveSource is { } source)
        {
            // A scene opened on its own (not from the list) reloads from where it came.
            Host.Scenes.LoadScene(source);
        }
    }
}
