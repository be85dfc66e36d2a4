using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;

namespace Foamstrike.Engine.UI;

/// <summary>
/// The screen-space canvases, their graphics in draw order, and the pointer's presses, releases and
/// clicks on UI elements.
/// </summary>
/// <remarks>
/// The host calls <see cref="DispatchPointer"/> once a frame, after the physics steps and before the
/// per-frame updates. A press goes to the topmost live graphic under the pointer that is a pointer
/// target (the highest canvas first, then later in the hierarchy first) and from there to the
/// nearest object, itself or above, with a live handler of that kind. The release goes to the
/// release handler found at the press; the click follows when the pointer is released over an
/// element that leads to the same click handler. Draw lists are rebuilt only when UI components come
/// or go or the hierarchy changes; dispatching and reading them allocate nothing.
/// </remarks>
public sealed class UiSystem : IComponentTracker
{
    private readonly GameHost _host;
    private readonly List<Canvas> _liveCanvases = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _liveGraphics = new();
    private readonly List<CanvasGroup> _liveGroups = new();
    // Each live canvas's graphics in draw order: the system's own, refilled as the tree changes.
    private readonly Dictionary<Canvas, List<Graphic>> _drawLists = new();
    private readonly Stack<List<Graphic>> _spareLists = new();
    private bool _dirty = true;
    private int _builtHierarchyVersion = -1;

    private Graphic? _hovered;
    private SceneObject? _pressedObject;
    private SceneObject? _releaseTarget;
    private SceneObject? _clickTarget;

    internal UiSystem(GameHost host) => _host = host;

    /// <summary>Live root canvases in draw order: lowest sort order first, ties in the order they came live.</summary>
    /// <remarks>Refilled when the hierarchy changes; read it each frame, do not keep it.</remarks>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureBuilt();
            return _canvases;
        }
    }

    /// <summary>The topmost pointer target under the pointer, as of this frame's dispatch.</summary>
    public Graphic? HoveredGraphic => _hovered is { IsLive: true } ? _hovered : null;

    /// <summary>The pointer is over a UI element that takes the pointer (as of this frame's dispatch).</summary>
    public bool IsPointerOverUi => HoveredGraphic is not null;

    /// <summary>
    /// The pointer is over an element that leads to a click handler, such as a button: what aiming
    /// must leave alone. A full-screen tap area that only wants presses does not count.
    /// </summary>
    public bool IsPointerOverClickable => HoveredGraphic is { } g && FindHandlerObject<IPointerClickedHandler>(g.SceneObject) is not null;

    /// <summary>The object whose click a press on this graphic would lead to (the graphic's own or its nearest above), or none.</summary>
    public SceneObject? ClickTargetOf(Graphic graphic) => FindHandlerObject<IPointerClickedHandler>(graphic.SceneObject);

    /// <summary>
    /// What a player can see to click: every live pointer target that shows (drawn with some
    /// alpha) and leads to a click handler, in draw order (topmost last). A full-screen tap area
    /// that only wants presses is not among them; whether the handler is enabled is its own affair.
    /// </summary>
    /// <remarks>Clears and fills the caller's list; allocates nothing once the list has grown. Read-only.</remarks>
    public void GetVisibleClickables(List<Graphic> results)
    {
        results.Clear();
        EnsureBuilt();
        for (int c = 0; c < _canvases.Count; c++)
        {
            List<Graphic> graphics = DrawList(_canvases[c]);
            for (int i = 0; i < graphics.Count; i++)
            {
                Graphic g = graphics[i];
                if (g.IsLive && g.RaycastTarget && g.GroupsBlockRaycasts && g.DrawColour.A > 0.01f && ClickTargetOf(g) is not null)
                {
                    results.Add(g);
                }
            }
        }
    }

    /// <summary>The object hit by the press that is still held, or none.</summary>
    public SceneObject? PressedObject => _pressedObject;

    /// <summary>The topmost live pointer target at a game-view point, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        EnsureBuilt();
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            List<Graphic> graphics = DrawList(_canvases[c]);
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                Graphic g = graphics[i];
                if (g.IsLive && g.RaycastTarget && g.GroupsBlockRaycasts && g.HitTest(screenPoint))
                {
                    return g;
                }
            }
        }
        return null;
    }

    public void Joined(Component component) => Changed(component);

    public void Left(Component component)
    {
        Changed(component);
        if (component == _hovered)
        {
            _hovered = null;
        }
    }

    private void Changed(Component component)
    {
        switch (component)
        {
            case Canvas canvas:
                if (canvas.IsLive)
                {
                    if (!_liveCanvases.Contains(canvas))
                    {
                        _liveCanvases.Add(canvas);
                    }
                }
                else
                {
                    _liveCanvases.Remove(canvas);
                    if (_drawLists.Remove(canvas, out List<Graphic>? list))
                    {
                        list.Clear();
                        _spareLists.Push(list);
                    }
                }
                // A canvas's own rectangle is driven by it: its layout depends on this.
                _host.NoteHierarchyChanged();
                _dirty = true;
                break;
            case UiRect:
                // Rectangles find their parent rectangle again.
                _host.NoteHierarchyChanged();
                break;
            case Graphic graphic:
                if (graphic.IsLive)
                {
                    _liveGraphics.Add(graphic);
                }
                else
                {
                    _liveGraphics.Remove(graphic);
                    graphic._placement = default;
                }
                _dirty = true;
                break;
            case CanvasGroup group:
                if (group.IsLive)
                {
                    _liveGroups.Add(group);
                }
                else
                {
                    _liveGroups.Remove(group);
                    group._placement = default;
                }
                _dirty = true;
                break;
        }
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>A live canvas's graphics in draw order, built if the tree changed.</summary>
    internal IReadOnlyList<Graphic> GraphicsOf(Canvas canvas)
    {
        EnsureBuilt();
        return DrawList(canvas);
    }

    private List<Graphic> DrawList(Canvas canvas)
    {
        if (!_drawLists.TryGetValue(canvas, out List<Graphic>? list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Graphic>();
            _drawLists.Add(canvas, list);
        }
        return list;
    }

    internal void EnsureBuilt()
    {
        if (!_dirty && _builtHierarchyVersion == _host.HierarchyVersion)
        {
            return;
        }
        _dirty = false;
        _builtHierarchyVersion = _host.HierarchyVersion;
        _canvases.Clear();
        foreach (Graphic graphic in _liveGraphics)
        {
            graphic._placement = default;
        }
        foreach (CanvasGroup group in _liveGroups)
        {
            group._placement = new UiPlacement { Group = GroupAbove(group.SceneObject) };
        }
        foreach (Canvas canvas in _liveCanvases)
        {
            DrawList(canvas).Clear();
            if (canvas.IsLive && !HasLiveCanvasAbove(canvas))
            {
                InsertBySortOrder(canvas);
            }
        }
        foreach (Canvas canvas in _canvases)
        {
            Collect(canvas.SceneObject, canvas, GroupAbove(canvas.SceneObject));
        }
    }

    private static bool HasLiveCanvasAbove(Canvas canvas)
    {
        for (Node? n = canvas.Node.Parent; n is not null; n = n.Parent)
        {
            if (n.SceneObject.GetComponent<Canvas>() is { IsLive: true })
            {
                return true;
            }
        }
        return false;
    }

    private static CanvasGroup? GroupAbove(SceneObject obj)
    {
        for (Node? n = obj.Node.Parent; n is not null; n = n.Parent)
        {
            if (n.SceneObject.GetComponent<CanvasGroup>() is { IsLive: true } group)
            {
                return group;
            }
        }
        return null;
    }

    private void InsertBySortOrder(Canvas canvas)
    {
        // Stable: equal sort orders keep the order the canvases came live.
        int i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].SortOrder > canvas.SortOrder)
        {
            i--;
        }
        _canvases.Insert(i, canvas);
    }

    private void Collect(SceneObject obj, Canvas canvas, CanvasGroup? group) => Collect(obj, canvas, DrawList(canvas), group);

    private static void Collect(SceneObject obj, Canvas canvas, List<Graphic> drawList, CanvasGroup? group)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsLive: true } g)
            {
                g._placement = new UiPlacement { Canvas = canvas, Group = group };
                group = g;
                break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsLive: true } graphic)
            {
                graphic._placement = new UiPlacement { Canvas = canvas, Group = group };
                drawList.Add(graphic);
            }
        }
        Node node = obj.Node;
        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i).SceneObject, canvas, drawList, group);
        }
    }

    internal void DispatchPointer(PointerInput pointer)
    {
        Vector2 position = pointer.Position;
        _hovered = Raycast(position);
        if (pointer.Released)
        {
            Release(position);
            if (pointer.Pressed)
            {
                // A click may have changed what is on screen before the new press.
                _hovered = Raycast(position);
            }
        }
        if (pointer.Pressed)
        {
            Press(position);
        }
    }

    private void Press(Vector2 position)
    {
        if (_pressedObject is not null)
        {
            // A press without a release (input was reset): end the old one without a click.
            _clickTarget = null;
            Release(position);
        }
        Graphic? hit = _hovered;
        if (hit is null)
        {
            return;
        }
        SceneObject obj = hit.SceneObject;
        _pressedObject = obj;
        _releaseTarget = FindHandlerObject<IPointerReleasedHandler>(obj);
        _clickTarget = FindHandlerObject<IPointerClickedHandler>(obj);
        FindHandlerObject<IPointerPressedHandler>(obj)?.NotifyHandlers(new PointerEventData(position), _pressed);
    }

    private void Release(Vector2 position)
    {
        SceneObject? releaseTarget = _releaseTarget;
        SceneObject? clickTarget = _clickTarget;
        _pressedObject = null;
        _releaseTarget = null;
        _clickTarget = null;
        var data = new PointerEventData(position);
        releaseTarget?.NotifyHandlers(data, _released);
        if (clickTarget is not null)
        {
            Graphic? over = Raycast(position);
            if (over is not null && FindHandlerObject<IPointerClickedHandler>(over.SceneObject) == clickTarget)
            {
                clickTarget.NotifyHandlers(data, _clicked);
            }
        }
    }

    private static readonly Action<IPointerPressedHandler, PointerEventData> _pressed = static (h, data) => h.OnPointerPressed(data);
    private static readonly Action<IPointerReleasedHandler, PointerEventData> _released = static (h, data) => h.OnPointerReleased(data);
    private static readonly Action<IPointerClickedHandler, PointerEventData> _clicked = static (h, data) => h.OnPointerClicked(data);

    /// <summary>The object itself or its nearest ancestor with a live handler of that kind.</summary>
    private static SceneObject? FindHandlerObject<THandler>(SceneObject start) where THandler : class
    {
        for (Node? n = start.Node; n is not null; n = n.Parent)
        {
            if (n.SceneObject.HasLiveHandler<THandler>())
            {
                return n.SceneObject;
            }
        }
        return null;
    }
}
