namespace Foamstrike.Buildables;

/// <summary>The order in which a structure's parts are built, by one coordinate of their local position.</summary>
public enum PartsOrderingAxis
{
    PositiveX = 0,
    PositiveY = 1,
    PositiveZ = 2,
    NegativeX = 3,
    NegativeY = 4,
    NegativeZ = 5,
}
