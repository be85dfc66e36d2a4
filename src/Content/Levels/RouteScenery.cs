using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Route;

namespace Foamstrike.Content.Levels;

/// <summary>
/// Lays a route level's scenery while the level loads: walkways, kerbs, platforms, houses, props
/// and the finish arch along the route from its start waypoint, in the look of its theme. The
/// pieces go under this object in world placement, so moving a waypoint in the file moves them.
/// </summary>
public sealed class RouteScenery : Component, ISceneBuildStep
{
    /// <summary>Most waypoints a route may have; a longer chain is taken for a loop.</summary>
    public const int MaxWaypoints = 500;

    [Designer(Required = true)]
    private Waypoint? _startWaypoint;

    /// <summary>The look, by name: <c>Boardwalk</c>, <c>Rooftops</c> or <c>Canal</c>.</summary>
    [Designer(Required = true)]
    private SceneryTheme? _theme;

    public bool TryBuildScene(GameHost host, out string? fault)
    {
        if (_startWaypoint is null || _theme is null)
        {
            fault = _startWaypoint is null ? "the scenery needs \"_startWaypoint\": the route's first waypoint" : "the scenery needs a \"_theme\"";
            return false;
        }
        var route = new List<Waypoint>();
        for (Waypoint? w = _startWaypoint; w is not null; w = w.NextWaypoint)
        {
            if (route.Contains(w))
            {
                fault = $"the route from '{_startWaypoint.Name}' comes back to '{w.Name}': a route has an end";
                return false;
            }
            if (route.Count == MaxWaypoints)
            {
                fault = $"the route from '{_startWaypoint.Name}' has more than {MaxWaypoints} waypoints";
                return false;
            }
            route.Add(w);
        }
        if (route.Count < 2)
        {
            fault = $"the route from '{_startWaypoint.Name}' has no next waypoint, so there is nothing to lay the scenery along";
            return false;
        }
        SceneryBuilder.Build(host, SceneObject, _theme, route);
        fault = null;
        return true;
    }
}
