/*
 * Tells PointerInput.Sample whether a queued event presses, moves or releases the pointer.
 */
namespace Foamstrike.Engine.Input;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}
