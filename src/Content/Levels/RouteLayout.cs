namespace Foamstrike.Content.Levels;

/// <summary>A named route: its waypoints in running order.</summary>
public sealed record RouteLayout(string Name, IReadOnlyList<RouteStop> Stops);
