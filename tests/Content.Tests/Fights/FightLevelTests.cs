using Foamstrike.Combat;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Enemies;
using Foamstrike.Route;

namespace Foamstrike.Content.Tests.Fights;

public sealed class FightLevelTests
{
    // Columns: the fight level's file; its weapon; its ordinary and small enemies.
    [Theory]
    [InlineData("fight1", "HoldGun", 3, 0)]
    [InlineData("fight2", "TapGun", 1, 1)]
    [InlineData("Campaign/level07", "Shotgun", 3, 0)]
    [InlineData("Campaign/level09", "Bubblegun", 2, 1)]
    [InlineData("Campaign/level10", "Bubblegun", 2, 2)]
    [InlineData("Campaign/level11", "HoldGun", 4, 1)]
    [InlineData("Campaign/level12", "Shotgun", 3, 2)]
    public void FightLevel_LoadsCleanly_WithItsWeaponAndEnemiesInTheFirstFight(string file, string weapon, int ordinary, int small)
    {
        using var world = new ContentWorld();
        Assert.True(world.Loader.TryOpen($"Scenes/{file}.json", out SceneFile? scene, out string? error), error);
        Assert.True(world.Host.LoadSceneNow(scene!));
        world.RunFrames(2);

        Assert.Empty(world.Errors);
        PlayerCombatController combat = world.Host.FindComponent<PlayerCombatController>()!;
        Assert.Equal(weapon, combat.ActiveWeapon!.Name);
        Waypoint fight = world.Host.FindComponents<Waypoint>().First(w => w.Enemies.Count > 0);
        Assert.Equal(ordinary, fight.Enemies.Count(t => t is Enemy and not SmallEnemy));
        Assert.Equal(small, fight.Enemies.Count(t => t is SmallEnemy));
        Assert.All(fight.Enemies, t => Assert.Same(fight.Enemies, t.TargetsGroup));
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
            bool loaded = world.Host.LoadSceneNow(file);
            Assert.False(loaded);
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
