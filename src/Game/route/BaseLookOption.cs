namespace Foamstrike.Route;

/// <summary>What the character faces on a stretch outside its rotation window.</summary>
public enum BaseLookOption
{
    None = 0,
    Forward = 1,
    NextPoint = 2,
}
