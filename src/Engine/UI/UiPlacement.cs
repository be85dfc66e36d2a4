namespace Foamstrike.Engine.UI;

/// <summary>
/// Where an element sits in the UI tree: the canvas that draws it and the nearest live group above
/// it. The UI system keeps it, rebuilding it as a whole when the tree changes.
/// </summary>
internal struct UiPlacement
{
    public Canvas? Canvas;
    public CanvasGroup? Group;
}
