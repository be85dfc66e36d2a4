namespace Foamstrike.Engine.Physics;

/// <summary>How hard physics tries to catch a fast body before it passes through thin things.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts found at the end of each step only.</summary>
    Discrete,

    /// <summary>The body's sweep over the step is tested (continuous collision detection).</summary>
    Continuous,
}
