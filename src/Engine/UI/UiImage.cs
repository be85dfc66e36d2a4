using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Engine.UI;

/// <summary>
/// An image drawn in its element's rectangle: a sprite tinted by the colour, or a plain colour
/// without one. A filled image shows only part of itself (a progress bar, a radial timer).
/// </summary>
public sealed class UiImage : Graphic
{
    /// <summary>None draws a solid rectangle of the colour.</summary>
    [Designer]
    private Sprite? _sprite;

    [Designer]
    private ImageType _imageType = ImageType.Simple;

    [Designer]
    private FillMethod _fillMethod = FillMethod.Horizontal;

    [Designer]
    private FillOrigin _fillOrigin = FillOrigin.Left;

    /// <summary>Direction of a radial sweep as seen on screen.</summary>
    [Designer]
    private bool _fillClockwise = true;

    /// <summary>0..1 of the image shown when filled.</summary>
    [Designer(Min = 0, Max = 1)]
    private float _fillAmount = 1f;

    /// <summary>Keep the sprite's proportions, centred in the rectangle.</summary>
    [Designer]
    private bool _preserveAspect;

    /// <summary>Most points <see cref="GetFillPolygon"/> writes.</summary>
    public const int MaxFillPoints = 8;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public ImageType ImageType
    {
        get => _imageType;
        set => _imageType = value;
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>Clamped to 0..1 (a bar told 1.3 shows full).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>The part of the local rectangle the image covers (smaller than it when keeping the sprite's proportions).</summary>
    public Rect DrawRect
    {
        get
        {
            Rect r = UiRect?.LocalRect ?? default;
            if (!_preserveAspect || _sprite is null || _sprite.Region.Width <= 0f || _sprite.Region.Height <= 0f
                || r.Width <= 0f || r.Height <= 0f)
            {
                return r;
            }
            float spriteAspect = _sprite.Region.Width / _sprite.Region.Height;
            float width = r.Width;
            float height = r.Height;
            if (width / height > spriteAspect)
            {
                width = height * spriteAspect;
            }
            else
            {
                height = width / spriteAspect;
            }
            return new Rect(r.X + (r.Width - width) * 0.5f, r.Y + (r.Height - height) * 0.5f, width, height);
        }
    }

    /// <summary>
    /// The visible part of the image as a polygon in fractions of <see cref="DrawRect"/> ((0, 0)
    /// bottom left, (1, 1) top right), to be drawn as a fan of triangles from its first point; the
    /// same fractions map the sprite. Returns the number of points written (0 when nothing shows).
    /// </summary>
    /// <remarks>Needs room for <see cref="MaxFillPoints"/>. Allocates nothing.</remarks>
    public int GetFillPolygon(Span<Vector2> points)
    {
        if (points.Length < MaxFillPoints)
        {
            throw new ArgumentException($"Room for {MaxFillPoints} points is needed.", nameof(points));
        }
        if (_imageType == ImageType.Simple)
        {
            return Quad(points, 0f, 0f, 1f, 1f);
        }
        float fill = _fillAmount;
        if (fill <= 0f)
        {
            return 0;
        }
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                return _fillOrigin == FillOrigin.Right ? Quad(points, 1f - fill, 0f, 1f, 1f) : Quad(points, 0f, 0f, fill, 1f);
            case FillMethod.Vertical:
                return _fillOrigin == FillOrigin.Top ? Quad(points, 0f, 1f - fill, 1f, 1f) : Quad(points, 0f, 0f, 1f, fill);
            default:
                return Radial(points, fill);
        }
    }

    private static int Quad(Span<Vector2> points, float x0, float y0, float x1, float y1)
    {
        points[0] = new Vector2(x0, y0);
        points[1] = new Vector2(x0, y1);
        points[2] = new Vector2(x1, y1);
        points[3] = new Vector2(x1, y0);
        return 4;
    }

    private int Radial(Span<Vector2> points, float fill)
    {
        float start = _fillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        float direction = _fillClockwise ? -1f : 1f;
        float sweep = fill * MathF.Tau;
        int count = 0;
        points[count++] = new Vector2(0.5f, 0.5f);
        points[count++] = EdgePoint(start);

        // The square's corners the sweep passes, in the order it passes them.
        Span<float> cornerDistances = stackalloc float[4];
        int corners = 0;
        for (int k = 0; k < 4; k++)
        {
            float cornerAngle = MathF.PI * (0.25f + 0.5f * k);
            float distance = Wrap(direction * (cornerAngle - start));
            if (distance > 1e-6f && distance < sweep - 1e-6f)
            {
                int i = corners++;
                while (i > 0 && cornerDistances[i - 1] > distance)
                {
                    cornerDistances[i] = cornerDistances[i - 1];
                    i--;
                }
                cornerDistances[i] = distance;
            }
        }
        for (int k = 0; k < corners; k++)
        {
            points[count++] = EdgePoint(start + direction * cornerDistances[k]);
        }
        points[count++] = EdgePoint(start + direction * sweep);
        return count;
    }

    private static float Wrap(float angle)
    {
        float wrapped = angle % MathF.Tau;
        return wrapped < 0f ? wrapped + MathF.Tau : wrapped;
    }

    /// <summary>Where a ray from the centre at this angle leaves the unit square.</summary>
    private static Vector2 EdgePoint(float angle)
    {
        float dx = MathF.Cos(angle);
        float dy = MathF.Sin(angle);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(Math.Clamp(0.5f + dx * t, 0f, 1f), Math.Clamp(0.5f + dy * t, 0f, 1f));
    }

    /// <inheritdoc />
    /// <remarks>Adds "FillAmount" to the colour properties of every graphic.</remarks>
    public override bool SetAnimatedProperty(string property, ReadOnlySpan<float> values)
    {
        if (property == AnimatedPropertyNames.FillAmount && values.Length > 0)
        {
            FillAmount = values[0];
            return true;
        }
        return base.SetAnimatedProperty(property, values);
    }

    /// <inheritdoc />
    public override bool TryGetAnimatedProperty(string property, Span<float> values)
    {
        if (property == AnimatedPropertyNames.FillAmount && values.Length > 0)
        {
            values[0] = _fillAmount;
            return true;
        }
        return base.TryGetAnimatedProperty(property, values);
    }
}
