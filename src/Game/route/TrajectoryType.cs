namespace Foamstrike.Route;

/// <summary>The shape of a waypoint's path to its next waypoint.</summary>
public enum TrajectoryType
{
    Direct = 0,
    BezierCurve = 1,
    JumpCurve = 2,
}
