using System.Numerics;

namespace Foamstrike.Engine.Input;

/// <summary>
/// The one pointer (mouse or first touch): pressed, held and released this frame, and its position
/// in game-view pixels with the origin at the bottom left.
/// </summary>
/// <remarks>
/// Real devices and the autoplay bot feed the same queue through <see cref="Enqueue"/>; the queue is
/// read when the frame samples input. A press whose release arrives in the same frame is reported
/// pressed in that frame and released in the next, so a quick click is never lost and never leaves
/// the pointer held.
/// </remarks>
public sealed class PointerInput
{
    private readonly Queue<(PointerEventKind Kind, Vector2 Position)> _queue = new();
    private bool _releaseNextFrame;

    public bool Pressed { get; private set; }

    public bool Held { get; private set; }

    public bool Released { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Movement since last frame, in game-view pixels.</summary>
    public Vector2 Delta { get; private set; }

    public void Enqueue(PointerEventKind kind, Vector2 position) => _queue.Enqueue((kind, position));

    /// <summary>Reads the queued events; called once at the start of every frame.</summary>
    public void Sample()
    {
        Vector2 previous = Position;
        Pressed = false;
        Released = false;
        if (_releaseNextFrame)
        {
            _releaseNextFrame = false;
            Released = true;
            Held = false;
        }
        while (_queue.Count > 0)
        {
            (PointerEventKind kind, Vector2 position) = _queue.Dequeue();
            Position = position;
            switch (kind)
            {
                case PointerEventKind.Down when !Held:
                    Pressed = true;
                    Held = true;
                    break;
                case PointerEventKind.Up when Held:
                    if (Pressed)
                    {
                        // Released within the frame of its press: hold it over to the next one.
                        _releaseNextFrame = true;
                        DrainUntilNextDown();
                    }
                    else
                    {
                        Released = true;
                        Held = false;
                    }
                    break;
            }
            if (_releaseNextFrame)
            {
                break;
            }
        }
        Delta = Position - previous;
    }

    private void DrainUntilNextDown()
    {
        // Moves after the quick release still update the position; a new press waits a frame.
        while (_queue.Count > 0 && _queue.Peek().Kind == PointerEventKind.Move)
        {
            Position = _queue.Dequeue().Position;
        }
    }

    public void Reset()
    {
        _queue.Clear();
        Pressed = Held = Released = _releaseNextFrame = false;
        Delta = Vector2.Zero;
    }
}
