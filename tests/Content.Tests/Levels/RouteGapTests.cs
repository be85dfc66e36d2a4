using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Content.Tests.Levels;

/// <summary>A gap the level marks on the route: the scenery leaves it open and the bridge spans it.</summary>
public sealed class RouteGapTests
{
    private static ContentWorld Open(string file)
    {
        var world = new ContentWorld();
        Assert.True(world.Loader.TryOpen(file, out SceneFile? scene, out string? error), error);
        Assert.True(world.Host.LoadSceneNow(scene!));
        world.RunFrames(2);
        return world;
    }

    private static float? GroundUnder(ContentWorld world, float z) =>
        world.Host.Physics.Raycast(new Vector3(0, 10, z), -Vector3.UnitY, 30f, out var hit, 1 << GameLayers.Ground) ? hit.Point.Y : null;

    [Fact]
    public void TheBridgeLevel_HasNoWalkOverItsGap_ButWalkAtBothLips_AndTheBridgeDeckSpansIt()
    {
        using ContentWorld world = Open("Scenes/Campaign/level08.json");
        Assert.Empty(world.Errors);
        // The gap runs from 85 to 91.5 m along the route, 2.4 m over the street.
        foreach (float z in new[] { 85.3f, 88.25f, 91.2f })
        {
            float? floor = GroundUnder(world, z);
            Assert.True(floor is < 0f, $"at {z} m the ray met {floor} m, not the street under the gap");
        }
        foreach (float z in new[] { 84.5f, 92f })
        {
            Assert.Equal(2.4f, GroundUnder(world, z) ?? float.NaN, 2);
        }
        // Nothing of the scenery's stands in the gap: no piece's middle lies over it near the route.
        Assert.DoesNotContain(world.Host.FindComponents<Occludee>(), o =>
            MathF.Abs(o.Node.Position.X) < 3f && o.Node.Position.Z > 85.5f && o.Node.Position.Z < 91f && o.Node.Position.Y > 1f);

        Bridge bridge = world.Host.FindComponent<Bridge>(includeInactive: true)!;
        Assert.Contains(bridge, world.Host.FindComponents<Route.Waypoint>().Single(w => w.Enemies.Contains(bridge)).Enemies);
        float deckStart = bridge.Node.Position.Z - 4f, deckEnd = bridge.Node.Position.Z + 4f;
        Assert.True(deckStart <= 84.75f && deckEnd >= 91.75f, $"the deck runs {deckStart}..{deckEnd}");
        Assert.Equal(2.4f, bridge.Node.Position.Y, 3);
    }

    // Columns: the gap as written; what the refusal says.
    [Theory]
    [InlineData("{ 'Start': 5, 'Length': 4 }", "needs a \"Waypoint\"")]
    [InlineData("{ 'Waypoint': '@c', 'Start': 5, 'Length': 4 }", "the finish: no stretch leaves it")]
    [InlineData("{ 'Waypoint': '@x', 'Start': 5, 'Length': 4 }", "'x', which is not on the route")]
    [InlineData("{ 'Waypoint': '@a', 'Start': 1, 'Length': 4 }", "clear of the platforms")]
    [InlineData("{ 'Waypoint': '@a', 'Start': 12, 'Length': 6 }", "keep it between 2.8 and 17.2 m")]
    [InlineData("{ 'Waypoint': '@b', 'Start': 5, 'Length': 4 }", "lies on the jump from 'b'")]
    public void AGapOffTheWalk_RefusesTheLevel_SayingWhy(string gap, string fault)
    {
        string Waypoint(string id, float z, string next, string extra = "") =>
            $"{{ 'id': '{id}', 'position': [0, 0, {z}], 'components': [ {{ 'type': 'Waypoint'{(next.Length > 0 ? $", '_nextWaypoint': '@{next}'" : "")}{extra} }} ] }}";
        string json = $"{{ 'objects': [ {Waypoint("a", 0, "b")}, {Waypoint("b", 20, "c", ", '_trajectory': 'JumpCurve'")}, {Waypoint("c", 40, "")}, " +
            $"{Waypoint("x", 80, "")}, " +
            $"{{ 'id': 'scenery', 'components': [ {{ 'type': 'RouteScenery', '_theme': 'Canal', '_startWaypoint': '@a', '_gaps': [ {gap} ] }} ] }} ] }}";
        string path = Path.Combine(Path.GetTempPath(), $"foamstrike-gap-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json.Replace('\'', '"'));
        try
        {
            using var world = new ContentWorld();
            Assert.False(world.Host.LoadSceneNow(world.Loader.OpenFile(path)));
            string error = Assert.Single(world.Errors);
            Assert.Contains(fault, error);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
