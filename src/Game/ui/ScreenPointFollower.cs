using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.UI;

namespace Foamstrike.UI;

/// <summary>
/// Keeps a screen-space element over a point of the world (a structure's progress bar over the
/// structure): every late update it moves to the point's place on screen, and it hides while the
/// point is behind the camera or off screen.
/// </summary>
/// <remarks>The element's anchors are a single point; allocates nothing per frame.</remarks>
public sealed class ScreenPointFollower : Behaviour
{
    /// <summary>The world anchor; the nearest object above that is not part of the UI when none.</summary>
    [Designer]
    private Node? _target;

    /// <summary>World units from the anchor to the point followed.</summary>
    [Designer]
    private Vector3 _worldOffset = new(0f, 2.4f, 0f);

    /// <summary>Game-view pixels past the screen's edge before the element hides.</summary>
    [Designer(Min = 0, Max = 1000)]
    private float _margin = 40f;

    private UiRect? _rect;
    private CanvasGroup? _group;

    /// <summary>Whether the point is on screen, as of the last late update.</summary>
    public bool IsOnScreen { get; private set; }

    public Node? Target => _target;

    protected override void OnCreate()
    {
        _rect = GetComponent<UiRect>();
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        if (_target is null)
        {
            for (Node? n = Node.Parent; n is not null; n = n.Parent)
            {
                if (n.SceneObject.GetComponent<UiRect>() is null)
                {
                    _target = n;
                    break;
                }
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (_rect is null || _group is null)
        {
            return;
        }
        bool visible = TryPlace(_rect);
        IsOnScreen = visible;
        _group.Alpha = visible ? 1f : 0f;
        _group.BlocksRaycasts = visible;
    }

    private bool TryPlace(UiRect rect)
    {
        if (_target is null || Host.MainCamera is not { } camera)
        {
            return false;
        }
        Vector3 screen = camera.WorldToScreenPoint(_target.Position + _worldOffset);
        if (screen.Z <= 0f || screen.X < -_margin || screen.Y < -_margin
            || screen.X > Host.Screen.Width + _margin || screen.Y > Host.Screen.Height + _margin)
        {
            return false;
        }
        var point = new Vector2(screen.X, screen.Y);
        // A canvas's own rectangle covers the view and cannot move: the element sits under one.
        UiRect? parent = rect.ParentRect;
        if (parent is null || !parent.ScreenPointToLocalPoint(point, out Vector2 local))
        {
            return false;
        }
        Rect area = parent.LocalRect;
        Vector2 anchor = area.Min + rect.AnchorMin * new Vector2(area.Width, area.Height);
        rect.AnchoredPosition = local - anchor;
        return true;
    }
}
