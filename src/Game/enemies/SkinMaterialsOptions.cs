using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Enemies;

/// <summary>The material alternatives enemies dress from.</summary>
public sealed class SkinMaterialsOptions : SettingsAsset
{
    [Designer]
    private MaterialOption[] _options = Array.Empty<MaterialOption>();

    public IReadOnlyList<MaterialOption> Options => _options;

    /// <summary>A random alternative from the first option matching the material; the material itself when none matches.</summary>
    public Material GetRandomMaterialByBaseMaterial(Material baseMaterial, GameRandom random)
    {
        foreach (MaterialOption option in _options)
        {
            if (option.IsMaterialMatchToOption(baseMaterial))
            {
                return option.GetRandomMaterial(random) ?? baseMaterial;
            }
        }
        return baseMaterial;
    }
}
