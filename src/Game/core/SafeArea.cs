using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.UI;

namespace Foamstrike.Core;

/// <summary>Fits its UI rectangle to the part of the screen free of notches and rounded corners, once, on creation.</summary>
public sealed class SafeArea : Behaviour
{
    private UiRect? _rectTransform;

    protected override void OnCreate()
    {
        _rectTransform = GetComponent<UiRect>();
        UpdateSafeArea();
    }

    public void UpdateSafeArea()
    {
        if (_rectTransform is null || Host.Screen.Width <= 0 || Host.Screen.Height <= 0)
        {
            return;
        }
        Rect safe = Host.Screen.SafeArea;
        var size = new Vector2(Host.Screen.Width, Host.Screen.Height);
        _rectTransform.SetAnchors(new Vector2(safe.X, safe.Y) / size, new Vector2(safe.X + safe.Width, safe.Y + safe.Height) / size);
    }
}
