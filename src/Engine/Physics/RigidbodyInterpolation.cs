namespace Foamstrike.Engine.Physics;

/// <summary>Whether a dynamic body is drawn between its last two physics poses.</summary>
public enum RigidbodyInterpolation
{
    None,

    /// <summary>Drawn between the previous and the current step's pose, one step behind.</summary>
    Interpolate,
}
