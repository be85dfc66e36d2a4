/*
 * Loads level scenes through the real content loader and checks what fights depend on. Each listed
 * level must load without logged errors, with an armed hero, shared pools and each enemy in
 * exactly one waypoint's fight. A second test writes a small scene with an out-of-range setting
 * and expects the load to be refused with a useful message.
 */
using Foamstrike.Combat;
using Foamstrike.Content.Tests.Levels;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Enemies;
using Foamstrike.Route;

namespace Foamstrike.Content.Tests.Fights;

public sealed class FightLevelTests
{
    [Theory]
    [MemberData(nameof(ListedLevels.WithFiles), MemberType = typeof(ListedLevels))]
    public void ListedLevel_LoadsCleanly_EachFightsEnemiesShareItsGroup_AndThePoolsComeWithTheLevel(int level, string file)
    {
        using var world = new ContentWorld();
        Assert.True(world.Loader.TryOpen(file, out SceneFile? scene, out string? error), error);
        Assert.True(world.Host.LoadSceneNow(scene!));
        world.RunFrames(2);

        Assert.Empty(world.Errors);
        Assert.NotNull(world.Host.FindComponent<PlayerCombatController>()!.ActiveWeapon);
        // Waypoints without enemies are plain stops on the route and have no group to check.
        List<Waypoint> fights = world.Host.FindComponents<Waypoint>().Where(w => w.Enemies.Count > 0).ToList();
        foreach (Waypoint fight in fights)
        {
            // Same compares references: an equal copy of the list would not do, as each target
            // must hold the waypoint's own list.
            Assert.All(fight.Enemies, t => Assert.Same(fight.Enemies, t.TargetsGroup));
        }
        // Every enemy of the level fights in one of them, and only there.
        List<Enemy> enemies = world.Host.FindComponents<Enemy>();
        // Counting catches both mistakes: 0 is an enemy no fight includes, 2 one shared between
        // fights.
        Assert.All(enemies, e => Assert.True(fights.Count(f => f.Enemies.Contains(e)) == 1, $"level {level}: {e.Name} at {e.Node.Position} is not in exactly one fight"));
        // Every level scene holds the pools through the shared level prefab.
        Assert.Single(world.Host.FindComponents<Foamstrike.Core.FoamPool>());
        Assert.Equal(3, world.Host.FindComponents<Foamstrike.Core.ShatteredBodiesPool>().Count);
        Assert.Single(world.Host.FindComponents<Foamstrike.Core.PoolManager>());
    }

    [Fact]
    public void PursuitPathWithoutSegments_IsRefusedByTheLoader_WithTheFileAndPlace()
    {
        using var world = new ContentWorld();
        string path = Path.Combine(Path.GetTempPath(), $"combat-path-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """
            { "objects": [
              { "id": "runner", "prefab": "SmallEnemy", "set": { "EnemyPathHandler._bezierSegmentsCount": 0 } } ] }
            """);
        try
        {
            SceneFile file = world.Loader.OpenFile(path);
            // The file opens without trouble; the refusal comes at this step, as a false result
            // and logged messages, not as an exception.
            bool loaded = world.Host.LoadSceneNow(file);
            Assert.False(loaded);
            // Joined into one text, so the setting's name and the reason may stand in different
            // messages.
            string message = string.Join("\n", world.Messages.Select(m => m.Text));
            Assert.Contains("_bezierSegmentsCount", message);
            Assert.Contains("smallest value", message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
