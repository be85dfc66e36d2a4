using Foamstrike.Content.Characters;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Enemies;

namespace Foamstrike.Content.Enemies;

/// <summary>
/// What the enemies wear: a base look in bold clothes whose shirt, trousers, shoes and hair each draw
/// from a few strong colours, the face sets drawn by <see cref="FaceArt"/>, and the gypsum of a statue.
/// </summary>
public static class EnemyLooks
{
    public static readonly Rgba Shirt = Rgba.FromBytes(226, 56, 64);
    public static readonly Rgba Trousers = Rgba.FromBytes(40, 40, 48);
    public static readonly Rgba Shoes = Rgba.FromBytes(24, 24, 28);
    public static readonly Rgba Hair = Rgba.FromBytes(30, 26, 24);

    /// <summary>Dark sleeves under the bold vest: only the vest's colour varies, so a group reads by it.</summary>
    public static readonly Rgba Sleeves = Rgba.FromBytes(46, 46, 56);

    /// <summary>Bold shirts a group reads by at a glance: tomato, sunflower, violet, orange, lime.</summary>
    public static readonly Rgba[] ShirtOptions =
    {
        Rgba.FromBytes(255, 196, 40), Rgba.FromBytes(140, 70, 210), Rgba.FromBytes(255, 128, 30), Rgba.FromBytes(120, 200, 50),
    };

    public static readonly Rgba[] ShoesOptions = { Rgba.FromBytes(245, 245, 240), Rgba.FromBytes(200, 40, 40) };

    public static readonly Rgba[] HairOptions = { Rgba.FromBytes(200, 120, 40), Rgba.FromBytes(240, 210, 120), Rgba.FromBytes(110, 60, 30) };

    /// <summary>Chalky warm white: the colour an enemy freezes to.</summary>
    public static Rgba Gypsum => Palette.Gypsum;

    /// <summary>The look every enemy model is built in; its colours are the bases the options replace.</summary>
    public static CharacterLook Base { get; } = new(Palette.Skin, Hair, Shirt, Trousers, Shoes, FaceStyle.All[0]);

    /// <summary>The face sets of a crowd: every face style in its three expressions.</summary>
    public static FacesOptions Faces(GameHost host)
    {
        var options = new List<FaceOption>();
        foreach (FaceSprites set in FaceArt.AllSprites(Palette.Skin))
        {
            options.Add(new FaceOption(set.Default, set.Hit, set.Dead));
        }
        return new FacesOptions { Name = "EnemyFaces" }.Set("_options", options.ToArray());
    }

    /// <summary>
    /// The clothes options, matched by the base look's colours. Every body slot draws on its own, so
    /// only the one-piece vest, the hair and the (always matching) shoes vary; trousers and sleeves,
    /// several slots each, keep their base so no enemy comes out patched.
    /// </summary>
    public static SkinMaterialsOptions Clothes() => new SkinMaterialsOptions { Name = "EnemyClothes" }.Set("_options", new[]
    {
        Option("Shirt", Shirt, ShirtOptions),
        Option("Shoes", Shoes, ShoesOptions),
        Option("Hair", Hair, HairOptions),
    });

    private static MaterialOption Option(string name, Rgba baseColour, Rgba[] alternatives)
    {
        var pool = new Material[alternatives.Length];
        for (int i = 0; i < alternatives.Length; i++)
        {
            pool[i] = new Material(name + i, alternatives[i]);
        }
        return new MaterialOption(new Material(name, baseColour), pool);
    }
}
