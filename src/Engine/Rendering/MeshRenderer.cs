using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Rendering;

/// <summary>Draws a mesh at its node's placement with its materials (one per sub-mesh slot; the first is used for a single mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    [Designer]
    private Mesh? _mesh;

    public Mesh? Mesh { get => _mesh; set => _mesh = value; }
}
