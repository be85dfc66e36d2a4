using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.UI;

namespace Foamstrike.Engine.Tests.UI;

/// <summary>Builds small UI trees under a canvas and drives the pointer through the host's input queue.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(TestWorld world, string name = "Canvas", int sortOrder = 0)
    {
        SceneObject obj = world.Spawn(name);
        obj.AddComponent<UiRect>();
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle with fixed anchors at the parent's bottom left, size and position in canvas units.</summary>
    public static UiRect Rect(Component parent, string name, float x, float y, float width, float height)
    {
        UiRect rect = Element(parent, name);
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public static UiRect Element(Component parent, string name)
    {
        SceneObject obj = parent.Host.CreateObject(name, parent.Node);
        return obj.AddComponent<UiRect>();
    }

    /// <summary>A solid image taking the pointer, over the given canvas-unit rectangle.</summary>
    public static UiImage Image(Component parent, string name, float x, float y, float width, float height)
    {
        UiRect rect = Rect(parent, name, x, y, width, height);
        return rect.SceneObject.AddComponent<UiImage>();
    }

    public static void Press(TestWorld world, Vector2 position)
    {
        world.Host.Pointer.Enqueue(PointerEventKind.Down, position);
        world.RunFrames(1);
    }

    public static void Release(TestWorld world, Vector2 position)
    {
        world.Host.Pointer.Enqueue(PointerEventKind.Up, position);
        world.RunFrames(1);
    }

    public static void Click(TestWorld world, Vector2 position)
    {
        Press(world, position);
        Release(world, position);
    }
}
