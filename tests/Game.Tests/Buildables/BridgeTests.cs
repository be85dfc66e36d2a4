/*
 * Checks how a bridge takes part in a fight as a target that falls by being built. StartFight
 * wires a bridge, its structure, one enemy and a combat controller around one shared target list,
 * and counts the events they raise in a Fight. BuildBridge then hits the structure until it is
 * whole, which calls EnableBridge and takes the bridge out of the list. The two tests differ in
 * whether the bridge or the enemy goes first, since the fight ends when the list runs empty.
 */
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Combat;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Foamstrike.Game.Tests.Combat;
using Foamstrike.Game.Tests.Enemies;

namespace Foamstrike.Game.Tests.Buildables;

public sealed class BridgeTests
{
    /// <summary>
    /// Group is the very list the bridge, the enemy and the controller were given, so the tests see
    /// targets leave it. The counters are raised by the handlers StartFight subscribes.
    /// </summary>
    private sealed record Fight(CombatWorld World, PlayerCombatController Combat, Bridge Bridge, StructureRig Structure, EnemyRig Enemy, List<Target> Group)
    {
        public int Deaths { get; set; }
        public int Kills { get; set; }
        public int Ends { get; set; }
    }

    /// <summary>A fight of a bridge and one enemy, as a waypoint hands it over; the bridge's structure calls its EnableBridge.</summary>
    private static Fight StartFight(CombatWorld world)
    {
        SceneObject root = world.Dormant("Bridge", new Vector3(0, 0, 10));
        StructureRig structure = StructureRig.Build(world, root.Node.Position, StructureRig.Row(3), PartsOrderingAxis.PositiveZ, root, duration: 0.1f);
        Bridge bridge = root.AddComponent<Bridge>().Set("_buildable", structure.Buildable);
        // Bound by method name before the root is woken, so completing the structure is what
        // reports the bridge as finished.
        structure.Buildable.FinishBuildingActions.Add(bridge, nameof(Bridge.EnableBridge));
        EnemyRig enemy = EnemyRig.Build(world, new Vector3(0, 0, 20));
        var group = new List<Target> { bridge };
        bridge.SetGroupList(group);
        enemy.JoinGroup(group);
        Player hero = EnemyRig.Hero(world, Vector3.Zero);
        SceneObject heroController = world.Dormant("Combat");
        var combat = heroController.AddComponent<PlayerCombatController>().Set("_player", hero);
        world.Wake(root, enemy.Root, heroController);
        world.RunFrames(1);
        var fight = new Fight(world, combat, bridge, structure, enemy, group);
        // Subscribed before SetTargets, so events raised while the fight starts are counted too.
        // The flag tells a death that counts as a kill from one that does not.
        world.Events.OnEnemyDie += counted =>
        {
            fight.Deaths++;
            fight.Kills += counted ? 1 : 0;
        };
        combat.OnCombatEnd += () => fight.Ends++;
        combat.SetTargets(group);
        return fight;
    }

    private static void BuildBridge(Fight fight)
    {
        // Twenty hits of 0.5 reach the full 10 points and start the last part. The structure is
        // whole once that part has grown and slid for 0.1 s each, well inside the 2 s limit.
        fight.Structure.Hit(20);
        fight.World.RunUntil(() => fight.Structure.Buildable.IsBuilt, 2f, "the bridge to be whole");
    }

    [Fact]
    public void FightStart_ShowsTheBridgesBar_AndBuildingItWhileEnemiesRemain_OnlyTakesItOutOfTheTargets()
    {
        using var world = new CombatWorld();
        Fight fight = StartFight(world);
        Assert.True(fight.Structure.Bar.Enabled);
        Assert.Equal(0f, fight.Structure.Bar.ShownValue);

        BuildBridge(fight);

        Assert.True(fight.Bridge.IsDead);
        Assert.Equal(new Target[] { fight.Enemy.Enemy }, fight.Group);
        // The bridge reports a death that is not counted as a kill, and the fight goes on because
        // the enemy is still in the list.
        Assert.Equal((1, 0, 0), (fight.Deaths, fight.Kills, fight.Ends));
        fight.Enemy.Enemy.EnableDeath(true);
        Assert.Equal((2, 1, 1), (fight.Deaths, fight.Kills, fight.Ends));
        Assert.Empty(fight.Group);
    }

    [Fact]
    public void BridgeBuiltAfterItsEnemiesFell_EndsTheFight_AndASecondFinishReportsNothing()
    {
        using var world = new CombatWorld();
        Fight fight = StartFight(world);
        fight.Enemy.Enemy.EnableDeath(true);
        // The enemy's fall leaves the bridge: the run still waits on it.
        Assert.Equal(new Target[] { fight.Bridge }, fight.Group);

        BuildBridge(fight);
        // The bridge has already fallen, so neither call may report again: deaths stay at 2, one
        // for the enemy and one for the bridge, with the enemy's as the single kill.
        fight.Bridge.EnableBridge();
        fight.Bridge.Die();

        Assert.Empty(fight.Group);
        Assert.Equal((2, 1), (fight.Deaths, fight.Kills));
        Assert.False(fight.Combat.HaveEnemies());
    }
}
