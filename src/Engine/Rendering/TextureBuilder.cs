using System.Numerics;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Rendering;

/// <summary>
/// Textures made in code and simple antialiased drawing into them (faces, icons, soft discs).
/// </summary>
/// <remarks>
/// Coordinates are pixels from the top left, as in <see cref="Texture.Pixels"/>. Shapes are
/// blended over what is there ("over" compositing, straight alpha) and mark the texture changed,
/// so the renderer uploads it again. Meant for building art at load time, not every frame.
/// </remarks>
public static class TextureBuilder
{
    public static Texture Solid(string name, int width, int height, Rgba color)
    {
        var texture = new Texture(name, width, height);
        Array.Fill(texture.Pixels, Pack(color));
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Top row <paramref name="top"/>, bottom row <paramref name="bottom"/>, blended between.</summary>
    public static Texture VerticalGradient(string name, int width, int height, Rgba top, Rgba bottom)
    {
        var texture = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            float t = height > 1 ? y / (float)(height - 1) : 0f;
            uint packed = Pack(Rgba.Lerp(top, bottom, t));
            Array.Fill(texture.Pixels, packed, y * width, width);
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// A round disc filling the square texture, transparent outside; <paramref name="softness"/>
    /// (0..1) is the share of the radius over which it fades out, 1 for a blob that fades from the centre.
    /// </summary>
    public static Texture Disc(string name, int size, Rgba color, float softness = 0f)
    {
        var texture = new Texture(name, size, size);
        float radius = size * 0.5f;
        float fade = MathF.Max(1f / radius, Math.Clamp(softness, 0f, 1f));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - radius, dy = y + 0.5f - radius;
                float r = MathF.Sqrt(dx * dx + dy * dy) / radius;
                float a = SmoothStep(1f, 1f - fade, r);
                texture.Pixels[y * size + x] = Pack(color.WithAlpha(color.A * a));
            }
        }
        texture.MarkChanged();
        return texture;
    }

    public static void Fill(Texture texture, Rgba color)
    {
        Array.Fill(texture.Pixels, Pack(color));
        texture.MarkChanged();
    }

    /// <summary>Blends a filled rectangle (x, y from the top left).</summary>
    public static void FillRect(Texture texture, Rect rect, Rgba color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(rect.X)), y0 = Math.Max(0, (int)MathF.Floor(rect.Y));
        int x1 = Math.Min(texture.Width, (int)MathF.Ceiling(rect.X + rect.Width));
        int y1 = Math.Min(texture.Height, (int)MathF.Ceiling(rect.Y + rect.Height));
        for (int y = y0; y < y1; y++)
        {
            float cy = Coverage(y, rect.Y, rect.Y + rect.Height);
            for (int x = x0; x < x1; x++)
            {
                Blend(texture, x, y, color, cy * Coverage(x, rect.X, rect.X + rect.Width));
            }
        }
        texture.MarkChanged();
    }

    public static void FillCircle(Texture texture, Vector2 center, float radius, Rgba color) =>
        FillEllipse(texture, center, new Vector2(radius, radius), color);

    /// <summary>Blends a filled ellipse with antialiased edges.</summary>
    public static void FillEllipse(Texture texture, Vector2 center, Vector2 radii, Rgba color)
    {
        if (radii.X <= 0f || radii.Y <= 0f)
        {
            return;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(center.X - radii.X - 1f));
        int x1 = Math.Min(texture.Width, (int)MathF.Ceiling(center.X + radii.X + 1f));
        int y0 = Math.Max(0, (int)MathF.Floor(center.Y - radii.Y - 1f));
        int y1 = Math.Min(texture.Height, (int)MathF.Ceiling(center.Y + radii.Y + 1f));
        float minRadius = MathF.Min(radii.X, radii.Y);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float dx = (x + 0.5f - center.X) / radii.X, dy = (y + 0.5f - center.Y) / radii.Y;
                // Signed distance to the edge in pixels, approximated by the smaller radius.
                float distance = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * minRadius;
                Blend(texture, x, y, color, Math.Clamp(0.5f - distance, 0f, 1f));
            }
        }
        texture.MarkChanged();
    }

    /// <summary>Blends a line segment with round ends.</summary>
    public static void DrawLine(Texture texture, Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        float half = thickness * 0.5f;
        Vector2 min = Vector2.Min(from, to) - new Vector2(half + 1f);
        Vector2 max = Vector2.Max(from, to) + new Vector2(half + 1f);
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(texture.Width, (int)MathF.Ceiling(max.X));
        int y1 = Math.Min(texture.Height, (int)MathF.Ceiling(max.Y));
        Vector2 segment = to - from;
        float lengthSquared = MathF.Max(1e-9f, segment.LengthSquared());
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - from, segment) / lengthSquared, 0f, 1f);
                float distance = Vector2.Distance(p, from + segment * t) - half;
                Blend(texture, x, y, color, Math.Clamp(0.5f - distance, 0f, 1f));
            }
        }
        texture.MarkChanged();
    }

    /// <summary>
    /// Blends an arc of a circle as a thick stroke, from <paramref name="startDegrees"/> to
    /// <paramref name="endDegrees"/> (0 along +x, growing clockwise on screen, i.e. downwards).
    /// </summary>
    public static void DrawArc(Texture texture, Vector2 center, float radius, float startDegrees, float endDegrees,
        float thickness, Rgba color)
    {
        int steps = Math.Max(2, (int)(MathF.Abs(endDegrees - startDegrees) / 10f) + 1);
        Vector2 previous = PointOnCircle(center, radius, startDegrees);
        // Short segments with round ends, which hide the joins (translucent strokes darken slightly there).
        for (int i = 1; i <= steps; i++)
        {
            float angle = startDegrees + (endDegrees - startDegrees) * i / steps;
            Vector2 next = PointOnCircle(center, radius, angle);
            DrawLine(texture, previous, next, thickness, color);
            previous = next;
        }
        texture.MarkChanged();
    }

    private static Vector2 PointOnCircle(Vector2 center, float radius, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        return center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>0xAABBGGRR, the byte order R, G, B, A in memory.</summary>
    public static uint Pack(Rgba color)
    {
        uint r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    public static Rgba Unpack(uint pixel) =>
        Rgba.FromBytes((byte)pixel, (byte)(pixel >> 8), (byte)(pixel >> 16), (byte)(pixel >> 24));

    private static uint ToByte(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static float Coverage(int pixel, float from, float to) =>
        Math.Clamp(MathF.Min(pixel + 1f, to) - MathF.Max(pixel, from), 0f, 1f);

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void Blend(Texture texture, int x, int y, Rgba color, float coverage)
    {
        float sa = color.A * coverage;
        if (sa <= 0f)
        {
            return;
        }
        int index = y * texture.Width + x;
        Rgba dst = Unpack(texture.Pixels[index]);
        float outA = sa + dst.A * (1f - sa);
        if (outA <= 0f)
        {
            texture.Pixels[index] = 0;
            return;
        }
        float keep = dst.A * (1f - sa);
        var result = new Rgba(
            (color.R * sa + dst.R * keep) / outA,
            (color.G * sa + dst.G * keep) / outA,
            (color.B * sa + dst.B * keep) / outA,
            outA);
        texture.Pixels[index] = Pack(result);
    }
}
