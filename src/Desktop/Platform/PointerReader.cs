using System.Numerics;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Input;
using Raylib_cs;

namespace Foamstrike.Desktop.Platform;

/// <summary>
/// Feeds the mouse (or the first touch point) into the game's pointer queue in game-view
/// coordinates. Keeps its own record of the button, checked after every input poll (the window
/// polls twice a frame), so a press and release seen within one frame both reach the game: the
/// press in that frame, the release in the next (the pointer's quick-click rule). A press and
/// release that raylib sees inside a single poll leave no trace in its state and are lost.
/// </summary>
internal sealed class PointerReader
{
    // Edges seen since the last frame, in order; a handful is plenty between two frames.
    private readonly PointerEventKind[] _edges = new PointerEventKind[8];
    private int _edgeCount;
    private bool _down;
    private Vector2 _lastPosition = new(float.NaN, float.NaN);

    /// <summary>Notes button changes after raylib polled input; call after every poll.</summary>
    public void Latch()
    {
        bool down = Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != _down)
        {
            Add(down ? PointerEventKind.Down : PointerEventKind.Up);
            _down = down;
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
