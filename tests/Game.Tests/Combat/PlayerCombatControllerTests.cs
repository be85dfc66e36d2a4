/*
 * Checks how the combat controller turns pointer presses into firing, which weapon it picks, and
 * when a fight starts and ends. WeaponRig builds the player and queues the pointer events; the
 * hub's StartGame, EnableDefeat and EnableVictory open and close the time in which presses count.
 * Queued presses take effect when a frame is run, while the hub's events are expected to act at
 * once. The tests therefore depend on where RunFrames stands between the calls.
 */
using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Foamstrike.Game.Tests.Enemies;

namespace Foamstrike.Game.Tests.Combat;

public sealed class PlayerCombatControllerTests
{
    /// <summary>
    /// The middle of a 720×1280 screen.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    /// <summary>
    /// Returns a woken player with one hold weapon, one frame into the game. StartGame is left to
    /// the test, as some cases need the time before it.
    /// </summary>
    private static (CombatWorld World, PlayerCombatController Combat, HoldWeapon Gun) Armed()
    {
        var world = new CombatWorld();
        HoldWeapon gun = null!;
        // The callback runs inside Player, so gun is assigned before the tuple is returned.
        PlayerCombatController combat = WeaponRig.Player(world, n => gun = WeaponRig.Weapon<HoldWeapon>(world, n), out _);
        return (world, combat, gun);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_FiresThisFrame_AndStopsInTheNext()
    {
        var (world, combat, gun) = Armed();
        using (world)
        {
            world.Events.StartGame();
            WeaponRig.Press(world, Centre);
            WeaponRig.Release(world, Centre);
            world.RunFrames(1);
            // Both events are handled in the same frame, yet the weapon still fires in it. The
            // release shows one frame later, so a very quick tap is not lost.
            Assert.True(gun.IsFiring);
            Assert.True(gun.ShootParticles!.IsEmitting);
            world.RunFrames(1);
            Assert.False(gun.IsFiring);
        }
    }

    // Columns: what happens before the press (nothing, defeat, victory); whether the press fires.
    [Theory]
    [InlineData("not started", false)]
    [InlineData("started", true)]
    [InlineData("defeat", false)]
    [InlineData("victory", false)]
    public void Press_FiresOnlyBetweenTheStartAndTheEnd(string before, bool fires)
    {
        var (world, combat, gun) = Armed();
        using (world)
        {
            // Defeat and victory cases start the game first, so a press that does not fire is
            // blocked by the end and not by a missing start.
            if (before != "not started")
            {
                world.Events.StartGame();
            }
            if (before == "defeat")
            {
                world.Events.EnableDefeat();
            }
            if (before == "victory")
            {
                world.Events.EnableVictory();
            }
            WeaponRig.Press(world, Centre);
            world.RunFrames(1);
            Assert.Equal(fires, gun.IsFiring);
            // The release is sent in every case, so it must also do no harm when its press was
            // refused.
            WeaponRig.Release(world, Centre);
            world.RunFrames(1);
            Assert.False(gun.IsFiring);
        }
    }

    [Fact]
    public void DefeatWhileHeld_StopsTheWeaponAtOnce()
    {
        var (world, combat, gun) = Armed();
        using (world)
        {
            world.Events.StartGame();
            WeaponRig.Press(world, Centre);
            world.RunFrames(3);
            world.Events.EnableDefeat();
            // No frame runs between the defeat and this check: the weapon and its emitter have to
            // stop inside the event itself, although the pointer is still down.
            Assert.False(gun.IsFiring);
            Assert.False(gun.ShootParticles!.IsEmitting);
            Assert.False(combat.AbleToShoot);
        }
    }

    [Fact]
    public void ActiveWeapon_IsTheFirstActiveInOrder_ChosenOnce()
    {
        using var world = new CombatWorld();
        HoldWeapon? off = null, first = null, second = null;
        PlayerCombatController combat = WeaponRig.Player(world, n =>
        {
            // The inactive weapon comes first in order, so the choice has to skip it and not just
            // take the first entry.
            off = WeaponRig.Weapon<HoldWeapon>(world, n, "Off", active: false);
            first = WeaponRig.Weapon<HoldWeapon>(world, n, "First");
            second = WeaponRig.Weapon<HoldWeapon>(world, n, "Second");
        }, out _);
        Assert.Same(first, combat.ActiveWeapon);

        // The roles are now swapped. The choice stays with the weapon picked at the start, even
        // though it is no longer active.
        first!.SceneObject.SetActive(false);
        off!.SceneObject.SetActive(true);
        world.RunFrames(1);
        Assert.Same(first, combat.ActiveWeapon);
    }

    [Fact]
    public void NoActiveWeapon_WarnsOnce_AndPressesOnlyChangeNothing()
    {
        using var world = new CombatWorld();
        // The one weapon is inactive but still in the controller's list, so the list is not empty
        // and yet offers nothing to choose.
        PlayerCombatController combat = WeaponRig.Player(world, n => WeaponRig.Weapon<TapWeapon>(world, n, active: false), out _);
        world.Events.StartGame();
        WeaponRig.Press(world, Centre);
        world.RunFrames(2);
        world.Events.EnableDefeat();

        Assert.Null(combat.ActiveWeapon);
        // Comparing the whole sequence also proves that the press and the defeat added no further
        // warning.
        Assert.Equal(new[] { "Нет ни одного активного оружия." }, world.Messages.Where(m => m.Level == LogLevel.Warning).Select(m => m.Text));
        Assert.Equal(0, world.Host.FailureCount);
    }

    [Fact]
    public void SetTargets_SetsEveryLivingEnemyRushingAtHim_AndOnlyEnemiesKeepTheFightGoing()
    {
        using var world = new CombatWorld();
        PlayerCombatController combat = WeaponRig.Player(world, n => WeaponRig.Weapon<HoldWeapon>(world, n), out Player player);
        EnemyRig a = EnemyRig.Build(world, new Vector3(0, 0, 10), withBody: false);
        EnemyRig b = EnemyRig.Build(world, new Vector3(2, 0, 10), withBody: false);
        SceneObject bridgeObject = world.Dormant("Bridge");
        // A target that is not an enemy: it stays in the group but must neither start to rush nor
        // keep the fight open.
        var bridge = bridgeObject.AddComponent<Target>();
        world.Wake(a.Root, b.Root, bridgeObject);
        world.RunFrames(1);
        List<Target> group = a.JoinGroup();
        b.JoinGroup(group);
        group.Add(bridge);
        int starts = 0, ends = 0;
        combat.OnCombatStart += () => starts++;
        combat.OnCombatEnd += () => ends++;

        combat.SetTargets(group);

        Assert.Equal(1, starts);
        Assert.All(new[] { a, b }, r => Assert.True(r.Controller.ToRush && r.Controller.Target == player));
        Assert.True(combat.HaveEnemies());
        a.Enemy.EnableDeath(true);
        // One enemy still lives, so the end may not be announced yet. The second death ends the
        // fight although the bridge is still a target.
        Assert.Equal(0, ends);
        b.Enemy.EnableDeath(true);
        Assert.Equal(1, ends);
        // Dead enemies have left the controller's targets, which leaves the bridge alone.
        Assert.Equal(new Target[] { bridge }, combat.Targets);
        Assert.False(combat.HaveEnemies());
    }
}
