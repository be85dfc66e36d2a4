/*
 * Makes one Material per name in the constructor, mostly from Palette colours, and serves them by
 * name or as a whole.
 */
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content;

/// <summary>Shared materials by name; scene files name them, builders use them directly.</summary>
public sealed class ContentMaterials
{
    /// <summary>White, for merged meshes whose parts carry their own colours.</summary>
    public const string PaintName = "Paint";

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "sand" does not find "Sand".
    /// </summary>
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public ContentMaterials()
    {
        // LevelProps asks for some of these names as plain strings, so a rename here must be made
        // there too.
        Add("Sand", Palette.Sand);
        Add("SandDark", Palette.SandDark);
        Add("Mint", Palette.Mint);
        Add("SkyBlue", Palette.SkyBlue);
        Add("Peach", Palette.Peach);
        Add("Lilac", Palette.Lilac);
        Add("Tomato", Palette.Tomato);
        Add("Sunflower", Palette.Sunflower);
        Add("Teal", Palette.Teal);
        Add("Skin", Palette.Skin);
        Add("PlayerShirt", Palette.PlayerShirt);
        Add("PlayerTrousers", Palette.PlayerTrousers);
        Add("Foam", Palette.Foam);
        Add("Gypsum", Palette.Gypsum);
        Add("RagdollGrey", Palette.RagdollGrey);
        Add(PaintName, Rgba.White);
    }

    public IEnumerable<Material> All => _materials.Values;

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name.
    /// </summary>
    public Material this[string name] => _materials[name];

    /// <summary>
    /// Assigning through the indexer means a repeated name replaces the earlier material instead of
    /// throwing.
    /// </summary>
    private void Add(string name, Rgba color) => _materials[name] = new Material(name, color);
}
