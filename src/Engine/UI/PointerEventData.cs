using System.Numerics;

namespace Foamstrike.Engine.UI;

/// <summary>A pointer event on a UI element: where it happened, in game-view pixels from the bottom left.</summary>
public readonly record struct PointerEventData(Vector2 Position);
