namespace Foamstrike.Enemies;

/// <summary>Which expression an enemy's face shows.</summary>
public enum FaceState
{
    Default = 0,
    Hitted = 1,
    Dead = 2,
}
