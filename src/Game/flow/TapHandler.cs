using Foamstrike.Engine.Core;
using Foamstrike.Engine.UI;

namespace Foamstrike.Flow;

/// <summary>On the full-screen tap area: its first press starts the level, one frame later.</summary>
public sealed class TapHandler : Behaviour, IPointerPressedHandler
{
    private const string _noEventsManagerText = "В сцене нет EventsManager, уровень не может начаться.";

    private bool _gameStarted;

    public bool GameStarted => _gameStarted;

    public void OnPointerPressed(PointerEventData data)
    {
        if (_gameStarted)
        {
            return;
        }
        _gameStarted = true;
        StartRoutine(StartWithDelay());
    }

    private IEnumerator<object?> StartWithDelay()
    {
        yield return null;
        EventsManager? events = EventsManager.Instance;
        if (events is null)
        {
            Host.Log.Error(_noEventsManagerText);
            yield break;
        }
        // The run is enabled before the game-start subscribers and the start report run.
        events.StartMoving();
        events.StartGame();
    }
}
