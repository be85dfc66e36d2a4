/*
 * Turns a layout's list of stops into a tree of scene objects: a root, one waypoint child per
 * stop, and under a waypoint its look point and curve control points. Build works in two passes,
 * first creating the waypoints, then calling Configure to link each to its successor and fill in
 * its fields. Register offers the same construction by prefab name, and Start finds the first
 * waypoint by the name Build gave it.
 */
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Route;

namespace Foamstrike.Content.Levels;

/// <summary>
/// Builds a route layout as objects: a root holding the waypoints in order (named
/// <c>Waypoint0</c>, <c>Waypoint1</c>, ...), their Bezier control points and look points.
/// </summary>
public static class RouteBuilder
{
    public const string WaypointName = "Waypoint";

    public static string PrefabName(RouteLayout layout) => "Route" + layout.Name;

    public static void Register(PrefabLibrary library)
    {
        foreach (RouteLayout layout in RouteLayouts.All)
        {
            library.Register(PrefabName(layout), host => Build(host, layout));
        }
    }

    /// <summary>A dormant route; its paths are sampled when it wakes.</summary>
    public static SceneObject Build(GameHost host, RouteLayout layout)
    {
        var root = new SceneObject(host, PrefabName(layout));
        var waypoints = new List<Waypoint>();
        for (int i = 0; i < layout.Stops.Count; i++)
        {
            var obj = new SceneObject(host, WaypointName + i);
            obj.Node.SetParent(root.Node, keepWorldPlacement: false);
            obj.Node.LocalPosition = layout.Stops[i].Position;
            waypoints.Add(obj.AddComponent<Waypoint>());
        }
        // A separate pass, since a waypoint refers to the one after it, which must already exist;
        // the last gets null and so ends the chain.
        for (int i = 0; i < layout.Stops.Count; i++)
        {
            Configure(host, waypoints[i], layout.Stops[i], i + 1 < waypoints.Count ? waypoints[i + 1] : null);
        }
        return root;
    }

    /// <summary>The route's first waypoint.</summary>
    public static Waypoint Start(SceneObject route) => route.Node.Find(WaypointName + 0)!.SceneObject.GetComponent<Waypoint>()!;

    private static void Configure(GameHost host, Waypoint waypoint, RouteStop stop, Waypoint? next)
    {
        // Fields are set by name, so renaming one in Waypoint needs the same change here; the
        // compiler won't catch a mismatch.
        waypoint.Set("_nextWaypoint", next)
            .Set("_trajectory", stop.Trajectory)
            .Set("_jumpAngle", stop.JumpAngle)
            .Set("_baseLookOption", stop.Look)
            .Set("_extraLookOption", stop.WindowLook)
            .Set("_startRotationThreshold", stop.Window.Start)
            .Set("_stopRotationThreshold", stop.Window.Stop);
        Node owner = waypoint.Node;
        if (stop.SpecialLookPoint is { } lookAt)
        {
            var look = new SceneObject(host, "SpecialLookPoint");
            look.Node.SetParent(owner, keepWorldPlacement: false);
            // Layout points share the stops' coordinates, but this node hangs under its waypoint,
            // so the stop is subtracted: (82, 6, 60) seen from (59, 0, 34) becomes (23, 6, 26).
            look.Node.LocalPosition = lookAt - stop.Position;
            waypoint.Set("_specialLookPoint", look.Node);
        }
        if (stop.Trajectory == TrajectoryType.BezierCurve && next is not null)
        {
            // Hand-placed control points, kept as they are: this node, the points, the next node.
            var points = new List<Node> { owner };
            for (int i = 0; i < stop.ControlPoints.Length; i++)
            {
                var point = new SceneObject(host, "BezierPoint" + i);
                point.Node.SetParent(owner, keepWorldPlacement: false);
                point.Node.LocalPosition = stop.ControlPoints[i] - stop.Position;
                point.AddComponent<BezierPoint>().Set("_waypoint", waypoint);
                points.Add(point.Node);
            }
            points.Add(next.Node);
            // The count leaves out the two end nodes: two control points give a count of 2 and a
            // list of 4 nodes.
            waypoint.Set("_bezierPointsCount", stop.ControlPoints.Length).Set("_bezierPoints", points);
        }
    }
}
