using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.UI;

/// <summary>
/// A text drawn in its element's rectangle: one clear sans font, bold by default, with an optional
/// dark outline or drop shadow so it reads over the scene.
/// </summary>
/// <remarks>
/// Lines break only at '\n'. Texts are not pointer targets unless the designer says so, so a title
/// over the tap area does not swallow presses.
/// </remarks>
public sealed class UiText : Graphic
{
    [Designer]
    private string _text = "";

    /// <summary>Height of a line in canvas units (game-view pixels).</summary>
    [Designer(Min = 1, Max = 1000)]
    private float _fontSize = 48f;

    [Designer]
    private TextAnchor _alignment = TextAnchor.MiddleCenter;

    [Designer]
    private bool _bold = true;

    /// <summary>Distance between line tops, in line heights.</summary>
    [Designer(Min = 0.5, Max = 4)]
    private float _lineSpacing = 1.15f;

    [Designer]
    private bool _outline;

    [Designer]
    private Rgba _outlineColour = new(0.1f, 0.12f, 0.2f, 1f);

    /// <summary>Canvas units.</summary>
    [Designer(Min = 0, Max = 50)]
    private float _outlineWidth = 3f;

    [Designer]
    private bool _shadow;

    [Designer]
    private Rgba _shadowColour = new(0f, 0f, 0f, 0.45f);

    /// <summary>Canvas units, y up.</summary>
    [Designer]
    private Vector2 _shadowOffset = new(3f, -4f);

    /// <summary>Shrink the font so the longest line fits the rectangle's width and the lines its height.</summary>
    [Designer]
    private bool _shrinkToFit;

    /// <summary>Animated font size, one value.</summary>
    public const string FontSizeProperty = "FontSize";

    public UiText()
        : base(raycastTarget: false)
    {
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? Math.Max(1f, value) : _fontSize;
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public bool Bold
    {
        get => _bold;
        set => _bold = value;
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value;
    }

    public bool Outline
    {
        get => _outline;
        set => _outline = value;
    }

    public Rgba OutlineColour
    {
        get => _outlineColour;
        set => _outlineColour = value;
    }

    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = value;
    }

    public bool Shadow
    {
        get => _shadow;
        set => _shadow = value;
    }

    public Rgba ShadowColour
    {
        get => _shadowColour;
        set => _shadowColour = value;
    }

    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => _shadowOffset = value;
    }

    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => _shrinkToFit = value;
    }

    /// <summary>Horizontal place of each line: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlignment => (int)_alignment % 3 * 0.5f;

    /// <summary>Vertical place of the block of lines: 0 bottom, 0.5 middle, 1 top.</summary>
    public float VerticalAlignment => 1f - (int)_alignment / 3 * 0.5f;

    /// <summary>
    /// The local top-left corner of one line, given the widths the renderer measured, for a block of
    /// <paramref name="lineCount"/> lines at <paramref name="fontSize"/> in <paramref name="area"/>.
    /// </summary>
    /// <remarks>Kept here, not in the renderer, so the layout of texts is tested without a window.</remarks>
    public Vector2 LineTopLeft(Rect area, int lineIndex, int lineCount, float lineWidth, float fontSize)
    {
        float step = fontSize * _lineSpacing;
        float blockHeight = fontSize + step * Math.Max(0, lineCount - 1);
        float v = VerticalAlignment;
        // v = 1 puts the block's top at the top edge, 0 its bottom at the bottom edge.
        float blockTop = area.Y + blockHeight + (area.Height - blockHeight) * v;
        float x = area.X + (area.Width - lineWidth) * HorizontalAlignment;
        return new Vector2(x, blockTop - step * lineIndex);
    }

    /// <summary>The font size to draw with, shrunk when asked so the block fits the area.</summary>
    public float FittedFontSize(Rect area, int lineCount, float widestLineAtFontSize)
    {
        if (!_shrinkToFit || lineCount <= 0)
        {
            return _fontSize;
        }
        float size = _fontSize;
        if (widestLineAtFontSize > area.Width && widestLineAtFontSize > 0f)
        {
            size *= area.Width / widestLineAtFontSize;
        }
        float blockHeight = _fontSize * (1f + _lineSpacing * (lineCount - 1));
        if (blockHeight > area.Height && blockHeight > 0f)
        {
            size = Math.Min(size, _fontSize * area.Height / blockHeight);
        }
        return Math.Max(1f, size);
    }

    /// <inheritdoc />
    /// <remarks>Adds "FontSize" to the colour properties of every graphic.</remarks>
    public override bool SetAnimatedProperty(string property, ReadOnlySpan<float> values)
    {
        if (property == FontSizeProperty && values.Length > 0)
        {
            FontSize = values[0];
            return true;
        }
        return base.SetAnimatedProperty(property, values);
    }

    /// <inheritdoc />
    public override bool TryGetAnimatedProperty(string property, Span<float> values)
    {
        if (property == FontSizeProperty && values.Length > 0)
        {
            values[0] = _fontSize;
            return true;
        }
        return base.TryGetAnimatedProperty(property, values);
    }
}
