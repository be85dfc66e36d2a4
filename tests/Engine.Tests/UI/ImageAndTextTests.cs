/*
 * Checks the geometry and colour rules of UiImage and UiText by asking them for computed values,
 * without drawing anything or running a frame. Fill polygons are in fractions of the image's rect,
 * with y pointing up; draw rects and text positions are in canvas units. Image supplies the 200 by
 * 100 image that the image tests share, and Area measures the polygons of the radial fill.
 */
using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;

namespace Foamstrike.Engine.Tests.UI;

public class ImageAndTextTests
{
    /// <summary>
    /// Shoelace formula: sums the cross products of neighbouring corners and halves the total. The
    /// unit square sums to 2 and gives 1. The absolute value makes the result the same for either
    /// winding, and the formula also holds for the non-convex shapes of fills above one half.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> polygon)
    {
        float twice = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i];
            // The modulo joins the last corner back to the first.
            Vector2 b = polygon[(i + 1) % polygon.Length];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) * 0.5f;
    }

    private static UiImage Image(TestWorld world)
    {
        Canvas canvas = UiFixture.Canvas(world);
        return UiFixture.Image(canvas, "Image", 0f, 0f, 200f, 100f);
    }

    // Columns: method, origin, amount; expected bounds of the visible part (fractions of the rect).
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.7f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0f, 0.75f, 1f, 1f)]
    public void LinearFill_ShowsTheFilledPart(FillMethod method, FillOrigin origin, float amount, float x0, float y0, float x1, float y1)
    {
        using var world = TestWorld.Create();
        UiImage image = Image(world);
        image.ImageType = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        Span<Vector2> points = stackalloc Vector2[UiImage.MaxFillPoints];
        int count = image.GetFillPolygon(points);

        Assert.Equal(4, count);
        // Points 0 and 2 are opposite corners, lowest and highest, so together they fix the whole
        // rectangle. Filling 0.3 from the right, for example, starts at x = 0.7.
        Assert.Equal(new Vector2(x0, y0), points[0]);
        Assert.Equal(new Vector2(x1, y1), points[2]);
    }

    // Columns: amount, clockwise; the swept area at multiples of 1/8 equals the amount.
    [Theory]
    [InlineData(0.125f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.625f, true)]
    [InlineData(0.875f, false)]
    [InlineData(1f, true)]
    public void RadialFill_SweepsFromTheTop_CoveringItsShare(float amount, bool clockwise)
    {
        using var world = TestWorld.Create();
        UiImage image = Image(world);
        image.ImageType = ImageType.Filled;
        image.FillMethod = FillMethod.Radial;
        image.FillOrigin = FillOrigin.Top;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        Span<Vector2> points = stackalloc Vector2[UiImage.MaxFillPoints];
        int count = image.GetFillPolygon(points);

        // The polygon is a fan: the centre first, then the middle of the top edge, then on around
        // the border. For 0.125 clockwise it is the triangle (0.5, 0.5), (0.5, 1), (1, 1), whose
        // area is 0.125.
        Assert.Equal(new Vector2(0.5f, 0.5f), points[0]);
        Assert.Equal(0.5f, points[1].X, 1e-5f);
        Assert.Equal(1f, points[1].Y, 1e-5f);
        Assert.Equal(amount, Area(points[..count]), 1e-4f);
        // The second point after the top goes right when clockwise, left when not.
        Assert.True(clockwise ? points[2].X > 0.5f : points[2].X < 0.5f);
    }

    [Fact]
    public void FillAmount_IsClamped_AndEmptyShowsNothing()
    {
        using var world = TestWorld.Create();
        UiImage image = Image(world);
        image.ImageType = ImageType.Filled;
        Span<Vector2> points = stackalloc Vector2[UiImage.MaxFillPoints];

        image.FillAmount = 1.3f;
        Assert.Equal(1f, image.FillAmount);
        // NaN slips through ordinary comparisons, so it needs its own check; it must count as
        // empty and not yield broken points.
        image.FillAmount = float.NaN;
        Assert.Equal(0, image.GetFillPolygon(points));
        Assert.True(image.SetAnimatedProperty("FillAmount", new[] { 0.5f }));
        Assert.Equal(0.5f, image.FillAmount);
        image.ImageType = ImageType.Simple;
        // A simple image ignores the fill amount, still 0.5 here, and gives its four corners.
        Assert.Equal(4, image.GetFillPolygon(points));
    }

    [Fact]
    public void PreserveAspect_CentresTheSpriteAtItsProportions()
    {
        using var world = TestWorld.Create();
        UiImage image = Image(world);
        image.Sprite = new Sprite("Square", new Texture("Square", 64, 64));
        Assert.Equal(new Rect(0f, 0f, 200f, 100f), image.DrawRect);

        image.PreserveAspect = true;
        // The square sprite is limited by the height of 100, so it becomes 100 wide and is moved
        // in by (200 - 100) / 2 = 50.
        Assert.Equal(new Rect(50f, 0f, 100f, 100f), image.DrawRect);
    }

    [Fact]
    public void ColourProperties_AnimateColourAndAlpha()
    {
        using var world = TestWorld.Create();
        UiImage image = Image(world);

        // Three values set only red, green and blue; reading the property back fills four, with
        // alpha last.
        Assert.True(image.SetAnimatedProperty("Color", new[] { 0.1f, 0.2f, 0.3f }));
        Assert.True(image.SetAnimatedProperty("Alpha", new[] { 0.4f }));
        Assert.Equal(new Rgba(0.1f, 0.2f, 0.3f, 0.4f), image.Colour);
        Span<float> read = stackalloc float[4];
        Assert.True(image.TryGetAnimatedProperty("Color", read));
        Assert.Equal(0.4f, read[3]);
        Assert.False(image.SetAnimatedProperty("FontSize", new[] { 3f }));
    }

    // Columns: alignment; expected top-left of the first and the second line of two, 100 wide.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 300f, 0f, 250f)]
    [InlineData(TextAnchor.MiddleCenter, 150f, 195f, 150f, 145f)]
    [InlineData(TextAnchor.LowerRight, 300f, 90f, 300f, 40f)]
    public void TextLines_ArePlacedByAlignment(TextAnchor alignment, float x1, float y1, float x2, float y2)
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiText text = UiFixture.Rect(canvas, "Title", 0f, 0f, 400f, 300f).SceneObject.AddComponent<UiText>();
        text.Alignment = alignment;
        text.FontSize = 40f;
        text.LineSpacing = 1.25f;
        var area = new Rect(0f, 0f, 400f, 300f);

        // The line step is 40 * 1.25 = 50, so two lines form a block 50 + 40 = 90 high. Centred in
        // 300, its top is at 150 + 45 = 195 and the second line's at 145; aligned low, the tops
        // are at 90 and 40.
        Assert.Equal(new Vector2(x1, y1), text.LineTopLeft(area, 0, 2, 100f, 40f));
        Assert.Equal(new Vector2(x2, y2), text.LineTopLeft(area, 1, 2, 100f, 40f));
    }

    [Fact]
    public void ShrinkToFit_FitsTheWidestLineAndTheBlock_OnlyWhenAsked()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiText text = UiFixture.Rect(canvas, "Title", 0f, 0f, 400f, 100f).SceneObject.AddComponent<UiText>();
        text.FontSize = 80f;
        var area = new Rect(0f, 0f, 400f, 100f);

        Assert.Equal(80f, text.FittedFontSize(area, 1, 800f));
        text.ShrinkToFit = true;
        // The line is 800 wide at size 80 and the area 400, so the size is halved. A line of 300
        // already fits, and the size is not raised above the one asked for.
        Assert.Equal(40f, text.FittedFontSize(area, 1, 800f));
        Assert.Equal(80f, text.FittedFontSize(area, 1, 300f));
        // Two lines of 80 with 1.15 spacing need 172: shrunk to fit 100 high.
        Assert.Equal(80f * 100f / 172f, text.FittedFontSize(area, 2, 300f), 1e-3f);
        Assert.False(text.RaycastTarget);
    }
}
