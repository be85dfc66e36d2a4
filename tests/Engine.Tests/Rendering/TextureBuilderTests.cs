/*
 * Checks TextureBuilder by drawing into small in-memory textures and reading single pixels back.
 * Tests draw with a static builder method, then go through At, which unpacks one stored pixel into
 * an Rgba. Sample points lie well inside or well outside a shape, so softened edges do not decide
 * the result, and tolerances absorb the rounding to bytes.
 */
using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Engine.Tests.Rendering;

public class TextureBuilderTests
{
    /// <summary>
    /// Pixels are stored row by row with row 0 at the top, so y * Width + x finds the pixel.
    /// </summary>
    private static Rgba At(Texture t, int x, int y) => TextureBuilder.Unpack(t.Pixels[y * t.Width + x]);

    [Fact]
    public void Pack_IsRgbaByteOrder_AndRoundTrips()
    {
        var color = Rgba.FromBytes(10, 20, 30, 40);
        uint packed = TextureBuilder.Pack(color);
        // The bytes 10, 20, 30, 40 are 0A, 14, 1E, 28 in hex; red sits in the lowest byte and
        // alpha in the highest.
        Assert.Equal(0x281E140Au, packed);
        Assert.Equal(color, TextureBuilder.Unpack(packed));
    }

    [Fact]
    public void VerticalGradient_RunsFromTopRowToBottomRow()
    {
        Texture t = TextureBuilder.VerticalGradient("Sky", 2, 5, new Rgba(0f, 0f, 1f), new Rgba(1f, 1f, 1f));
        Assert.Equal(new Rgba(0f, 0f, 1f), At(t, 1, 0));
        Assert.Equal(new Rgba(1f, 1f, 1f), At(t, 0, 4));
        // Row 2 of rows 0 to 4 is halfway, so red is halfway from 0 to 1.
        Assert.Equal(0.5f, At(t, 0, 2).R, 0.01f);
    }

    [Fact]
    public void Disc_IsOpaqueInsideAndClearOutside_SoftOneFadesFromTheCentre()
    {
        Texture hard = TextureBuilder.Disc("Dot", 32, Rgba.White);
        Assert.Equal(1f, At(hard, 16, 16).A, 0.01f);
        Assert.Equal(1f, At(hard, 16, 3).A, 0.01f);
        Assert.Equal(0f, At(hard, 0, 0).A, 0.01f);

        Texture soft = TextureBuilder.Disc("Blob", 32, Rgba.Black, softness: 1f);
        float centre = At(soft, 16, 16).A, middle = At(soft, 16, 8).A, edge = At(soft, 16, 1).A;
        Assert.True(centre > 0.95f && centre > middle && middle > edge, $"{centre} {middle} {edge}");
        Assert.Equal(0f, At(soft, 0, 0).A, 0.01f);
    }

    [Fact]
    public void Shapes_BlendOverWhatIsThere_AndMarkTheTextureChanged()
    {
        Texture t = TextureBuilder.Solid("Face", 64, 64, new Rgba(1f, 0.8f, 0.6f));
        int version = t.Version;

        TextureBuilder.FillCircle(t, new Vector2(20f, 20f), 6f, Rgba.Black);
        Assert.True(t.Version > version);
        Assert.Equal(Rgba.Black, At(t, 20, 20));
        Assert.Equal(new Rgba(1f, 0.8f, 0.6f), At(t, 20, 30), new RgbaComparer(0.01f));

        TextureBuilder.FillEllipse(t, new Vector2(44f, 20f), new Vector2(3f, 8f), new Rgba(0f, 0f, 1f, 0.5f));
        Rgba blended = At(t, 44, 20);
        // Half-opaque blue over the face colour gives red 0.5 * 0 + 0.5 * 1 = 0.5 and blue 0.5 * 1
        // + 0.5 * 0.6 = 0.8, while alpha stays 1.
        Assert.Equal(0.5f, blended.R, 0.02f);
        Assert.Equal(0.8f, blended.B, 0.02f);
        Assert.Equal(1f, blended.A, 0.01f);
        Assert.Equal(new Rgba(1f, 0.8f, 0.6f), At(t, 44, 10), new RgbaComparer(0.01f));
    }

    [Fact]
    public void DrawLine_CoversTheSegmentAndNothingFarFromIt()
    {
        Texture t = TextureBuilder.Solid("Mouth", 40, 40, Rgba.Clear);
        TextureBuilder.DrawLine(t, new Vector2(5f, 20f), new Vector2(35f, 20f), 4f, Rgba.White);
        Assert.Equal(1f, At(t, 20, 20).A, 0.01f);
        Assert.Equal(1f, At(t, 6, 19).A, 0.01f);
        Assert.Equal(0f, At(t, 20, 25).A, 0.01f);
        // x = 39 is 4 past the end of the segment, beyond the half width of 2.
        Assert.Equal(0f, At(t, 39, 20).A, 0.01f);
    }

    [Fact]
    public void DrawArc_BendsDownwardsForASmile()
    {
        Texture t = TextureBuilder.Solid("Smile", 40, 40, Rgba.Clear);
        TextureBuilder.DrawArc(t, new Vector2(20f, 10f), 15f, 30f, 150f, 3f, Rgba.Black);
        // With y growing downwards, 90 degrees points down: 10 + 15 puts the middle of the arc at
        // y = 25.
        Assert.Equal(1f, At(t, 20, 25).A, 0.05f);
        Assert.Equal(0f, At(t, 20, 10).A, 0.01f);
        Assert.Equal(0f, At(t, 20, 2).A, 0.01f);
    }

    private sealed class RgbaComparer(float tolerance) : IEqualityComparer<Rgba>
    {
        public bool Equals(Rgba a, Rgba b) =>
            MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance &&
            MathF.Abs(a.B - b.B) <= tolerance && MathF.Abs(a.A - b.A) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance is not transitive, so only a constant hash keeps equal
        /// colours on equal hashes.
        /// </summary>
        public int GetHashCode(Rgba obj) => 0;
    }
}
