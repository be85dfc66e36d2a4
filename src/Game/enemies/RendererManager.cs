using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Enemies;

/// <summary>Marks a skin renderer of an enemy and hands its material list to the skin controller.</summary>
public class RendererManager : Component
{
    private Renderer? _renderer;

    public Renderer? Renderer => _renderer ??= GetComponent<Renderer>();

    protected override void OnCreate() => _renderer ??= GetComponent<Renderer>();

    /// <summary>A copy of the renderer's material list.</summary>
    public Material[] GetMaterials() => Renderer is { } r ? r.SharedMaterials.ToArray() : Array.Empty<Material>();

    public void SetMaterials(Material[] newMaterials) => Renderer?.SetMaterials(newMaterials);
}
