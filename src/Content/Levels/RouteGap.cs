using Foamstrike.Engine.Core;
using Foamstrike.Route;

namespace Foamstrike.Content.Levels;

/// <summary>
/// A stretch of the route the scenery leaves open: no walkway, kerbs or props there, nothing to stand
/// on, so a bridge placed over it is the way across. Edited inside <see cref="RouteScenery"/>.
/// </summary>
public struct RouteGap
{
    /// <summary>The waypoint whose stretch (the one leaving it) the gap cuts.</summary>
    public Waypoint? Waypoint;

    /// <summary>metres along that stretch from the waypoint to where the gap begins</summary>
    [Designer(Min = 0)]
    public float Start;

    /// <summary>metres the gap runs along the stretch</summary>
    [Designer(Min = 0.5, Max = 40)]
    public float Length;
}
