using System.Numerics;
using System.Text;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.UI;
using Raylib_cs;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// Draws the game's canvases over the letterboxed game view, in window pixels, so texts and edges
/// stay sharp whatever the window's size.
/// </summary>
/// <remarks>
/// Call <see cref="Draw"/> between BeginDrawing and EndDrawing, after the 3D view is on screen. The
/// layout comes from the engine (rectangles, fills, text placement); this class only turns it into
/// raylib draws. Sprite textures are uploaded once per texture and version; texts are encoded once
/// per distinct string. Both caches drop what has not been drawn for a while. A steady frame
/// allocates nothing.
/// </remarks>
internal sealed class UiDrawer : IDisposable
{
    // Quads, as raylib's own textured draws use: a change of mode would reset the bound texture.
    private const int QuadsMode = 0x0007;
    private const int EvictEveryFrames = 300;
    private const int KeepUnusedFrames = 600;
    private const float TtfSpacing = 0.02f;
    private const float BuiltInSpacing = 0.1f;

    private static readonly Vector2[] _outlineDirections =
    {
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f),
        new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    };

    private readonly FontLibrary _fonts;
    private readonly bool _ownsFonts;
    // Its own cache: entries are stamped with this drawer's frame count.
    private readonly TextureCache _textures = new();
    private readonly Dictionary<string, TextLines> _texts = new(StringComparer.Ordinal);
    private readonly Vector2[] _points = new Vector2[UiImage.MaxFillPoints];
    private readonly Vector2[] _window = new Vector2[UiImage.MaxFillPoints];
    private readonly List<string> _staleTexts = new();
    private float[] _lineWidths = new float[8];
    private long _frame;

    // The current view, set at the start of every draw.
    private float _scale = 1f;
    private Vector2 _offset;
    private float _viewHeight;

    /// <param name="fonts">Fonts shared with other text drawers; the drawer makes and owns its own when none.</param>
    public UiDrawer(FontLibrary? fonts = null)
    {
        _ownsFonts = fonts is null;
        _fonts = fonts ?? new FontLibrary();
    }

    /// <summary>Draws every live canvas of the game.</summary>
    /// <param name="host">The game whose canvases are drawn.</param>
    /// <param name="scale">Window pixels per game-view pixel.</param>
    /// <param name="offset">The game view's top-left corner in window pixels.</param>
    public void Draw(GameHost host, float scale, Vector2 offset)
    {
        _frame++;
        _scale = scale;
        _offset = offset;
        _viewHeight = host.Screen.Height;

        // UI sliding in from outside the view must not show on the letterbox bars.
        Raylib.BeginScissorMode((int)MathF.Floor(offset.X), (int)MathF.Floor(offset.Y),
            (int)MathF.Ceiling(host.Screen.Width * scale), (int)MathF.Ceiling(host.Screen.Height * scale));
        IReadOnlyList<Canvas> canvases = host.Ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            IReadOnlyList<Graphic> graphics = canvases[c].Graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                switch (graphics[i])
                {
                    case UiImage image:
                        DrawImage(image);
                        break;
                    case UiText text:
                        DrawText(text);
                        break;
                }
            }
        }
        Raylib.EndScissorMode();

        if (_frame % EvictEveryFrames == 0)
        {
            Evict();
        }
    }

    private Vector2 ToWindow(Vector2 gameView) => new(_offset.X + gameView.X * _scale, _offset.Y + (_viewHeight - gameView.Y) * _scale);

    private static Color ToColor(Rgba c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    private void DrawImage(UiImage image)
    {
        Rgba colour = image.DrawColour;
        UiRect? rect = image.UiRect;
        if (colour.A <= 0f || rect is null)
        {
            return;
        }
        int count = image.GetFillPolygon(_points);
        if (count < 3)
        {
            return;
        }
        Rect area = image.DrawRect;
        Matrix3x2 toScreen = rect.LocalToScreenMatrix;
        for (int i = 0; i < count; i++)
        {
            Vector2 f = _points[i];
            Vector2 local = new(area.X + f.X * area.Width, area.Y + f.Y * area.Height);
            _window[i] = ToWindow(Vector2.Transform(local, toScreen));
        }

        uint textureId;
        Rect uv;
        if (image.Sprite is { } sprite && sprite.Texture.Width > 0 && sprite.Texture.Height > 0)
        {
            textureId = _textures.Get(sprite.Texture, _frame).Id;
            float w = sprite.Texture.Width;
            float h = sprite.Texture.Height;
            uv = new Rect(sprite.Region.X / w, sprite.Region.Y / h, sprite.Region.Width / w, sprite.Region.Height / h);
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
            uv = new Rect(0f, 0f, 1f, 1f);
        }

        Color tint = ToColor(colour);
        Rlgl.CheckRenderBatchLimit((count - 2) * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i < count - 1; i++)
        {
            int b = i;
            int c = i + 1;
            Vector2 ab = _window[b] - _window[0];
            Vector2 ac = _window[c] - _window[0];
            // raylib culls back faces: keep every triangle turning the way its own quads do.
            if (ab.X * ac.Y - ab.Y * ac.X > 0f)
            {
                (b, c) = (c, b);
            }
            // Each triangle of the fan as a quad whose last corner repeats.
            Vertex(0, uv);
            Vertex(b, uv);
            Vertex(c, uv);
            Vertex(c, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(int index, Rect uv)
    {
        Vector2 f = _points[index];
        // Sprite regions count rows from the top; fill fractions count from the bottom.
        Rlgl.TexCoord2f(uv.X + f.X * uv.Width, uv.Y + (1f - f.Y) * uv.Height);
        Vector2 p = _window[index];
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private unsafe void DrawText(UiText text)
    {
        string content = text.Text;
        Rgba colour = text.DrawColour;
        UiRect? rect = text.UiRect;
        if (content.Length == 0 || colour.A <= 0f || rect is null)
        {
            return;
        }
        TextLines lines = GetLines(content);
        int lineCount = lines.Lines.Length;
        if (_lineWidths.Length < lineCount)
        {
            _lineWidths = new float[lineCount * 2];
        }

        Font font = _fonts.Get(text.Bold);
        float spacingFactor = FontLibrary.IsBuiltIn(font) ? BuiltInSpacing : TtfSpacing;
        Matrix3x2 toScreen = rect.LocalToScreenMatrix;
        float unitScale = new Vector2(toScreen.M21, toScreen.M22).Length();
        float rotationDegrees = -MathF.Atan2(toScreen.M12, toScreen.M11) * (180f / MathF.PI);
        Rect area = rect.LocalRect;

        float size = text.FontSize;
        float widest = 0f;
        for (int i = 0; i < lineCount; i++)
        {
            fixed (byte* line = lines.Lines[i])
            {
                _lineWidths[i] = Raylib.MeasureTextEx(font, (sbyte*)line, size, size * spacingFactor).X;
            }
            widest = MathF.Max(widest, _lineWidths[i]);
        }
        float fitted = text.FittedFontSize(area, lineCount, widest);
        float windowSize = fitted * unitScale * _scale;
        if (windowSize < 1f)
        {
            return;
        }
        float windowSpacing = windowSize * spacingFactor;
        float pixel = unitScale * _scale;
        Color main = ToColor(colour);
        Color outline = ToColor(text.OutlineColour with { A = text.OutlineColour.A * colour.A });
        Color shadow = ToColor(text.ShadowColour with { A = text.ShadowColour.A * colour.A });
        Vector2 shadowOffset = new(text.ShadowOffset.X * pixel, -text.ShadowOffset.Y * pixel);
        float outlineWidth = text.OutlineWidth * pixel;

        for (int i = 0; i < lineCount; i++)
        {
            float width = _lineWidths[i] * (fitted / size);
            Vector2 topLeft = ToWindow(Vector2.Transform(text.LineTopLeft(area, i, lineCount, width, fitted), toScreen));
            fixed (byte* bytes = lines.Lines[i])
            {
                sbyte* line = (sbyte*)bytes;
                if (text.Shadow)
                {
                    Raylib.DrawTextPro(font, line, topLeft + shadowOffset, Vector2.Zero, rotationDegrees, windowSize, windowSpacing, shadow);
                }
                if (text.Outline && outlineWidth > 0f)
                {
                    foreach (Vector2 direction in _outlineDirections)
                    {
                        Raylib.DrawTextPro(font, line, topLeft + direction * outlineWidth, Vector2.Zero, rotationDegrees, windowSize, windowSpacing, outline);
                    }
                }
                Raylib.DrawTextPro(font, line, topLeft, Vector2.Zero, rotationDegrees, windowSize, windowSpacing, main);
            }
        }
    }

    private TextLines GetLines(string content)
    {
        if (!_texts.TryGetValue(content, out TextLines? lines))
        {
            string[] parts = content.Split('\n');
            var encoded = new byte[parts.Length][];
            for (int i = 0; i < parts.Length; i++)
            {
                string part = parts[i].TrimEnd('\r');
                // Null-terminated, as raylib reads it.
                byte[] bytes = new byte[Encoding.UTF8.GetByteCount(part) + 1];
                Encoding.UTF8.GetBytes(part, bytes);
                encoded[i] = bytes;
            }
            lines = new TextLines(encoded);
            _texts.Add(content, lines);
        }
        lines.LastUsed = _frame;
        return lines;
    }

    private void Evict()
    {
        long oldest = _frame - KeepUnusedFrames;
        _textures.Sweep(_frame);
        foreach (KeyValuePair<string, TextLines> pair in _texts)
        {
            if (pair.Value.LastUsed < oldest)
            {
                _staleTexts.Add(pair.Key);
            }
        }
        foreach (string key in _staleTexts)
        {
            _texts.Remove(key);
        }
        _staleTexts.Clear();
    }

    public void Dispose()
    {
        _textures.Dispose();
        _texts.Clear();
        if (_ownsFonts)
        {
            _fonts.Dispose();
        }
    }

    private sealed class TextLines
    {
        public TextLines(byte[][] lines) => Lines = lines;

        public byte[][] Lines { get; }

        public long LastUsed { get; set; }
    }
}
