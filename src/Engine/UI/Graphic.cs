using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle (a text, an image) and that the pointer can
/// hit. Its colour's alpha is its opacity.
/// </summary>
/// <remarks>
/// Drawn only while live, under a live <see cref="Canvas"/>, on an object with a <see cref="UI.UiRect"/>.
/// Buttons tint it through <see cref="Tint"/>, which multiplies the designer's colour without
/// replacing it.
/// </remarks>
public abstract class Graphic : Behaviour, IAnimatedProperties
{
    [Designer]
    private Rgba _colour = Rgba.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    [Designer]
    private bool _raycastTarget = true;

    private UiRect? _rect;
    private Rgba _tint = Rgba.White;
    internal UiPlacement _placement;

    protected Graphic(bool raycastTarget = true) => _raycastTarget = raycastTarget;

    public Rgba Colour
    {
        get => _colour;
        set => _colour = value;
    }

    public float Alpha
    {
        get => _colour.A;
        set => _colour = _colour.WithAlpha(value);
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>A multiplier over <see cref="Colour"/>, set by whoever gives feedback (a button).</summary>
    public Rgba Tint
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>The element's rectangle, or none when the object lacks one.</summary>
    public UiRect? UiRect => _rect is { IsDestroyed: false } ? _rect : _rect = IsAttached ? GetComponent<UiRect>() : null;

    /// <summary>The canvas that draws this graphic, or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (IsAttached && IsLive)
            {
                Host.Ui.EnsureBuilt();
            }
            return _placement.Canvas;
        }
    }

    /// <summary>The alpha of the canvas groups above, multiplied.</summary>
    public float GroupAlpha
    {
        get
        {
            if (IsAttached && IsLive)
            {
                Host.Ui.EnsureBuilt();
            }
            float alpha = 1f;
            for (CanvasGroup? g = _placement.Group; g is not null; g = g._placement.Group)
            {
                alpha *= g.Alpha;
            }
            return alpha;
        }
    }

    /// <summary>The colour to draw with: colour times tint, alpha times the groups' alpha.</summary>
    public Rgba DrawColour
    {
        get
        {
            Rgba c = _colour;
            Rgba t = _tint;
            return new Rgba(c.R * t.R, c.G * t.G, c.B * t.B, Math.Clamp(c.A * t.A * GroupAlpha, 0f, 1f));
        }
    }

    /// <summary>Whether the groups above let the pointer through to this graphic.</summary>
    public bool GroupsBlockRaycasts
    {
        get
        {
            for (CanvasGroup? g = _placement.Group; g is not null; g = g._placement.Group)
            {
                if (!g.BlocksRaycasts)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Whether a game-view point hits this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => UiRect?.ContainsScreenPoint(screenPoint) ?? false;

    /// <inheritdoc />
    /// <remarks>"Color" (three or four values: r, g, b, a) and "Alpha".</remarks>
    public virtual bool SetAnimatedProperty(string property, ReadOnlySpan<float> values)
    {
        switch (property)
        {
            case AnimatedPropertyNames.Color when values.Length >= 3:
                _colour = new Rgba(values[0], values[1], values[2], values.Length >= 4 ? values[3] : _colour.A);
                return true;
            case AnimatedPropertyNames.Alpha when values.Length >= 1:
                _colour = _colour.WithAlpha(values[0]);
                return true;
            default:
                return false;
        }
    }

    /// <inheritdoc />
    public virtual bool TryGetAnimatedProperty(string property, Span<float> values)
    {
        switch (property)
        {
            case AnimatedPropertyNames.Color when values.Length >= 3:
                values[0] = _colour.R;
                values[1] = _colour.G;
                values[2] = _colour.B;
                if (values.Length >= 4)
                {
                    values[3] = _colour.A;
                }
                return true;
            case AnimatedPropertyNames.Alpha when values.Length >= 1:
                values[0] = _colour.A;
                return true;
            default:
                return false;
        }
    }
}
