/*
 * Plays short fights in which the hero's gun foams a structure until it is built, then checks what
 * the finished structure does. Each test sets the structure down, starts the game and holds a drag
 * aimed at it until every part has started. The firing runs inside the counting helper, which
 * hears only the deaths raised after it subscribes. Parts start first and settle later, so the
 * waits for a structure's own effect come after the trigger is released.
 */
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content.Tests.Fights;
using Foamstrike.Engine.Core;
using Foamstrike.Enemies;

namespace Foamstrike.Content.Tests.Traps;

/// <summary>Structures from the real prefabs, built by foam from the hero's real gun, and their traps at work in a fight.</summary>
public sealed class TrapFightTests
{
    // Drags that tilt the hold gun onto a structure at these places (pixels up from the press).
    private const float Low = -80f;
    private const float AnvilAim = 140f;

    /// <summary>
    /// Only instantiates the prefab; a caller that wants it in the fight's group adds it there
    /// itself, as the bridge test does. The yaw turns about the vertical axis, so 180 degrees
    /// becomes π radians. The ! marks check nothing at run time: a prefab whose root lacks T comes
    /// back as null and fails at the caller's first use.
    /// </summary>
    private static T Place<T>(FightWorld fight, string prefab, Vector3 position, float yawDegrees = 0f) where T : Component
    {
        SceneObject obj = fight.Host.Instantiate(fight.Host.Prefabs.GetTemplate(fight.Host, prefab)!, position,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        return obj.GetComponent<T>()!;
    }

    /// <summary>An enemy standing where it was put, in no fight.</summary>
    private static Enemy Bystander(FightWorld fight, Vector3 position) =>
        Place<Enemy>(fight, Prefabs.Enemy, position, 180f);

    /// <summary>Holds the gun tilted by the drag until the structure is complete (all its parts started).</summary>
    private static void FoamUntilComplete(FightWorld fight, Buildable buildable, float dy)
    {
        fight.Press(FightWorld.Centre);
        fight.RunFrames(1);
        fight.Drag(FightWorld.Centre + new Vector2(0, dy));
        // Started is not settled: the wait ends when no part is Disabled, and IsBuilt may still be
        // false then, so callers go on to wait for the effect they need.
        fight.RunUntil(() => buildable.Parts.All(p => p.State != BridgeShardState.Disabled), 4f, "the foam to start every part");
        fight.Release();
        fight.RunFrames(1);
    }

    /// <summary>
    /// Returns the enemy deaths raised while the act runs, and how many of them carried a true
    /// flag: a barrel killing two gives (2, 2), a bridge leaving the targets gives (1, 0). Deaths
    /// before the call are missed, so the act must hold all the firing.
    /// </summary>
    private static (int Deaths, int Kills) Count(FightWorld fight, Action act)
    {
        int deaths = 0, kills = 0;
        fight.Events.OnEnemyDie += counted =>
        {
            deaths++;
            kills += counted ? 1 : 0;
        };
        act();
        return (deaths, kills);
    }

    [Fact]
    public void FoamBuildsTheBarrel_PartByPartWithItsBar_AndItsBlastKillsTheRushingEnemies_EndingTheFight()
    {
        using var fight = new FightWorld();
        BarrelTrap barrel = Place<BarrelTrap>(fight, Prefabs.Barrel, new Vector3(0.28f, 0, 7));
        Enemy first = fight.Place(Prefabs.Enemy, new Vector3(0.5f, 0, 11));
        Enemy second = fight.Place(Prefabs.Enemy, new Vector3(-1.5f, 0, 12));
        int ends = 0;
        fight.Combat.OnCombatEnd += () => ends++;
        fight.RunFrames(1);
        barrel.AppearCoutour();
        fight.Start();
        Buildable buildable = barrel.Buildable!;

        (int deaths, int kills) = Count(fight, () =>
        {
            fight.Press(FightWorld.Centre);
            fight.RunFrames(1);
            fight.Drag(FightWorld.Centre + new Vector2(0, Low));
            fight.RunUntil(() => buildable.Bar!.Enabled, 1f, "the first hit to show the bar");
            // Some part must still be waiting at the first hit, or the barrel would have come up
            // in one go.
            Assert.Contains(buildable.Parts, p => p.State == BridgeShardState.Disabled);
            fight.RunUntil(() => buildable.Parts.All(p => p.State != BridgeShardState.Disabled), 3f, "the foam to start every part");
            fight.Release();
            // The bar goes once the last part has started, while IsBuilt waits for that part to
            // settle, so both are checked between the two moments.
            Assert.False(buildable.Bar!.Enabled);
            Assert.False(buildable.IsBuilt);
            fight.RunUntil(() => buildable.IsBuilt, 2f, "the last part to settle");
            Assert.True(barrel.IsFired);
            fight.RunUntil(() => barrel.BlastCount == 1, 1.5f, "the barrel to go off");
        });

        Assert.True(first.IsDead && second.IsDead);
        Assert.Equal((2, 2), (deaths, kills));
        Assert.Equal(1, ends);
        Assert.False(fight.Hero.IsDead);
        Assert.False(buildable.Full!.ActiveSelf);
        Assert.True(buildable.Shattered!.ActiveSelf);
    }

    [Fact]
    public void FoamBuildsTheAnvil_ItDropsOnTheEnemyBelow_SmashingItIntoAGreyRagdoll_AndBreaksOnTheFloor()
    {
        using var fight = new FightWorld();
        AnvilTrap anvil = Place<AnvilTrap>(fight, Prefabs.Anvil, new Vector3(0.28f, 2.6f, 12));
        Enemy below = Bystander(fight, new Vector3(0.28f, 0, 12));
        fight.RunFrames(1);
        anvil.AppearCoutour();
        fight.RunFrames(1);
        fight.Events.StartGame();
        Assert.True(anvil.IsOverPlatform);

        (int deaths, int kills) = Count(fight, () =>
        {
            FoamUntilComplete(fight, anvil.Buildable!, AnvilAim);
            fight.RunUntil(() => anvil.HasLanded, 4f, "the anvil to fall and land");
        });

        Assert.True(below.IsDead);
        // Dead but not dying: a smashed enemy is not left in the state that the pipe test waits
        // for.
        Assert.False(below.IsDying);
        Assert.Equal((1, 1), (deaths, kills));
        // Down from 2.6 m: on the floor, or tipped over the body it smashed.
        Assert.True(anvil.Node.Position.Y < 1.6f, $"landed at {anvil.Node.Position}");
        Assert.False(anvil.Node.Find(Content.Traps.TrapsBuilder.ShadowName)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FoamBuildsThePipe_ItsSprayFreezesTheEnemyComingDownIt_IntoAStatue()
    {
        using var fight = new FightWorld();
        PipeTrap pipe = Place<PipeTrap>(fight, Prefabs.Pipe, new Vector3(0.28f, 0, 5));
        Enemy enemy = fight.Place(Prefabs.Enemy, new Vector3(0.28f, 0, 13));
        fight.RunFrames(1);
        pipe.AppearCoutour();
        fight.Start();

        (int deaths, int kills) = Count(fight, () =>
        {
            FoamUntilComplete(fight, pipe.Buildable!, -110f);
            fight.RunUntil(() => pipe.IsSpraying, 3f, "the spray");
            // Freezing shows in two steps: IsDying turns true, and only afterwards is the enemy's
            // object switched off.
            fight.RunUntil(() => enemy.IsDying, 3f, "the spray to freeze the enemy");
            fight.RunUntil(() => !enemy.SceneObject.ActiveSelf, 4f, "the statue to take the enemy's place");
        });

        Assert.Equal((1, 1), (deaths, kills));
        Assert.False(fight.Hero.IsDead);
    }

    [Fact]
    public void FoamBuildsTheBridge_WhichLeavesTheTargets_EndingItsFightWithoutAKill()
    {
        using var fight = new FightWorld();
        Bridge bridge = Place<Bridge>(fight, Prefabs.Bridge, new Vector3(0.28f, 0, 8));
        fight.Group.Add(bridge);
        // The bridge is handed the very list it sits in. The test adds no other target, so the
        // group must be empty once the bridge leaves.
        bridge.SetGroupList(fight.Group);
        int ends = 0;
        fight.Combat.OnCombatEnd += () => ends++;
        fight.Start();
        // Unlike the barrel's bar, which waits for the first hit, this one is on from the start.
        Assert.True(bridge.Buildable!.Bar!.Enabled);

        (int deaths, int kills) = Count(fight, () =>
        {
            FoamUntilComplete(fight, bridge.Buildable!, Low);
            fight.RunUntil(() => bridge.Buildable!.IsBuilt, 3f, "the last plank to settle");
        });

        Assert.True(bridge.IsDead);
        Assert.Empty(fight.Group);
        Assert.Equal((1, 0), (deaths, kills));
        Assert.Equal(1, ends);
    }
}
