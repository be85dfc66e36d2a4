using Foamstrike.Buildables;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Route;

namespace Foamstrike.Content.Tests.Traps;

public sealed class TrapLevelTests
{
    // Columns: the level file; the trap prefabs its fight's waypoint owns, in order.
    [Theory]
    [InlineData("traps1", "Anvil,Barrel")]
    [InlineData("Campaign/level07", "Pipe")]
    [InlineData("Campaign/level10", "Barrel")]
    public void TrapLevel_LoadsCleanly_ItsWaypointOwnsItsTraps_WhichHideUntilTheStretch_AndAnAnvilHangsOverThePlatform(string file, string traps)
    {
        using var world = new ContentWorld();
        Assert.True(world.Loader.TryOpen($"Scenes/{file}.json", out SceneFile? scene, out string? error), error);
        Assert.True(world.Host.LoadSceneNow(scene!));
        world.RunFrames(2);

        Assert.Empty(world.Errors);
        Assert.DoesNotContain(world.Messages, m => m.Level == LogLevel.Warning && m.Text.StartsWith("Ловушка", StringComparison.Ordinal));
        Waypoint fight = world.Host.FindComponents<Waypoint>().Single(w => w.Traps.Count > 0);
        Assert.Equal(traps.Split(','), fight.Traps.Select(t => t.Name));
        Assert.All(fight.Traps, t => Assert.False(t.SceneObject.ActiveSelf));
        Assert.Contains(fight.Enemies, t => t is Enemy);
        Assert.All(world.Host.FindComponents<AnvilTrap>(includeInactive: true), a => Assert.True(a.IsOverPlatform));
    }
}
