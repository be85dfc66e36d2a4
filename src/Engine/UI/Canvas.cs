using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;

namespace Foamstrike.Engine.UI;

/// <summary>
/// A screen-space canvas: the root of a tree of UI elements drawn over the game view, in the order
/// of <see cref="SortOrder"/> among canvases and of the hierarchy within one.
/// </summary>
/// <remarks>
/// Its reference size is the game view's, 720x1280 canvas units; on a game view of another size the
/// canvas scales evenly to fit and stretches its rectangle to cover the view. A canvas under another
/// canvas is part of the outer one.
/// </remarks>
public sealed class Canvas : Behaviour
{
    /// <summary>Higher canvases draw later, on top, and get the pointer first.</summary>
    [Designer]
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                if (IsLive)
                {
                    Host.Ui.MarkDirty();
                }
            }
        }
    }

    /// <summary>The live graphics of this canvas in draw order (first drawn first).</summary>
    /// <remarks>Kept by the UI system and refilled when the hierarchy changes; do not keep it across frames. Empty while the canvas is not live.</remarks>
    public IReadOnlyList<Graphic> Graphics => IsAttached && IsLive ? Host.Ui.GraphicsOf(this) : Array.Empty<Graphic>();

    /// <summary>Game-view pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFactorFor(Host.Screen);

    internal static float ScaleFactorFor(GameScreen screen)
    {
        float scale = MathF.Min(screen.Width / (float)GameScreen.ReferenceWidth, screen.Height / (float)GameScreen.ReferenceHeight);
        return scale > 1e-6f && float.IsFinite(scale) ? scale : 1f;
    }
}
