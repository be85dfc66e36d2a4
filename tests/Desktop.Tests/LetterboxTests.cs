using System.Numerics;
using Foamstrike.Desktop.Rendering;

namespace Foamstrike.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    // window size, expected scale, expected offset of the game view's top-left corner
    [InlineData(720, 1280, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.75f, 0f, 0f)]
    [InlineData(1280, 720, 0.5625f, 437.5f, 0f)]
    [InlineData(720, 1600, 1f, 0f, 160f)]
    [InlineData(1, 1, 0.00078125f, 0.21875f, 0f)]
    public void Fit_ScalesUniformlyAndCentres(int width, int height, float scale, float x, float y)
    {
        Letterbox box = Letterbox.Fit(width, height, 720, 1280);
        Assert.Equal(scale, box.Scale, 1e-5f);
        Assert.Equal(x, box.Offset.X, 1e-3f);
        Assert.Equal(y, box.Offset.Y, 1e-3f);
        Assert.True(box.Size.X <= width + 1e-3f && box.Size.Y <= height + 1e-3f);
    }

    [Fact]
    public void WindowPoints_MapToGameViewWithTheOriginAtTheBottomLeft()
    {
        Letterbox box = Letterbox.Fit(1280, 720, 720, 1280);
        // The window's top-left of the view is the game view's top-left: (0, 1280) bottom-left based.
        Assert.Equal(new Vector2(0f, 1280f), box.WindowToGameView(new Vector2(437.5f, 0f)));
        Assert.Equal(new Vector2(360f, 640f), box.WindowToGameView(new Vector2(640f, 360f)));
        Assert.Equal(new Vector2(720f, 0f), box.WindowToGameView(new Vector2(842.5f, 720f)));
        // In the bars the point lies outside the view, so nothing in it is hit.
        Assert.True(box.WindowToGameView(new Vector2(100f, 360f)).X < 0f);

        var game = new Vector2(123f, 456f);
        Vector2 back = box.WindowToGameView(box.GameViewToWindow(game));
        Assert.Equal(game.X, back.X, 1e-3f);
        Assert.Equal(game.Y, back.Y, 1e-3f);
    }
}
