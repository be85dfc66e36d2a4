/*
 * Loads the listed levels from their files and checks how traps are spread over them. One test
 * takes each level alone and ties its traps to the waypoints that own them; the other gathers trap
 * names across the levels. Traps start inactive, so the searches for them have to include inactive
 * objects.
 */
using Foamstrike.Buildables;
using Foamstrike.Content.Tests.Levels;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Route;

namespace Foamstrike.Content.Tests.Traps;

public sealed class TrapLevelTests
{
    [Theory]
    [MemberData(nameof(ListedLevels.WithFiles), MemberType = typeof(ListedLevels))]
    public void ListedLevel_LoadsCleanly_EachWaypointOwnsItsTraps_WhichHideUntilTheStretch_AndAnAnvilHangsOverThePlatform(int level, string file)
    {
        using var world = new ContentWorld();
        Assert.True(world.Loader.TryOpen(file, out SceneFile? scene, out string? error), error);
        Assert.True(world.Host.LoadSceneNow(scene!));
        world.RunFrames(2);

        Assert.Empty(world.Errors);
        Assert.DoesNotContain(world.Messages, m => m.Level == LogLevel.Warning && m.Text.StartsWith("Ловушка", StringComparison.Ordinal));
        List<Waypoint> fights = world.Host.FindComponents<Waypoint>().Where(w => w.Traps.Count > 0).ToList();
        // Every trap of the level belongs to one stretch, whose fight it serves.
        List<Trap> traps = world.Host.FindComponents<Trap>(includeInactive: true);
        // Equal totals alone would pass if one trap had two owners and another had none; together
        // with the single-owner check below, they prove that each trap has exactly one.
        Assert.Equal(traps.Count, fights.Sum(f => f.Traps.Count));
        Assert.All(traps, t => Assert.Single(fights, f => f.Traps.Contains(t)));
        foreach (Waypoint fight in fights)
        {
            Assert.All(fight.Traps, t => Assert.False(t.SceneObject.ActiveSelf, $"level {level}: {t.Name} shows before its stretch"));
            // A stretch with traps also needs a real Enemy, since other targets can stand in the
            // same list.
            Assert.Contains(fight.Enemies, t => t is Enemy);
        }
        Assert.All(world.Host.FindComponents<AnvilTrap>(includeInactive: true), a => Assert.True(a.IsOverPlatform));
    }

    [Fact]
    public void TheListedLevels_HoldEveryKindOfTrap()
    {
        var kinds = new HashSet<string>();
        foreach (string file in ListedLevels.Files())
        {
            using var world = new ContentWorld();
            Assert.True(world.Loader.TryOpen(file, out SceneFile? scene, out string? error), error);
            Assert.True(world.Host.LoadSceneNow(scene!));
            kinds.UnionWith(world.Host.FindComponents<Trap>(includeInactive: true).Select(t => t.Name));
        }
        // The second set must contain the first, so further kinds of trap in the levels do not
        // break this.
        Assert.Superset(new HashSet<string> { "Anvil", "Barrel", "Pipe" }, kinds);
    }
}
