using System.Numerics;
using Foamstrike.Content.Characters;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Tests.Characters;

public class FaceArtTests
{
    private static readonly Rgba _skin = Palette.Skin;

    // Pixel at a point in face units (the disc's middle 0, its rim 1, +y up).
    private static Rgba At(Texture texture, float x, float y)
    {
        float scale = FaceArt.Size * FaceArt.TextureRim;
        int px = (int)(FaceArt.Size * 0.5f + x * scale), py = (int)(FaceArt.Size * 0.5f - y * scale);
        return TextureBuilder.Unpack(texture.Pixels[py * texture.Width + px]);
    }

    private static bool IsSkin(Rgba c) =>
        MathF.Abs(c.R - _skin.R) < 0.03f && MathF.Abs(c.G - _skin.G) < 0.03f && MathF.Abs(c.B - _skin.B) < 0.03f;

    private static bool IsDark(Rgba c) => c.R + c.G + c.B < 0.9f;

    [Fact]
    public void EveryStyleAndExpression_IsItsOwnPicture_OnAnOpaqueSkinDisc()
    {
        var seen = new Dictionary<string, string>();
        foreach (FaceStyle style in FaceStyle.All)
        {
            foreach (FaceExpression expression in Enum.GetValues<FaceExpression>())
            {
                Texture face = FaceArt.Draw(style, expression, _skin);
                Assert.Equal((FaceArt.Size, FaceArt.Size), (face.Width, face.Height));
                // Opaque all over, so filtering at the patch's rim never lets the background through.
                Assert.All(face.Pixels, p => Assert.Equal(255u, p >> 24));
                Assert.True(IsSkin(At(face, 0f, 0.85f)) && IsSkin(At(face, -0.85f, 0f)), $"{style.Name} {expression}: the disc is not skin");
                int features = face.Pixels.Count(p => !IsSkin(TextureBuilder.Unpack(p)));
                Assert.True(features > 400, $"{style.Name} {expression}: only {features} pixels of features");
                string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                    System.Runtime.InteropServices.MemoryMarshal.AsBytes(face.Pixels.AsSpan())));
                Assert.False(seen.TryGetValue(key, out string? twin), $"{style.Name} {expression} looks the same as {twin}");
                seen[key] = $"{style.Name} {expression}";
            }
        }
        Assert.True(FaceStyle.All.Count >= 4, "a crowd needs several face sets");
        Assert.Same(FaceStyle.Hero, FaceStyle.All[0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Expressions_ReadAsDeterminedHitAndDead(int styleIndex)
    {
        FaceStyle style = FaceStyle.All[styleIndex];
        FaceSprites set = FaceArt.Sprites(style, _skin);
        float eye = style.EyeSpacing, e = style.EyeSize;
        Texture calm = set.Default.Texture, hit = set.Hit.Texture, dead = set[FaceExpression.Dead].Texture;

        // Dead: a cross over each eye, dark at its middle and its four arms, skin between the arms.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * eye;
            Assert.True(IsDark(At(dead, x, 0.06f)), "the cross's middle");
            Assert.True(IsDark(At(dead, x - e * 0.7f, 0.06f + e * 0.7f)) && IsDark(At(dead, x + e * 0.7f, 0.06f - e * 0.7f)), "a cross's arm");
            Assert.True(IsSkin(At(dead, x, 0.06f + e * 0.85f)) && IsSkin(At(dead, x + e * 0.85f, 0.06f)), "skin between the arms");
        }
        // Hit: each eye squeezed to a chevron pointing at the nose, skin inside its opening where the
        // open eye was; and the mouth wide open.
        foreach (float side in new[] { -1f, 1f })
        {
            Assert.True(IsDark(At(hit, side * (eye - e * 0.7f), 0.06f)), "the chevron's point");
            Assert.True(IsSkin(At(hit, side * (eye + e * 0.5f), 0.06f)), "a squeezed eye is open");
            Assert.False(IsSkin(At(calm, side * (eye + e * 0.5f), 0.06f)), "the determined eye is not drawn");
        }
        // How tall the mouth is down its middle: a stroke crosses it once, an open mouth fills it.
        int Open(Texture t)
        {
            int n = 0;
            for (float y = -0.62f; y <= -0.25f; y += 0.02f)
            {
                foreach (float x in new[] { -0.04f, 0f, 0.04f })
                {
                    n += IsSkin(At(t, x, y)) ? 0 : 1;
                }
            }
            return n;
        }
        Assert.True(Open(hit) > 2 * Open(calm), $"the hit mouth ({Open(hit)}) is not open wider than the default one ({Open(calm)})");
    }

    [Fact]
    public void Patch_SamplesOnlyTheDisc_AndFacesOutwardAroundThePlusZ()
    {
        Mesh patch = FaceArt.Mesh(0.18f);
        Assert.All(patch.Uvs, uv => Assert.True(Vector2.Distance(uv, new Vector2(0.5f)) <= FaceArt.TextureRim + 1e-4f, $"uv {uv} leaves the disc"));
        Assert.All(patch.Vertices, v => Assert.True(v.Z > 0f && MathF.Abs(v.Length() - 0.18f * 1.02f) < 1e-4f, $"{v} is off the patch's sphere"));
        // Upright: the top of the head samples the top of the texture.
        int top = Array.FindIndex(patch.Vertices, v => v.Y > 0.17f);
        Assert.True(top >= 0 && patch.Uvs[top].Y < 0.1f);
        for (int t = 0; t < patch.Indices.Length; t += 3)
        {
            Vector3 a = patch.Vertices[patch.Indices[t]], b = patch.Vertices[patch.Indices[t + 1]], c = patch.Vertices[patch.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0f, $"triangle {t / 3} faces the head");
        }
    }
}
