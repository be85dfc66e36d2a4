namespace Foamstrike.Content.Levels;

/// <summary>A named route: its waypoints in running order, and the look of the scenery along it.</summary>
public sealed record RouteLayout(string Name, IReadOnlyList<RouteStop> Stops)
{
    public SceneryTheme Theme { get; init; } = new();
}
