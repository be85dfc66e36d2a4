using System.Globalization;
using Foamstrike.Engine.Core;

namespace Foamstrike.Flow;

/// <summary>
/// Chooses and loads the scene of the player's current level and keeps progress in the preferences.
/// One, in the manager scene (index 0); it survives every scene load.
/// </summary>
public sealed class LevelManager : Behaviour
{
    private const string _saveLevelKey = "CurrentLevel";
    private const string _buildableTutorialKey = "BuildableWasPassed";
    private const string _noLevelScenesText = "В списке сцен нет ни одного уровня.";
    private const string _damagedLevelText = "Сохранённый номер уровня {0} повреждён (допустимы номера от 1 до {1}); играется первый уровень.";

    /// <summary>The highest level a save may hold; a win there stays there.</summary>
    private const int _maxLevel = 1_000_000;

    /// <summary>
    /// Launch mode. Ноль - обычный запуск. Меньше нуля - будет загружен первый уровень и сделан сброс
    /// прогресса. Больше нуля - загрузка указанного уровня без сброса.
    /// </summary>
    [Designer]
    private int _loadSpecificLevel;

    /// <summary>Level of a test launch; runtime only.</summary>
    private int _currentTestLevel;

    /// <summary>The damaged stored value already warned about, so reading it again says nothing.</summary>
    private int? _reportedDamagedLevel;

    /// <summary>The launch mode; a test launch from the command line sets it before the first frame.</summary>
    public int LaunchMode
    {
        get => _loadSpecificLevel;
        set => _loadSpecificLevel = value;
    }

    /// <summary>The running game's level manager; none when it was launched from a level scene.</summary>
    public static LevelManager? Instance => HostSingletons.Current<LevelManager>();

    /// <summary>
    /// The level the player is on, counting from 1: the test level, else the stored one, else 1. A
    /// stored value outside 1 to 1,000,000 is damage: warned about once and played as level 1.
    /// </summary>
    public int CurrentLevel
    {
        get
        {
            if (_loadSpecificLevel > 0)
            {
                return _currentTestLevel;
            }
            if (!Host.Preferences.HasKey(_saveLevelKey))
            {
                return 1;
            }
            int stored = Host.Preferences.GetInt(_saveLevelKey);
            if (stored is >= 1 and <= _maxLevel)
            {
                return stored;
            }
            if (_reportedDamagedLevel != stored)
            {
                _reportedDamagedLevel = stored;
                Host.Log.Warning(string.Format(CultureInfo.InvariantCulture, _damagedLevelText, stored, _maxLevel));
            }
            return 1;
        }
    }

    protected override void OnCreate()
    {
        Host.Singletons.Set(this);
        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnFirstFrame()
    {
        if (_loadSpecificLevel > 0)
        {
            _currentTestLevel = _loadSpecificLevel;
        }
        LoadLevel();
    }

    protected override void OnDestroyed() => Host.Singletons.Clear(this);

    /// <summary>Loads the scene of the current level in place of the loaded scenes, at the end of this frame.</summary>
    public void LoadLevel()
    {
        if (_loadSpecificLevel < 0)
        {
            Host.Preferences.SetInt(_saveLevelKey, 1);
            Host.Preferences.SetInt(_buildableTutorialKey, 0);
        }
        int index = SelectLevel(CurrentLevel);
        if (index < 1)
        {
            Host.Log.Error(_noLevelScenesText);
            return;
        }
        Host.Scenes.LoadScene(index);
    }

    /// <summary>Advances the level after a victory: stored in normal play, in memory only in a test launch.</summary>
    public void SaveProgress()
    {
        if (_loadSpecificLevel > 0)
        {
            if (_currentTestLevel < _maxLevel)
            {
                _currentTestLevel++;
            }
            return;
        }
        Host.Preferences.SetInt(_saveLevelKey, Math.Min(CurrentLevel, _maxLevel - 1) + 1);
    }

    /// <summary>Marks the build tutorial as passed.</summary>
    public void SaveBuildablePassingState() => Host.Preferences.SetInt(_buildableTutorialKey, 1);

    public bool BuildableWasPassed() => Host.Preferences.HasKey(_buildableTutorialKey) && Host.Preferences.GetInt(_buildableTutorialKey) != 0;

    /// <summary>
    /// The scene index of a level: level n is scene n while there are scenes enough; past the last
    /// scene, a draw from 1 to the last index with the generator seeded by how far past it is, so a
    /// level always maps to the same scene and never to the manager scene. 0 when there is no level scene.
    /// </summary>
    private int SelectLevel(int number)
    {
        int count = Host.Scenes.SceneCount;
        if (count < 2)
        {
            return 0;
        }
        if (number <= count - 1)
        {
            return number;
        }
        Host.Random.InitState(number - (count - 1));
        return Host.Random.Range(1, count);
    }
}
