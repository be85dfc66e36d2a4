using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;

namespace Foamstrike.Engine.UI;

/// <summary>The screen-space canvases and their pointer events.</summary>
public sealed class UiSystem : IComponentTracker
{
    private readonly GameHost _host;

    internal UiSystem(GameHost host) => _host = host;

    public void Joined(Component component)
    {
    }

    public void Left(Component component)
    {
    }

    internal void DispatchPointer(PointerInput pointer)
    {
    }
}
