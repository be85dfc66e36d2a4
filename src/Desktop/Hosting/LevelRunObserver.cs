using Foamstrike.Buildables;
using Foamstrike.Engine.Core;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// Watches each loaded level's events hub from outside and records how the level ended, for the
/// headless run's report lines. It only listens; it never drives the game.
/// </summary>
/// <remarks>
/// Nothing in a line depends on where among the hub's listeners it stands: the level is taken when
/// the level starts, and a kill reported later in the frame the level ended in still counts, so a
/// listener that ends the level on a death before this one hears of it changes nothing.
/// </remarks>
public sealed class LevelRunObserver
{
    private readonly GameHost _host;
    private EventsManager? _hub;
    private int _kills;
    private int? _level;
    private long _startFrame;
    private double _startTime;
    private bool _finished;
    private long _finishFrame;
    private bool _unannounced;

    public LevelRunObserver(GameHost host)
    {
        _host = host;
        host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Raised once per level that ended in a win or a loss, by <see cref="EndFrame"/> after the frame it ended in.</summary>
    public event Action<LevelRunResult>? LevelFinished;

    public List<LevelRunResult> Results { get; } = new();

    private void OnSceneLoaded(Scene scene)
    {
        Detach();
        _kills = 0;
        _finished = false;
        _startFrame = _host.Time.FrameCount;
        _startTime = _host.Time.Time;
        _level = LevelManager.Instance?.CurrentLevel;
        // The hub sets its instance when the scene wakes, which has just happened.
        _hub = EventsManager.Instance;
        if (_hub is null || _hub.SceneObject.Scene != scene)
        {
            _hub = null;
            return;
        }
        _hub.OnStartGame += OnStartGame;
        _hub.OnVictory += OnVictory;
        _hub.OnDefeat += OnDefeat;
        _hub.OnEnemyDie += OnEnemyDie;
    }

    private void Detach()
    {
        if (_hub is null)
        {
            return;
        }
        _hub.OnStartGame -= OnStartGame;
        _hub.OnVictory -= OnVictory;
        _hub.OnDefeat -= OnDefeat;
        _hub.OnEnemyDie -= OnEnemyDie;
        _hub = null;
    }

    private void OnStartGame()
    {
        _startFrame = _host.Time.FrameCount;
        _startTime = _host.Time.Time;
        // Taken at the start: by the end a victory listener may already have advanced it.
        _level = LevelManager.Instance?.CurrentLevel;
    }

    /// <summary>Announces a level that ended in the frame just run; call after every frame.</summary>
    public void EndFrame()
    {
        if (_unannounced)
        {
            _unannounced = false;
            LevelFinished?.Invoke(Results[^1]);
        }
    }

    private void OnEnemyDie(bool counts)
    {
        if (!counts)
        {
            return;
        }
        _kills++;
        if (_finished && _host.Time.FrameCount == _finishFrame)
        {
            Results[^1] = Results[^1] with { Kills = _kills };
        }
    }

    private void OnVictory() => Finish("win");

    private void OnDefeat() => Finish("lose");

    private void Finish(string result)
    {
        if (_finished)
        {
            return;
        }
        _finished = true;
        Scene? scene = _host.Scenes.ActiveScene;
        var run = new LevelRunResult(
            Level: LevelManager.Instance is null ? null : _level,
            Scene: LevelManager.Instance is null ? (object)(scene?.Name ?? "") : scene?.Index ?? -1,
            Result: result,
            Playtime: Playtime(),
            Frames: _host.Time.FrameCount - _startFrame + 1,
            Kills: _kills,
            Built: CountBuilt(),
            TrapKills: CountTrapKills());
        Results.Add(run);
        _finishFrame = _host.Time.FrameCount;
        _unannounced = true;
    }

    // Read off the level's structures when it ends: a whole-scene look, once per level.
    private int CountBuilt() => _host.FindComponents<Buildable>(includeInactive: true).Count(b => b.IsBuilt);

    private int CountTrapKills() => _host.FindComponents<Trap>(includeInactive: true).Sum(t => t.Kills);

    // With the level manager the hub has reported a playtime, and the line must say the same; its
    // timer counts from the frame after the start. Without it the hub times nothing, so count here.
    private int Playtime() =>
        LevelManager.Instance is not null && _hub is not null ? (int)_hub.GameplayTime : (int)(_host.Time.Time - _startTime);
}
