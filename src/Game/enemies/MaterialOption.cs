using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Enemies;

/// <summary>The alternatives for one body material, matched by its main colour; edited inside <see cref="SkinMaterialsOptions"/>.</summary>
public struct MaterialOption
{
    [Designer]
    private Material? _baseMaterial;

    [Designer]
    private Material[]? _materialsPool;

    public MaterialOption(Material baseMaterial, params Material[] materialsPool)
    {
        _baseMaterial = baseMaterial;
        _materialsPool = materialsPool;
    }

    public readonly Material? BaseMaterial => _baseMaterial;

    /// <summary>Whether the material's main colour equals the base material's exactly.</summary>
    public readonly bool IsMaterialMatchToOption(Material material) =>
        _baseMaterial is not null && material is not null && material.Color == _baseMaterial.Color;

    /// <summary>The base material or one of the pool, each of the n + 1 with the same chance.</summary>
    public readonly Material? GetRandomMaterial(GameRandom random)
    {
        int n = _materialsPool?.Length ?? 0;
        if (n == 0 || random.Value < 1f / (n + 1))
        {
            return _baseMaterial;
        }
        return _materialsPool![random.Range(0, n)];
    }
}
