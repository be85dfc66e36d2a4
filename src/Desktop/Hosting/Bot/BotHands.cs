using System.Numerics;
using Foamstrike.Engine.Input;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>
/// The bot's one finger: every touch goes into the game's pointer queue as synthetic events, the
/// same path the mouse takes, and is held a few frames as a person's tap is. Presses off a button
/// (a tap on the tap area, firing) are refused where a visible, enabled button shows, so the only way
/// onto a button is <see cref="TapButton"/>. A hold weapon's trigger is kept down by one rule until it
/// lifts the finger (<see cref="HoldDown"/>).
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

    /// <summary>The rule keeping the finger down until it lifts it; none for a timed touch.</summary>
    public IBotRule? HeldBy { get; private set; }

    /// <summary>Where the finger went down for the touch it holds now: a drag aims from there.</summary>
    public Vector2 PressedAt { get; private set; }

    /// <summary>Touches the game made through these hands so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Releases a held touch when its time is up; call first every frame.</summary>
    public void BeforeFrame()
    {
        if (IsBusy && HeldBy is null && --_releaseIn <= 0)
        {
            Release();
        }
    }

    /// <summary>
    /// Presses a point off any button and keeps it down until <see cref="Lift"/>: only the holding rule
    /// acts while it is down. False (and nothing sent) over a visible, enabled button, or while busy.
    /// </summary>
    public bool HoldDown(PlayerView view, Vector2 at, IBotRule by)
    {
        if (!Hold(view, at, 1))
        {
            return false;
        }
        HeldBy = by;
        return true;
    }

    /// <summary>
    /// Hands a finger kept down by <see cref="HoldDown"/> to another rule, which goes on dragging it
    /// from the same press (as a player swings his aim from an enemy to a structure); false when no
    /// rule holds it.
    /// </summary>
    public bool TakeOver(IBotRule by)
    {
        if (HeldBy is null)
        {
            return false;
        }
        HeldBy = by;
        return true;
    }

    /// <summary>Lifts a finger kept down by <see cref="HoldDown"/>; nothing when none is.</summary>
    public void Lift()
    {
        if (HeldBy is not null)
        {
            Release();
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

    private void Release()
    {
        _pointer.Enqueue(PointerEventKind.Up, _at);
        IsBusy = false;
        HeldBy = null;
    }

    private bool Press(Vector2 at, int holdFrames)
    {
        if (IsBusy)
        {
            return false;
        }
        _at = at;
        PressedAt = at;
        _releaseIn = Math.Max(1, holdFrames);
        IsBusy = true;
        Presses++;
        _pointer.Enqueue(PointerEventKind.Move, at);
        _pointer.Enqueue(PointerEventKind.Down, at);
        return true;
    }
}
