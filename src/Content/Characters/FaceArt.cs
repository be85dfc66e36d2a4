using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Characters;

/// <summary>
/// Faces drawn in code: eyes, brows and mouth on a skin-coloured disc, in every
/// <see cref="FaceStyle"/> and <see cref="FaceExpression"/>, and the curved patch that wears them
/// on the front of a head.
/// </summary>
/// <remarks>
/// The patch (<see cref="Mesh"/>) is a cap of a sphere around the head's centre facing +Z; its rim
/// maps to a circle of <see cref="TextureRim"/> of the texture's width round the middle, so only
/// the disc is ever sampled. Features are thick and few so they survive being a few pixels tall.
/// Every call draws new textures: build a set once and share it.
/// </remarks>
public static class FaceArt
{
    /// <summary>Texture side, pixels.</summary>
    public const int Size = 128;

    /// <summary>Where the patch's rim falls on the texture, share of its width from the middle.</summary>
    public const float TextureRim = 0.46f;

    /// <summary>How far round the head the patch reaches from straight ahead, degrees.</summary>
    public const float CapAngle = 72f;

    private static readonly Rgba _ink = Rgba.FromBytes(46, 32, 40);
    private static readonly Rgba _eyeWhite = Rgba.FromBytes(252, 250, 246);
    private static readonly Rgba _mouthInside = Rgba.FromBytes(120, 36, 48);
    private static readonly Rgba _tongue = Rgba.FromBytes(236, 108, 112);
    private static readonly Rgba _blush = Rgba.FromBytes(240, 110, 110, 90);
    private static readonly Rgba _freckle = Rgba.FromBytes(176, 110, 80, 200);

    private const float _eyeLine = 0.06f;
    private const float _mouthLine = -0.42f;
    private const float _stroke = 0.1f;

    /// <summary>A face set in its three expressions.</summary>
    public static FaceSprites Sprites(FaceStyle style, Rgba skin) => new(style,
        Sprite(style, FaceExpression.Determined, skin),
        Sprite(style, FaceExpression.Hit, skin),
        Sprite(style, FaceExpression.Dead, skin));

    /// <summary>Every face set of <see cref="FaceStyle.All"/> on one skin colour, for a crowd to pick from.</summary>
    public static IReadOnlyList<FaceSprites> AllSprites(Rgba skin)
    {
        var sets = new List<FaceSprites>(FaceStyle.All.Count);
        foreach (FaceStyle style in FaceStyle.All)
        {
            sets.Add(Sprites(style, skin));
        }
        return sets;
    }

    public static Sprite Sprite(FaceStyle style, FaceExpression expression, Rgba skin)
    {
        Texture texture = Draw(style, expression, skin);
        return new Sprite(texture.Name, texture);
    }

    /// <summary>One face, opaque: skin all over (so filtering at the disc's edge never shows through), features on top.</summary>
    public static Texture Draw(FaceStyle style, FaceExpression expression, Rgba skin)
    {
        var texture = new Texture($"Face{style.Name}{expression}", Size, Size);
        TextureBuilder.Fill(texture, skin.WithAlpha(1f));
        var face = new Painter(texture, skin.WithAlpha(1f));
        if (style.Blush)
        {
            face.Ellipse(-0.52f, -0.2f, 0.15f, 0.09f, _blush);
            face.Ellipse(0.52f, -0.2f, 0.15f, 0.09f, _blush);
        }
        if (style.Freckles)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                face.Ellipse(side * 0.44f, -0.14f, 0.035f, 0.035f, _freckle);
                face.Ellipse(side * 0.54f, -0.2f, 0.035f, 0.035f, _freckle);
                face.Ellipse(side * 0.46f, -0.26f, 0.035f, 0.035f, _freckle);
            }
        }
        foreach (float side in new[] { -1f, 1f })
        {
            DrawEye(face, style, expression, side);
            DrawBrow(face, style, expression, side);
        }
        DrawMouth(face, style, expression);
        return texture;
    }

    private static void DrawEye(Painter face, FaceStyle style, FaceExpression expression, float side)
    {
        float x = side * style.EyeSpacing, y = _eyeLine, e = style.EyeSize;
        switch (expression)
        {
            case FaceExpression.Hit:
                // Squeezed shut: a chevron pointing at the nose.
                face.Line(x + side * e, y + e * 0.9f, x - side * e * 0.7f, y, _stroke, _ink);
                face.Line(x - side * e * 0.7f, y, x + side * e, y - e * 0.9f, _stroke, _ink);
                return;
            case FaceExpression.Dead:
                face.Line(x - e, y + e, x + e, y - e, _stroke, _ink);
                face.Line(x - e, y - e, x + e, y + e, _stroke, _ink);
                return;
        }
        switch (style.Eyes)
        {
            case FaceStyle.EyeKind.Whites:
                face.Ellipse(x, y, e + 0.035f, e * 1.15f + 0.035f, _ink);
                face.Ellipse(x, y, e, e * 1.15f, _eyeWhite);
                face.Ellipse(x - side * e * 0.2f, y - e * 0.15f, e * 0.55f, e * 0.62f, _ink);
                face.Ellipse(x - side * e * 0.05f, y + e * 0.2f, e * 0.2f, e * 0.2f, _eyeWhite);
                break;
            case FaceStyle.EyeKind.Lidded:
                face.Ellipse(x, y, e * 0.85f, e * 1.05f, _ink);
                // The lid: skin over the eye's top half and a firm line along its edge.
                face.Rect(x - e * 1.1f, y + e * 0.1f, e * 2.2f, e * 1.2f, face.Skin);
                face.Line(x - e * 1.05f, y + e * 0.15f, x + e * 1.05f, y + e * 0.15f, _stroke, _ink);
                break;
            default:
                face.Ellipse(x, y, e * 0.8f, e * 1.1f, _ink);
                face.Ellipse(x + e * 0.25f, y + e * 0.45f, e * 0.28f, e * 0.28f, _eyeWhite);
                break;
        }
    }

    private static void DrawBrow(Painter face, FaceStyle style, FaceExpression expression, float side)
    {
        if (expression == FaceExpression.Dead)
        {
            return;
        }
        float e = style.EyeSize;
        float y = _eyeLine + e * 1.15f + 0.12f;
        float outer = side * (style.EyeSpacing + e * 1.05f), inner = side * (style.EyeSpacing - e * 0.9f);
        // Hurt brows climb in the middle whatever the style; otherwise the style's tilt sets the mood.
        float tilt = expression == FaceExpression.Hit ? -0.1f : style.BrowTilt;
        face.Line(outer, y + tilt * 0.3f, inner, y - tilt, _stroke * 1.1f, _ink);
    }

    private static void DrawMouth(Painter face, FaceStyle style, FaceExpression expression)
    {
        const float y = _mouthLine;
        if (expression == FaceExpression.Hit)
        {
            face.Ellipse(0f, y - 0.02f, 0.15f, 0.16f, _mouthInside);
            face.Ellipse(0f, y - 0.1f, 0.09f, 0.055f, _tongue);
            return;
        }
        if (expression == FaceExpression.Dead)
        {
            face.Line(-0.2f, y, -0.07f, y + 0.05f, _stroke * 0.9f, _ink);
            face.Line(-0.07f, y + 0.05f, 0.07f, y - 0.03f, _stroke * 0.9f, _ink);
            face.Line(0.07f, y - 0.03f, 0.2f, y + 0.02f, _stroke * 0.9f, _ink);
            return;
        }
        switch (style.Mouth)
        {
            case FaceStyle.MouthKind.Smile:
                face.Arc(0f, y + 0.16f, 0.22f, 35f, 145f, _stroke, _ink);
                break;
            case FaceStyle.MouthKind.Frown:
                face.Arc(0f, y - 0.2f, 0.2f, 215f, 325f, _stroke, _ink);
                break;
            case FaceStyle.MouthKind.Grin:
                face.Ellipse(0f, y, 0.24f, 0.13f, _mouthInside);
                face.Rect(-0.2f, y + 0.1f, 0.4f, 0.07f, _eyeWhite);
                break;
            case FaceStyle.MouthKind.Small:
                face.Ellipse(0f, y, 0.075f, 0.065f, _mouthInside);
                break;
            default:
                face.Line(-0.17f, y, 0.17f, y, _stroke, _ink);
                break;
        }
        if (style.Moustache)
        {
            face.Line(-0.3f, y + 0.07f, -0.05f, y + 0.16f, _stroke * 1.4f, _ink);
            face.Line(0.3f, y + 0.07f, 0.05f, y + 0.16f, _stroke * 1.4f, _ink);
        }
    }

    /// <summary>
    /// The patch for a head of the given radius, a little proud of it: rings from straight ahead out
    /// to <see cref="CapAngle"/>, texture coordinates projected flat from the front.
    /// </summary>
    public static Mesh Mesh(float headRadius, float lift = 0.02f)
    {
        float rim = MathF.Sin(CapAngle * MathUtil.Deg2Rad);
        // Seen from the front, the character's +X lies on the viewer's right.
        return CapMesh.Build("Face", headRadius * (1f + lift), Vector3.UnitZ, CapAngle,
            d => new Vector2(0.5f + d.X / rim * TextureRim, 0.5f - d.Y / rim * TextureRim));
    }

    /// <summary>Draws in face units: the disc's middle is 0, its rim 1, +y up.</summary>
    private readonly struct Painter(Texture texture, Rgba skin)
    {
        private const float _half = Size * 0.5f;
        private const float _scale = Size * TextureRim;

        public Rgba Skin => skin;

        public void Ellipse(float x, float y, float rx, float ry, Rgba color) =>
            TextureBuilder.FillEllipse(texture, At(x, y), new Vector2(rx, ry) * _scale, color);

        public void Line(float x0, float y0, float x1, float y1, float thickness, Rgba color) =>
            TextureBuilder.DrawLine(texture, At(x0, y0), At(x1, y1), thickness * _scale, color);

        /// <summary>An arc round (x, y); angles from +x, growing downwards on the face.</summary>
        public void Arc(float x, float y, float radius, float from, float to, float thickness, Rgba color) =>
            TextureBuilder.DrawArc(texture, At(x, y), radius * _scale, from, to, thickness * _scale, color);

        /// <summary>A rectangle by its left edge, top edge (in face units, +y up), width and height.</summary>
        public void Rect(float left, float top, float width, float height, Rgba color)
        {
            Vector2 corner = At(left, top);
            TextureBuilder.FillRect(texture, new Rect(corner.X, corner.Y, width * _scale, height * _scale), color);
        }

        private static Vector2 At(float x, float y) => new(_half + x * _scale, _half - y * _scale);
    }
}
