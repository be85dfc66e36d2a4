using System.Numerics;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// Where the fixed-size game view sits in the window: uniformly scaled to fit and centred, with
/// bars on the remaining sides.
/// </summary>
/// <param name="Scale">Window pixels per game-view pixel.</param>
/// <param name="Offset">Window position of the game view's top-left corner (window pixels, y down).</param>
public readonly record struct Letterbox(float Scale, Vector2 Offset, int GameWidth, int GameHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int gameWidth, int gameHeight)
    {
        float scale = MathF.Min(windowWidth / (float)Math.Max(1, gameWidth), windowHeight / (float)Math.Max(1, gameHeight));
        scale = MathF.Max(scale, 1e-4f);
        var offset = new Vector2((windowWidth - gameWidth * scale) * 0.5f, (windowHeight - gameHeight * scale) * 0.5f);
        return new Letterbox(scale, offset, gameWidth, gameHeight);
    }

    /// <summary>Size of the game view in window pixels.</summary>
    public Vector2 Size => new(GameWidth * Scale, GameHeight * Scale);

    /// <summary>A window point (y down) to game-view pixels with the origin at the bottom left.</summary>
    public Vector2 WindowToGameView(Vector2 window)
    {
        Vector2 topDown = (window - Offset) / Scale;
        return new Vector2(topDown.X, GameHeight - topDown.Y);
    }

    /// <summary>A game-view point (origin bottom left) to window pixels (y down).</summary>
    public Vector2 GameViewToWindow(Vector2 gameView) =>
        Offset + new Vector2(gameView.X, GameHeight - gameView.Y) * Scale;
}
