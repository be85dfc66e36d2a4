namespace Foamstrike.Content.Levels;

/// <summary>The small props that line a walkway.</summary>
public enum ScenePropKind
{
    Lamp,
    Tree,
    Bench,
    Crates,
    /// <summary>A blue water drum: round and blue, so nobody takes it for the red barrel trap.</summary>
    Barrel,
    Umbrella,
    LifeRing,
    /// <summary>A pair of striped traffic cones.</summary>
    TrafficCones,
    /// <summary>A low wooden box of shrubs.</summary>
    Planter,
}
