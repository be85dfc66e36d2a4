using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Enemies;
using Foamstrike.Foams;

namespace Foamstrike.Flow;

/// <summary>
/// The level scene's events hub: the game's turning points, the providers of pooled objects, the
/// gameplay timer and the level reports. One per level scene; it lives and dies with it.
/// </summary>
public sealed class EventsManager : Behaviour
{
    /// <summary>Returns a free foam blob from the pool.</summary>
    public delegate Foam? CallingFoam();

    /// <summary>Returns a free foam-crumbles particle effect from the pool.</summary>
    public delegate ParticleEmitter? CallingFoamCrumbles();

    /// <summary>Returns a free pre-broken statue in the pose of <paramref name="poseTriggerName"/>, or none.</summary>
    public delegate ShatteredBody? CallingShatteredBody(string poseTriggerName);

    private const string _levelIdPrefix = "level_";
    private const string _levelStartText = "Level start: ";
    private const string _levelEndText = "Level end: ";
    private const string _resultText = " Result: ";
    private const string _playtimeText = " Playtime: ";
    private const string _winName = "win";
    private const string _loseName = "lose";
    private const string _manualRestartName = "manual_restart";

    /// <summary>Seconds of game time in the level since the start report; never reset.</summary>
    private float _gameplayTime;

    private CustomCoroutine? _timer;

    /// <summary>The hub of the running game's level scene; set on its creation, cleared when it goes.</summary>
    public static EventsManager? Instance => HostSingletons.Current<EventsManager>();

    /// <summary>The game has started (first tap handled).</summary>
    public event Action? OnStartGame;

    /// <summary>The character may start running.</summary>
    public event Action? OnStartMoving;

    /// <summary>The character was killed.</summary>
    public event Action? OnDefeat;

    /// <summary>The route's last waypoint was reached.</summary>
    public event Action? OnVictory;

    /// <summary>A target died; the argument says whether it counts as a kill.</summary>
    public event Action<bool>? OnEnemyDie;

    /// <summary>Provider of foam blobs; the last subscriber's result is returned.</summary>
    public event CallingFoam? OnCallingFoam;

    /// <summary>Provider of foam-crumble effects.</summary>
    public event CallingFoamCrumbles? OnCallingFoamCrumbles;

    /// <summary>Provider of shattered bodies by pose.</summary>
    public event CallingShatteredBody? OnCallingShatteredBody;

    /// <summary>Seconds of game time since the start report.</summary>
    public float GameplayTime => _gameplayTime;

    /// <summary>Whether the gameplay timer runs (from the start report to a finish report).</summary>
    public bool IsTimerRunning => _timer?.IsProcessing ?? false;

    protected override void OnCreate()
    {
        _timer = new CustomCoroutine(this, GameplayTimer);
        Host.Singletons.Set(this);
    }

    protected override void OnDestroyed() => Host.Singletons.Clear(this);

    public void StartGame()
    {
        OnStartGame?.Invoke();
        SendBeginLevelData();
    }

    public void StartMoving() => OnStartMoving?.Invoke();

    public void EnableDefeat()
    {
        OnDefeat?.Invoke();
        SendFinishLevelData(LevelResult.Lose);
    }

    public void EnableVictory()
    {
        // The report goes first: a victory subscriber advances the stored level, and the report must
        // name the level just played.
        SendFinishLevelData(LevelResult.Win);
        OnVictory?.Invoke();
    }

    public void EnemyDeathAction(bool addToCounter) => OnEnemyDie?.Invoke(addToCounter);

    public Foam? CallFoam() => OnCallingFoam?.Invoke();

    public ParticleEmitter? CallFoamCrumblesEffect() => OnCallingFoamCrumbles?.Invoke();

    public ShatteredBody? CallShatteredBody(string poseTriggerName) => OnCallingShatteredBody?.Invoke(poseTriggerName);

    /// <summary>The finish report of a manual restart; sent before the level reloads.</summary>
    public void SendRestartLevelData() => SendFinishLevelData(LevelResult.ManualRestart);

    private void SendBeginLevelData()
    {
        LevelManager? levelManager = LevelManager.Instance;
        if (levelManager is null)
        {
            return;
        }
        int level = levelManager.CurrentLevel;
        Host.Analytics?.LevelStart(_levelIdPrefix + level, true, string.Empty, string.Empty);
        _timer?.Start();
        Host.Log.Info(_levelStartText + level);
    }

    private void SendFinishLevelData(LevelResult result)
    {
        LevelManager? levelManager = LevelManager.Instance;
        if (levelManager is null)
        {
            return;
        }
        _timer?.Stop();
        int playtime = (int)_gameplayTime;
        int level = levelManager.CurrentLevel;
        Host.Analytics?.LevelFinish(_levelIdPrefix + level, (int)result, playtime, string.Empty, string.Empty, string.Empty);
        Host.Log.Info(_levelEndText + level + _resultText + ResultName(result) + _playtimeText + playtime);
    }

    private static string ResultName(LevelResult result) => result switch
    {
        LevelResult.Win => _winName,
        LevelResult.Lose => _loseName,
        _ => _manualRestartName,
    };

    private IEnumerator<object?> GameplayTimer()
    {
        while (true)
        {
            yield return null;
            // Game time: the timer stands still while the game is paused.
            _gameplayTime += Host.Time.DeltaTime;
        }
    }
}
