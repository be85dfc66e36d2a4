using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Content.Levels;

/// <summary>The look of a route level's scenery: what the route runs over and what stands beside it.</summary>
public sealed record SceneryTheme
{
    /// <summary>Height of the ground or water everything stands on, metres.</summary>
    public float BaseHeight { get; init; }

    public Rgba Base { get; init; } = Palette.Sand;

    /// <summary>Flecks on the base (ripples on water, patches on a square).</summary>
    public Rgba BaseFleck { get; init; } = Palette.SandDark;

    /// <summary>The walkway's two alternating bands.</summary>
    public Rgba WalkA { get; init; } = Palette.Stone;

    public Rgba WalkB { get; init; } = Palette.StoneLight;

    /// <summary>The raised edges of the walkway.</summary>
    public Rgba Kerb { get; init; } = Palette.Peach;

    /// <summary>The sides of a raised walkway, down to the base.</summary>
    public Rgba Support { get; init; } = Palette.Lilac;

    public Rgba[] Buildings { get; init; } = { Palette.Mint, Palette.SkyBlue, Palette.Peach, Palette.Lilac };

    public ScenePropKind[] Props { get; init; } = { ScenePropKind.Lamp, ScenePropKind.Tree, ScenePropKind.Bench };

    /// <summary>Seeds the scatter of buildings and props, so a level always looks the same.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Buildings stand on a stone plinth (over water).</summary>
    public bool Plinths { get; init; }

    /// <summary>Metres, range of building heights.</summary>
    public (float Min, float Max) BuildingHeight { get; init; } = (5f, 12f);
}
