using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.UI;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>
/// After a win or a defeat: press the visible next or retry button once it has stood still for a
/// moment (menus slide in). Buttons are known by the operation their action list calls, never by
/// their place; the in-game restart and the home button are never pressed.
/// </summary>
public sealed class PressNextOrRetryRule : IBotRule
{
    /// <summary>Frames a button must stand still before it is pressed.</summary>
    public const int SteadyFrames = 15;

    private IClickActions? _candidate;
    private Rect _lastRect;
    private int _steady;

    public string Name => "press the visible next or retry button";

    /// <summary>Whether a button is one this rule presses.</summary>
    public static bool IsNextOrRetry(SeenButton button) =>
        (button.Calls(nameof(ButtonsActions.NextLevel)) || button.Calls(nameof(ButtonsActions.DefeatRestartLevel)))
        && !button.Calls(nameof(ButtonsActions.ManualRestartLevel));

    public bool TryAct(PlayerView view, BotHands hands)
    {
        IReadOnlyList<SeenButton> buttons = view.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            SeenButton button = buttons[i];
            if (!IsNextOrRetry(button))
            {
                continue;
            }
            if (button.Button != _candidate || button.ScreenRect != _lastRect)
            {
                _candidate = button.Button;
                _lastRect = button.ScreenRect;
                _steady = 0;
                return false;
            }
            if (++_steady < SteadyFrames || !hands.TapButton(button))
            {
                return false;
            }
            _candidate = null;
            return true;
        }
        _candidate = null;
        return false;
    }
}
