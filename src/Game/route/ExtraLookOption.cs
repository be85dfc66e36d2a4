namespace Foamstrike.Route;

/// <summary>What the character faces inside a stretch's rotation window.</summary>
public enum ExtraLookOption
{
    None = 0,
    NextOfNextPoint = 1,
    SpecialPoint = 2,
}
