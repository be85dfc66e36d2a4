namespace Foamstrike.Buildables;

/// <summary>The life of one part of a structure.</summary>
public enum BridgeShardState
{
    /// <summary>Not built yet, invisible.</summary>
    Disabled = 0,

    /// <summary>Growing above its place or sliding into it.</summary>
    Enabling = 1,

    /// <summary>In place.</summary>
    Enabled = 2,
}
