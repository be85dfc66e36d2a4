namespace Foamstrike.Enemies;

/// <summary>The foot the running clip last reported as leading.</summary>
public enum LeadingLeg
{
    Left = 0,
    Right = 1,
}
