namespace Foamstrike.Engine.Physics;

/// <summary>Whether a query counts trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>As the world setting says.</summary>
    UseWorldSetting,
    Ignore,
    Collide,
}
