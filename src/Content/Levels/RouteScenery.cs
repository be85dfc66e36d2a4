using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Route;

namespace Foamstrike.Content.Levels;

/// <summary>
/// Lays a route level's scenery while the level loads: walkways, kerbs, platforms, houses, props
/// and the finish arch along the route from its start waypoint, in the look of its theme. The
/// pieces go under this object in world placement, so moving a waypoint in the file moves them.
/// Gaps leave stretches of the route open, for bridges to span.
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

    /// <summary>Stretches of the route left open (no walkway, kerbs or props), each spanned by a bridge the level places.</summary>
    [Designer]
    private RouteGap[] _gaps = Array.Empty<RouteGap>();

    public IReadOnlyList<RouteGap> Gaps => _gaps;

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
        if (!TryCheckGaps(route, out fault))
        {
            return false;
        }
        SceneryBuilder.Build(host, SceneObject, _theme, route, _gaps);
        fault = null;
        return true;
    }

    // A gap cuts a running stretch of this route, between the platforms at its two ends.
    private bool TryCheckGaps(List<Waypoint> route, out string? fault)
    {
        RoutePath path = RoutePath.Of(route);
        for (int i = 0; i < _gaps.Length; i++)
        {
            RouteGap gap = _gaps[i];
            int index = gap.Waypoint is null ? -1 : route.IndexOf(gap.Waypoint);
            string place = $"gap {i}";
            if (gap.Waypoint is null)
            {
                fault = $"{place} needs a \"Waypoint\": the waypoint whose stretch it cuts";
                return false;
            }
            if (index < 0 || index == route.Count - 1)
            {
                fault = index < 0
                    ? $"{place} names '{gap.Waypoint.Name}', which is not on the route from '{route[0].Name}'"
                    : $"{place} names '{gap.Waypoint.Name}', the finish: no stretch leaves it";
                return false;
            }
            RoutePath.Stretch stretch = path.Stretches[index];
            if (stretch.IsJump)
            {
                fault = $"{place} lies on the jump from '{gap.Waypoint.Name}', which has no walkway to leave open";
                return false;
            }
            float length = stretch.Length;
            float clear = SceneryBuilder.PlatformHalf;
            if (gap.Start < clear || gap.Start + gap.Length > length - clear)
            {
                fault = FormattableString.Invariant(
                    $"{place} runs from {gap.Start:0.##} to {gap.Start + gap.Length:0.##} m along the {length:0.##} m stretch from ")
                    + FormattableString.Invariant(
                    $"'{gap.Waypoint.Name}': keep it between {clear:0.##} and {length - clear:0.##} m, clear of the platforms at its ends");
                return false;
            }
        }
        fault = null;
        return true;
    }
}
