using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content;

/// <summary>UI sprites drawn in code.</summary>
public static class UiSprites
{
    /// <summary>A white rounded rectangle, tinted by the image colour.</summary>
    public static Sprite RoundedButton()
    {
        const int size = 128;
        var texture = new Texture("RoundedButton", size, size);
        const float radius = 36f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the inner rectangle gives a soft rounded edge.
                float dx = MathF.Max(MathF.Max(radius - x, x - (size - 1 - radius)), 0f);
                float dy = MathF.Max(MathF.Max(radius - y, y - (size - 1 - radius)), 0f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                float shade = y > size - 14 ? 0.82f : 1f; // a darker lip along the bottom
                texture.Pixels[y * size + x] = TextureBuilder.Pack(new Rgba(shade, shade, shade, alpha));
            }
        }
        texture.MarkChanged();
        return new Sprite("RoundedButton", texture);
    }

    /// <summary>A circular arrow on a clear background.</summary>
    public static Sprite RestartIcon()
    {
        const int size = 128;
        var texture = new Texture("RestartIcon", size, size);
        TextureBuilder.Fill(texture, Rgba.Clear);
        var center = new Vector2(size / 2f, size / 2f);
        TextureBuilder.DrawArc(texture, center, 38f, 40f, 330f, 13f, Rgba.White);
        // Arrow head at the arc's end, pointing on along the arc (angles grow clockwise on screen).
        float end = 330f * MathF.PI / 180f;
        var endPoint = center + new Vector2(MathF.Cos(end), MathF.Sin(end)) * 38f;
        var tangent = Vector2.Normalize(new Vector2(-MathF.Sin(end), MathF.Cos(end)));
        var normal = new Vector2(-tangent.Y, tangent.X);
        var tip = endPoint + tangent * 12f;
        TextureBuilder.DrawLine(texture, tip, tip - tangent * 22f + normal * 16f, 11f, Rgba.White);
        TextureBuilder.DrawLine(texture, tip, tip - tangent * 22f - normal * 16f, 11f, Rgba.White);
        texture.MarkChanged();
        return new Sprite("RestartIcon", texture);
    }
}
