using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Content.Levels;

/// <summary>The looks a route level's scenery may take, by the name its file gives (<c>"_theme": "Canal"</c>).</summary>
public static class SceneryThemes
{
    /// <summary>Planks over the water, cream kerbs, beach houses, umbrellas, life rings and planters.</summary>
    public static readonly SceneryTheme Boardwalk = new()
    {
        BaseHeight = -1.2f, Base = Palette.Water, BaseFleck = Palette.WaterLight, Plinths = true,
        WalkA = Palette.Wood, WalkB = Palette.WoodLight, Kerb = Palette.Cream, Support = Rgba.FromBytes(176, 124, 92),
        Buildings = new[] { Palette.Mint, Palette.SkyBlue, Palette.Peach, Palette.Lilac, Rgba.FromBytes(255, 226, 140) },
        Props = new[] { ScenePropKind.Umbrella, ScenePropKind.LifeRing, ScenePropKind.Lamp, ScenePropKind.Bench, ScenePropKind.Planter },
        BuildingHeight = (4f, 9f), Seed = 11,
    };

    /// <summary>Pale stone on a grey street, yellow kerbs, tall houses, crates, planters and trees.</summary>
    public static readonly SceneryTheme Rooftops = new()
    {
        BaseHeight = 0f, Base = Palette.Street, BaseFleck = Rgba.FromBytes(196, 198, 214),
        WalkA = Palette.StoneLight, WalkB = Palette.Stone, Kerb = Palette.Sunflower, Support = Palette.Peach,
        Buildings = new[] { Palette.Peach, Palette.Mint, Palette.SkyBlue, Palette.Lilac, Palette.Cream },
        Props = new[] { ScenePropKind.Crates, ScenePropKind.Planter, ScenePropKind.Lamp, ScenePropKind.Tree },
        BuildingHeight = (7f, 16f), Seed = 23,
    };

    /// <summary>Sandy quays low over the water, teal kerbs, stone supports, trees and benches.</summary>
    public static readonly SceneryTheme Canal = new()
    {
        BaseHeight = -2.6f, Base = Palette.Water, BaseFleck = Palette.WaterLight, Plinths = true,
        WalkA = Palette.Sand, WalkB = Palette.StoneLight, Kerb = Palette.Teal, Support = Palette.Stone,
        Buildings = new[] { Palette.Peach, Palette.Mint, Palette.Lilac, Palette.SkyBlue, Palette.Cream },
        Props = new[] { ScenePropKind.Tree, ScenePropKind.Lamp, ScenePropKind.Bench, ScenePropKind.LifeRing },
        BuildingHeight = (6f, 13f), Seed = 37,
    };

    /// <summary>A pale pavement over warm asphalt, tomato kerbs, bright shop fronts, lamps, trees and benches.</summary>
    public static readonly SceneryTheme CityStreet = new()
    {
        BaseHeight = -0.15f, Base = Rgba.FromBytes(150, 150, 170), BaseFleck = Rgba.FromBytes(250, 246, 230),
        WalkA = Palette.StoneLight, WalkB = Rgba.FromBytes(250, 214, 196), Kerb = Palette.Tomato, Support = Palette.Stone,
        Buildings = new[] { Rgba.FromBytes(255, 226, 140), Palette.Mint, Palette.Peach, Palette.SkyBlue, Rgba.FromBytes(255, 170, 190) },
        Props = new[] { ScenePropKind.Lamp, ScenePropKind.Tree, ScenePropKind.Bench, ScenePropKind.Lamp },
        BuildingHeight = (8f, 15f), Seed = 41,
    };

    /// <summary>Yellow-and-cream boards over packed sand, sunflower kerbs, crates and traffic cones, low site huts.</summary>
    public static readonly SceneryTheme ConstructionSite = new()
    {
        BaseHeight = -0.6f, Base = Palette.SandDark, BaseFleck = Palette.Sand,
        WalkA = Palette.Sunflower, WalkB = Palette.Cream, Kerb = Rgba.FromBytes(255, 140, 60), Support = Palette.Wood,
        Buildings = new[] { Palette.SkyBlue, Rgba.FromBytes(255, 170, 90), Palette.StoneLight, Palette.Mint },
        Props = new[] { ScenePropKind.Crates, ScenePropKind.TrafficCones, ScenePropKind.Crates, ScenePropKind.Lamp },
        BuildingHeight = (3.5f, 7f), Seed = 53,
    };

    public static IReadOnlyDictionary<string, SceneryTheme> All { get; } = new Dictionary<string, SceneryTheme>(StringComparer.Ordinal)
    {
        [nameof(Boardwalk)] = Boardwalk,
        [nameof(Rooftops)] = Rooftops,
        [nameof(Canal)] = Canal,
        [nameof(CityStreet)] = CityStreet,
        [nameof(ConstructionSite)] = ConstructionSite,
    };

    public static void Register(GameHost host)
    {
        foreach ((string name, SceneryTheme theme) in All)
        {
            host.Assets.Add(name, theme);
        }
    }
}
