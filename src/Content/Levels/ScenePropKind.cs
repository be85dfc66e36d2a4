namespace Foamstrike.Content.Levels;

/// <summary>The small props that line a walkway.</summary>
public enum ScenePropKind
{
    Lamp,
    Tree,
    Bench,
    Crates,
    Barrel,
    Umbrella,
    LifeRing,
}
