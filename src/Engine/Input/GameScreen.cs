using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Input;

/// <summary>
/// The game view: a fixed 9:16 resolution whatever the window's size, and its safe area.
/// </summary>
public sealed class GameScreen
{
    public const int ReferenceWidth = 720;
    public const int ReferenceHeight = 1280;

    public int Width { get; set; } = ReferenceWidth;

    public int Height { get; set; } = ReferenceHeight;

    /// <summary>The part free of notches and rounded corners, in pixels from the bottom left.</summary>
    public Rect SafeArea { get; set; } = new(0, 0, ReferenceWidth, ReferenceHeight);
}
