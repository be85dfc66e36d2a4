using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.UI;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle by anchors, pivot, size and
/// position; every UI object carries one.
/// </summary>
/// <remarks>
/// Units are canvas units (game-view pixels at the 720x1280 reference size). The anchors are
/// fractions of the parent's rectangle; the element's size is the span between its anchors plus
/// <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> places the pivot relative to the point
/// between the anchors that the pivot marks. The local space of a rectangle has its origin at the
/// pivot and y up. The node's local scale (x, y) and its rotation about z apply about the pivot;
/// the node's local position is not used. A rectangle whose object has a <see cref="Canvas"/> and no
/// rectangle above it is driven by the canvas and covers the whole game view.
/// Layout is computed when read and cached until something it depends on changes; reading it
/// allocates nothing.
/// </remarks>
public sealed class UiRect : Component, IAnimatedProperties
{
    [Designer]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [Designer]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    /// <summary>0..1 of the rectangle, (0, 0) bottom left.</summary>
    [Designer]
    private Vector2 _pivot = new(0.5f, 0.5f);

    /// <summary>Canvas units added to the span between the anchors.</summary>
    [Designer]
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Canvas units from the anchors' reference point to the pivot.</summary>
    [Designer]
    private Vector2 _anchoredPosition;

    /// <summary>Animated size delta, two values.</summary>
    public const string SizeDeltaProperty = "SizeDelta";

    /// <summary>Animated turn about z in degrees, one value.</summary>
    public const string RotationProperty = "Rotation";

    private int _version;

    // Layout cache, checked against what it was computed from.
    private bool _valid;
    private int _cachedVersion;
    private int _cachedNodeVersion;
    private int _cachedHierarchyVersion = -1;
    private UiRect? _parentRect;
    private Canvas? _drivingCanvas;
    private int _cachedParentStamp;
    private float _cachedScreenWidth;
    private float _cachedScreenHeight;
    private int _stamp;
    private Rect _localRect;
    private Matrix3x2 _localToScreen = Matrix3x2.Identity;
    private Matrix3x2 _screenToLocal = Matrix3x2.Identity;
    private bool _invertible = true;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The rectangle in its own local space (origin at the pivot), in canvas units.</summary>
    public Rect LocalRect
    {
        get
        {
            EnsureLayout();
            return _localRect;
        }
    }

    /// <summary>Width and height in canvas units, before scale.</summary>
    public Vector2 Size
    {
        get
        {
            EnsureLayout();
            return new Vector2(_localRect.Width, _localRect.Height);
        }
    }

    /// <summary>Local space to game-view pixels (origin bottom left), row-vector convention.</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            EnsureLayout();
            return _localToScreen;
        }
    }

    /// <summary>The smallest axis-aligned game-view rectangle around the four corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            EnsureLayout();
            Rect r = _localRect;
            Vector2 a = Vector2.Transform(new Vector2(r.X, r.Y), _localToScreen);
            Vector2 b = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), _localToScreen);
            Vector2 c = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), _localToScreen);
            Vector2 d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), _localToScreen);
            Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The pivot in game-view pixels.</summary>
    public Vector2 ScreenPosition => LocalPointToScreenPoint(Vector2.Zero);

    /// <summary>The element's own up direction on the game view, unit length.</summary>
    public Vector2 ScreenUp
    {
        get
        {
            EnsureLayout();
            Vector2 up = new(_localToScreen.M21, _localToScreen.M22);
            float length = up.Length();
            return length > 1e-12f ? up / length : Vector2.UnitY;
        }
    }

    /// <summary>The rectangle this one is laid out in; none for a canvas's own or a free rectangle.</summary>
    public UiRect? ParentRect
    {
        get
        {
            EnsureLayout();
            return _parentRect;
        }
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        _version++;
    }

    /// <summary>Anchors at the parent's corners, no size delta, no offset: fills the parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _version++;
    }

    /// <summary>Moves the element by a distance given in game-view pixels (a button sinking while held).</summary>
    public void TranslateOnScreen(Vector2 screenDelta)
    {
        EnsureLayout();
        Matrix3x2 parentToScreen = ParentToScreen();
        if (!Matrix3x2.Invert(parentToScreen, out Matrix3x2 screenToParent))
        {
            return;
        }
        AnchoredPosition += Vector2.TransformNormal(screenDelta, screenToParent);
    }

    /// <summary>Corners in local space: bottom left, top left, top right, bottom right (z is 0).</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        CheckCorners(corners.Length);
        Rect r = LocalRect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.Y + r.Height, 0f);
        corners[2] = new Vector3(r.X + r.Width, r.Y + r.Height, 0f);
        corners[3] = new Vector3(r.X + r.Width, r.Y, 0f);
    }

    /// <summary>Corners in game-view pixels: bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        CheckCorners(corners.Length);
        Rect r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), _localToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), _localToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), _localToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), _localToScreen);
    }

    /// <summary>
    /// Corners in world space, which for a screen-space canvas is the game view (z is 0): bottom
    /// left, top left, top right, bottom right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        CheckCorners(corners.Length);
        Span<Vector2> screen = stackalloc Vector2[4];
        GetScreenCorners(screen);
        for (int i = 0; i < 4; i++)
        {
            corners[i] = new Vector3(screen[i], 0f);
        }
    }

    /// <summary>A game-view point in this rectangle's local space; false when the element is scaled to nothing.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        EnsureLayout();
        if (!_invertible)
        {
            local = Vector2.Zero;
            return false;
        }
        local = Vector2.Transform(screen, _screenToLocal);
        return true;
    }

    public Vector2 LocalPointToScreenPoint(Vector2 local)
    {
        EnsureLayout();
        return Vector2.Transform(local, _localToScreen);
    }

    /// <summary>Whether a game-view point lies on the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenPointToLocalPoint(screen, out Vector2 local) && _localRect.Contains(local);

    /// <inheritdoc />
    /// <remarks>"AnchoredPosition" and "SizeDelta" (two values), "Scale" (one value for all axes, two
    /// or three), "Rotation" (degrees about z).</remarks>
    public bool SetAnimatedProperty(string property, ReadOnlySpan<float> values)
    {
        if (values.Length == 0)
        {
            return false;
        }
        switch (property)
        {
            case AnimatedPropertyNames.AnchoredPosition when values.Length >= 2:
                AnchoredPosition = new Vector2(values[0], values[1]);
                return true;
            case SizeDeltaProperty when values.Length >= 2:
                SizeDelta = new Vector2(values[0], values[1]);
                return true;
            case AnimatedPropertyNames.Scale:
                Node.LocalScale = values.Length switch
                {
                    1 => new Vector3(values[0], values[0], values[0]),
                    2 => new Vector3(values[0], values[1], Node.LocalScale.Z),
                    _ => new Vector3(values[0], values[1], values[2]),
                };
                return true;
            case RotationProperty:
                Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, values[0] * (MathF.PI / 180f));
                return true;
            default:
                return false;
        }
    }

    /// <inheritdoc />
    public bool TryGetAnimatedProperty(string property, Span<float> values)
    {
        switch (property)
        {
            case AnimatedPropertyNames.AnchoredPosition when values.Length >= 2:
                values[0] = _anchoredPosition.X;
                values[1] = _anchoredPosition.Y;
                return true;
            case SizeDeltaProperty when values.Length >= 2:
                values[0] = _sizeDelta.X;
                values[1] = _sizeDelta.Y;
                return true;
            case AnimatedPropertyNames.Scale when values.Length >= 2:
                Vector3 scale = Node.LocalScale;
                values[0] = scale.X;
                values[1] = scale.Y;
                if (values.Length >= 3)
                {
                    values[2] = scale.Z;
                }
                return true;
            case RotationProperty when values.Length >= 1:
                Vector3 x = Vector3.Transform(Vector3.UnitX, Node.LocalRotation);
                values[0] = MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
                return true;
            default:
                return false;
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            _version++;
        }
    }

    private static void CheckCorners(int length)
    {
        if (length < 4)
        {
            throw new ArgumentException("Four corners are needed.", "corners");
        }
    }

    private Matrix3x2 ParentToScreen()
    {
        if (_parentRect is not null)
        {
            return _parentRect.LocalToScreenMatrix;
        }
        CanvasFrame(out Matrix3x2 frameToScreen, out _);
        return frameToScreen;
    }

    /// <summary>Runs the layout if anything it depends on changed; returns the stamp of the result.</summary>
    internal int EnsureLayout()
    {
        GameHost host = Host;
        if (_cachedHierarchyVersion != host.HierarchyVersion)
        {
            FindParent();
            _cachedHierarchyVersion = host.HierarchyVersion;
            _valid = false;
        }
        int parentStamp = _parentRect?.EnsureLayout() ?? 0;
        int nodeVersion = Node.Version;
        float screenWidth = host.Screen.Width;
        float screenHeight = host.Screen.Height;
        if (_valid && _cachedVersion == _version && _cachedNodeVersion == nodeVersion && _cachedParentStamp == parentStamp
            && _cachedScreenWidth == screenWidth && _cachedScreenHeight == screenHeight)
        {
            return _stamp;
        }
        _cachedVersion = _version;
        _cachedNodeVersion = nodeVersion;
        _cachedParentStamp = parentStamp;
        _cachedScreenWidth = screenWidth;
        _cachedScreenHeight = screenHeight;
        _valid = true;
        _stamp++;
        Compute();
        return _stamp;
    }

    internal void Invalidate() => _cachedHierarchyVersion = -1;

    private void FindParent()
    {
        _parentRect = null;
        for (Node? n = Node.Parent; n is not null; n = n.Parent)
        {
            UiRect? rect = n.SceneObject.GetComponent<UiRect>();
            if (rect is not null)
            {
                _parentRect = rect;
                break;
            }
        }
        _drivingCanvas = _parentRect is null ? SceneObject.GetComponent<Canvas>() : null;
    }

    private void Compute()
    {
        if (_drivingCanvas is not null)
        {
            // The canvas's own rectangle: the whole game view, pivot at its centre.
            CanvasFrame(out Matrix3x2 frameToScreen, out Vector2 canvasSize);
            _localRect = new Rect(-canvasSize.X * 0.5f, -canvasSize.Y * 0.5f, canvasSize.X, canvasSize.Y);
            _localToScreen = Matrix3x2.CreateTranslation(canvasSize * 0.5f) * frameToScreen;
        }
        else
        {
            Rect parent;
            Matrix3x2 parentToScreen;
            if (_parentRect is not null)
            {
                parent = _parentRect._localRect;
                parentToScreen = _parentRect._localToScreen;
            }
            else
            {
                CanvasFrame(out parentToScreen, out Vector2 canvasSize);
                parent = new Rect(0f, 0f, canvasSize.X, canvasSize.Y);
            }
            Vector2 parentMin = parent.Min;
            Vector2 parentSize = new(parent.Width, parent.Height);
            Vector2 anchorMin = parentMin + _anchorMin * parentSize;
            Vector2 anchorMax = parentMin + _anchorMax * parentSize;
            Vector2 size = anchorMax - anchorMin + _sizeDelta;
            Vector2 pivotInParent = anchorMin + (anchorMax - anchorMin) * _pivot + _anchoredPosition;
            _localRect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            _localToScreen = LocalTransform(pivotInParent) * parentToScreen;
        }
        _invertible = Matrix3x2.Invert(_localToScreen, out _screenToLocal);
        if (!_invertible)
        {
            _screenToLocal = Matrix3x2.Identity;
        }
    }

    private Matrix3x2 LocalTransform(Vector2 pivotInParent)
    {
        Vector3 scale = Node.LocalScale;
        Matrix3x2 m = Matrix3x2.CreateScale(scale.X, scale.Y);
        Quaternion rotation = Node.LocalRotation;
        if (rotation != Quaternion.Identity)
        {
            // Only the turn about z counts on a flat canvas.
            Vector3 x = Vector3.Transform(Vector3.UnitX, rotation);
            if (x.X * x.X + x.Y * x.Y > 1e-12f)
            {
                m *= Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X));
            }
        }
        return m * Matrix3x2.CreateTranslation(pivotInParent);
    }

    /// <summary>Canvas space (origin bottom left, reference units) to game-view pixels.</summary>
    private void CanvasFrame(out Matrix3x2 frameToScreen, out Vector2 canvasSize)
    {
        float scale = Canvas.ScaleFactorFor(Host.Screen);
        frameToScreen = Matrix3x2.CreateScale(scale);
        canvasSize = new Vector2(Host.Screen.Width, Host.Screen.Height) / scale;
    }
}
