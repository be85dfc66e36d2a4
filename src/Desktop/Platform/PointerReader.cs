using System.Numerics;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Input;
using Raylib_cs;

namespace Foamstrike.Desktop.Platform;

/// <summary>
/// Feeds the mouse (or the first touch point) into the game's pointer queue in game-view
/// coordinates. Button edges come from the X server's raw events when it offers them, so a press
/// and release however close together both reach the game (the press in one frame, the release
/// in the next, by the pointer's quick-click rule). Without them it compares raylib's button
/// state after every poll (the window polls twice a frame); a press and release inside one poll
/// are then lost.
/// </summary>
internal sealed class PointerReader
{
    // Edges seen since the last frame, in order; a handful is plenty between two frames.
    private readonly PointerEventKind[] _edges = new PointerEventKind[8];
    private readonly RawButtonListener? _raw;
    private readonly Action<bool> _onRawButton;
    private int _edgeCount;
    private bool _down;
    private Vector2 _lastPosition = new(float.NaN, float.NaN);

    public PointerReader(RawButtonListener? raw)
    {
        _raw = raw;
        _onRawButton = OnRawButton;
    }

    /// <summary>Whether button edges come from raw server events rather than polled state.</summary>
    public bool UsesRawEvents => _raw is not null;

    /// <summary>Notes button changes; call after every input poll.</summary>
    public void Latch()
    {
        if (_raw is not null)
        {
            _raw.Drain(_onRawButton);
            if (!_down && Raylib.GetTouchPointCount() > 0)
            {
                Add(PointerEventKind.Down);
                _down = true;
            }
            return;
        }
        bool down = Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != _down)
        {
            Add(down ? PointerEventKind.Down : PointerEventKind.Up);
            _down = down;
        }
    }

    private void OnRawButton(bool down)
    {
        // Raw events come from every window: presses count only over ours, releases always.
        if (down && !_down && Raylib.IsCursorOnScreen())
        {
            Add(PointerEventKind.Down);
            _down = true;
        }
        else if (!down && _down)
        {
            Add(PointerEventKind.Up);
            _down = false;
        }
    }

    /// <summary>Queues the frame's pointer events into the game's input.</summary>
    public void Flush(PointerInput pointer, Letterbox view)
    {
        Latch();
        Vector2 window = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        Vector2 position = view.WindowToGameView(window);
        if (position != _lastPosition && _edgeCount == 0)
        {
            pointer.Enqueue(PointerEventKind.Move, position);
        }
        for (int i = 0; i < _edgeCount; i++)
        {
            pointer.Enqueue(_edges[i], position);
        }
        _edgeCount = 0;
        _lastPosition = position;
    }

    private void Add(PointerEventKind kind)
    {
        if (_edgeCount < _edges.Length)
        {
            _edges[_edgeCount++] = kind;
        }
    }
}
