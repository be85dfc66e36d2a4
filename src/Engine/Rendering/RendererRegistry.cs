using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Rendering;

/// <summary>The live renderers, in the order they became live, for the host that draws.</summary>
public sealed class RendererRegistry : IComponentTracker
{
    private readonly LiveList<MeshRenderer> _meshRenderers = new();

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    public void Joined(Component component)
    {
        if (component is MeshRenderer renderer)
        {
            _meshRenderers.Add(renderer);
        }
    }

    public void Left(Component component)
    {
        if (component is MeshRenderer renderer)
        {
            _meshRenderers.Remove(renderer);
        }
    }
}
