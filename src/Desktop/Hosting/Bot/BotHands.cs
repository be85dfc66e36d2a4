using System.Numerics;
using Foamstrike.Engine.Input;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>
/// The bot's one finger: every touch goes into the game's pointer queue as synthetic events, the
/// same path the mouse takes, and is held a few frames as a person's tap is. Presses off a button
/// (a tap on the tap area, and later firing) are refused where a visible, enabled button shows, so
/// the only way onto a button is <see cref="TapButton"/>.
/// </summary>
public sealed class BotHands
{
    /// <summary>Frames a tap is held before its release.</summary>
    public const int TapHoldFrames = 3;

    private readonly PointerInput _pointer;
    private Vector2 _at;
    private int _releaseIn;

    public BotHands(PointerInput pointer) => _pointer = pointer;

    /// <summary>The finger is down: a new touch waits for its release.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>Touches the game made through these hands so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Releases a held touch when its time is up; call first every frame.</summary>
    public void BeforeFrame()
    {
        if (IsBusy && --_releaseIn <= 0)
        {
            _pointer.Enqueue(PointerEventKind.Up, _at);
            IsBusy = false;
        }
    }

    /// <summary>Taps a point that is not on a button; false (and nothing sent) over one, or while busy.</summary>
    public bool Tap(PlayerView view, Vector2 at) => Hold(view, at, TapHoldFrames);

    /// <summary>
    /// Presses a point that is not on a button and keeps it down for some frames (firing holds);
    /// false (and nothing sent) over a visible, enabled button, or while busy.
    /// </summary>
    public bool Hold(PlayerView view, Vector2 at, int frames) => !view.IsOverButton(at) && Press(at, frames);

    /// <summary>Moves the held finger (a drag); nothing while the finger is up.</summary>
    public void DragTo(Vector2 at)
    {
        if (IsBusy)
        {
            _at = at;
            _pointer.Enqueue(PointerEventKind.Move, at);
        }
    }

    /// <summary>Taps the middle of a button the player can see.</summary>
    public bool TapButton(SeenButton button) => Press(button.ScreenRect.Center, TapHoldFrames);

    private bool Press(Vector2 at, int holdFrames)
    {
        if (IsBusy)
        {
            return false;
        }
        _at = at;
        _releaseIn = Math.Max(1, holdFrames);
        IsBusy = true;
        Presses++;
        _pointer.Enqueue(PointerEventKind.Move, at);
        _pointer.Enqueue(PointerEventKind.Down, at);
        return true;
    }
}
