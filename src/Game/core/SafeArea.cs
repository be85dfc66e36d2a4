using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.UI;

namespace Foamstrike.Core;

/// <summary>Fits its UI rectangle to the screen's safe area (free of notches and rounded corners), once on creation.</summary>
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
        if (_rectTransform is null)
        {
            return;
        }
        Rect safe = Host.Screen.SafeArea;
        float w = Host.Screen.Width;
        float h = Host.Screen.Height;
        if (!(w > 0f) || !(h > 0f))
        {
            return;
        }
        _rectTransform.SetAnchors(new Vector2(safe.X / w, safe.Y / h), new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h));
    }
}
