using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;

namespace Foamstrike.Game.Tests.UI;

/// <summary>An empty scene with a canvas, stepped at 1/60 s, for one widget at a time.</summary>
internal sealed class WidgetWorld : IDisposable
{
    public WidgetWorld()
    {
        Host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences() });
        Host.LoadSceneNow(new CodeScene("Widgets", (_, _) => { }));
        SceneObject canvas = Host.CreateObject("Canvas");
        canvas.AddComponent<UiRect>();
        Canvas = canvas.AddComponent<Canvas>();
    }

    public GameHost Host { get; }

    public Canvas Canvas { get; }

    /// <summary>An element of the given size at a canvas point (its pivot, at its centre).</summary>
    public UiRect Element(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        SceneObject obj = Host.CreateObject(name, (parent ?? Canvas.SceneObject).Node);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public void RunFrames(int count) => Host.RunFrames(count, 1f / 60f);

    public void Press(Vector2 at)
    {
        Host.Pointer.Enqueue(PointerEventKind.Down, at);
        RunFrames(1);
    }

    public void Release(Vector2 at)
    {
        Host.Pointer.Enqueue(PointerEventKind.Up, at);
        RunFrames(1);
    }

    public void Dispose() => Host.Dispose();
}
