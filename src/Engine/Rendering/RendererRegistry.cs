/*
 * Sorts components by type into two lists as Joined and Left report them, and exposes both lists
 * read-only for drawing.
 */
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Rendering;

/// <summary>The live renderers and blob shadows, in the order they became live, for the host that draws.</summary>
public sealed class RendererRegistry : IComponentTracker
{
    private readonly LiveList<MeshRenderer> _meshRenderers = new();
    private readonly LiveList<BlobShadow> _blobShadows = new();

    /// <summary>
    /// The list itself, not a copy, so a kept reference shows later joins and leaves.
    /// </summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    public IReadOnlyList<BlobShadow> BlobShadows => _blobShadows;

    /// <summary>
    /// A component of neither type is ignored, even if it derives from Renderer.
    /// </summary>
    public void Joined(Component component)
    {
        if (component is MeshRenderer renderer)
        {
            _meshRenderers.Add(renderer);
        }
        else if (component is BlobShadow shadow)
        {
            _blobShadows.Add(shadow);
        }
    }

    /// <summary>
    /// Must test the same types as Joined, or a departed component stays listed.
    /// </summary>
    public void Left(Component component)
    {
        if (component is MeshRenderer renderer)
        {
            _meshRenderers.Remove(renderer);
        }
        else if (component is BlobShadow shadow)
        {
            _blobShadows.Remove(shadow);
        }
    }
}
