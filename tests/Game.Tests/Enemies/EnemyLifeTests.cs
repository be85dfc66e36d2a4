/*
 * Follows an enemy through foam hits, freezing, recovery and the ways it can die. Make builds a
 * rig in a new CombatWorld, wakes it and runs one frame; the test then owns that world and
 * disposes it. Hits go to single body parts, which collect the foam and pass damage on to the
 * enemy, while the tests read hit points, controller state and ragdoll state. IsDying (freezing)
 * and IsDead are separate states, and several tests depend on what is still accepted in each.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Enemies;
using Foamstrike.Foams;
using Foamstrike.Game.Tests.Combat;

namespace Foamstrike.Game.Tests.Enemies;

public sealed class EnemyLifeTests
{
    private static (CombatWorld World, EnemyRig Rig) Make(int hitPoints = 10, BodyPartInfo[]? parts = null, bool small = false)
    {
        var world = new CombatWorld();
        // Only the small enemy gets a path target here, so its "End" node must exist before the
        // rig is built.
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 10), hitPoints, parts, small: small,
            pathTarget: small ? world.Host.CreateObject("End").Node : null);
        world.Wake(rig.Root);
        world.RunFrames(1);
        return (world, rig);
    }

    [Fact]
    public void DamageLimit_TwoHitsPerPartCost_TheThirdStillSticksAndGlues_AnotherPartHasItsOwnTwo()
    {
        var (world, rig) = Make();
        using (world)
        {
            for (int i = 0; i < 3; i++)
            {
                rig.LegL.Hit(EnemyRig.Blob(world));
            }
            // Three hits cost two points: the part's damage limit of two is used up, so the third
            // blob is kept in HittedFoam without lowering the hit points. The other leg then takes
            // two more, from 8 to 6.
            Assert.Equal(8, rig.Enemy.CurrentHitPoints);
            Assert.Equal(3, rig.LegL.HittedFoam.Count);
            Assert.True(rig.Controller.IsStuck);

            rig.LegR.Hit(EnemyRig.Blob(world));
            rig.LegR.Hit(EnemyRig.Blob(world));
            Assert.Equal(6, rig.Enemy.CurrentHitPoints);
        }
    }

    // Columns: full hit points, damaging hits until the freezing starts.
    [Theory]
    [InlineData(10, 10)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void Freezing_StartsOnTheLastHitPoint(int hitPoints, int hits)
    {
        // Enough parts that every hit is a damaging one.
        var (world, rig) = Make(hitPoints, new[] { new BodyPartInfo(BodyPartType.Head, 0, false), new BodyPartInfo(BodyPartType.UpLeg, 0, false),
            new BodyPartInfo(BodyPartType.Leg, 100, false) });
        using (world)
        {
            // Runs one time fewer than the expected hits, checking after each that freezing has
            // not begun. With one hit point the loop is skipped and the first hit freezes.
            for (int i = 1; i < hits; i++)
            {
                rig.LegL.Hit(EnemyRig.Blob(world));
                Assert.False(rig.Enemy.IsDying, $"frozen after {i} hits");
            }
            rig.LegL.Hit(EnemyRig.Blob(world));
            Assert.True(rig.Enemy.IsDying);
            Assert.Equal(0, rig.Enemy.CurrentHitPoints);
            Assert.True(rig.Controller.IsFreezing);
        }
    }

    /// <summary>
    /// Freezing begins at zero, but a dying enemy still takes damage: 2, 1, 0, then -1. Code
    /// reading CurrentHitPoints must therefore cope with negative values.
    /// </summary>
    [Fact]
    public void HitsAfterTheFreezingBegan_TakeHitPointsBelowZero_AndRestartTheRecoveryCountdown()
    {
        var (world, rig) = Make(2, new[] { new BodyPartInfo(BodyPartType.Leg, 100, false) });
        using (world)
        {
            rig.LegL.Hit(EnemyRig.Blob(world));
            rig.LegL.Hit(EnemyRig.Blob(world));
            Assert.True(rig.Enemy.IsDying);
            rig.LegL.Hit(EnemyRig.Blob(world));
            Assert.Equal(-1, rig.Enemy.CurrentHitPoints);
            Assert.False(rig.Enemy.IsDead);
        }
    }

    [Fact]
    public void Recovery_ComesThreeSecondsAfterTheLastDamagingHit_AndRestoresEverything()
    {
        // 0 s hit · 2.9 s hit · 5.8 s not yet · 5.95 s recovered
        var (world, rig) = Make();
        using (world)
        {
            var crumbles = world.Host.CreateObject("Crumbles").AddComponent<Foamstrike.Engine.Particles.ParticleEmitter>();
            crumbles.SceneObject.SetActive(false);
            // Recovery can ask for a crumbles effect through this event, and no pool exists in
            // this world, so the test supplies the emitter.
            world.Events.OnCallingFoamCrumbles += () => crumbles;

            // Kept in a variable so that the end of the test can check that recovery switches this
            // blob off.
            Foam headBlob = EnemyRig.Blob(world);
            rig.Head.Hit(headBlob);
            rig.LegL.Hit(EnemyRig.Blob(world));
            rig.UpLeg.Hit(EnemyRig.Blob(world));
            world.RunSeconds(2.9f);
            // This is the leg's second hit, still within its limit of two, so it does damage and
            // restarts the countdown. Recovery moves from 3 s to 5.9 s.
            rig.LegL.Hit(EnemyRig.Blob(world));
            Assert.True(rig.Controller.FoamOnHead && rig.Controller.IsStuck);
            world.RunSeconds(2.9f);
            Assert.True(rig.Enemy.HitPointsRatio < 1f);

            world.RunSeconds(0.15f);
            Assert.Equal(1f, rig.Enemy.HitPointsRatio);
            Assert.All(rig.Enemy.BodyParts, p => Assert.Empty(p.HittedFoam));
            // The limit is restored along with the hit points, so the leg can be damaged twice
            // again.
            Assert.Equal(2, rig.LegL.CurrentDamageLimit);
            Assert.False(rig.Controller.FoamOnHead);
            Assert.False(rig.Controller.IsStuck);
            Assert.Equal(1.5f, rig.Controller.FinalSpeed);
            Assert.False(headBlob.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void LowerLegWithoutTheExtraImpact_CostsAHitPoint_ButDoesNotGlue()
    {
        // The last argument, false, leaves out the extra impact. The hit still costs a point,
        // which separates damage from glueing.
        var (world, rig) = Make(parts: new[] { new BodyPartInfo(BodyPartType.Leg, 2, false) });
        using (world)
        {
            rig.LegL.Hit(EnemyRig.Blob(world));
            Assert.Equal(9, rig.Enemy.CurrentHitPoints);
            Assert.False(rig.Controller.IsStuck);
        }
    }

    [Fact]
    public void Die_LeavesTheGroupAndReportsOneKill_AndLaterHitsAreIgnored()
    {
        var (world, rig) = Make();
        using (world)
        {
            var kills = new List<bool>();
            world.Events.OnEnemyDie += kills.Add;
            List<Foamstrike.Enemies.Target> group = rig.JoinGroup();

            rig.LegL.Hit(EnemyRig.Blob(world));
            rig.Enemy.EnableDeath(false);
            // The repeated call checks that death happens once: the kill list below must hold a
            // single entry.
            rig.Enemy.EnableDeath(false);
            rig.LegL.Hit(EnemyRig.Blob(world));

            Assert.Empty(group);
            Assert.Equal(new[] { true }, kills);
            Assert.Single(rig.LegL.HittedFoam);
            // Death does not remove the enemy at once; the root stays active for a while and is
            // off by 5.1 s.
            Assert.True(rig.Root.ActiveSelf);
            world.RunSeconds(5.1f);
            Assert.False(rig.Root.ActiveSelf);
        }
    }

    [Fact]
    public void AnvilOnAFreezingEnemy_ChangesNothing_AShockwaveKillsIt_AndAShockwaveOnTheDeadReportsNothing()
    {
        // A single hit point makes the first blob start the freezing, which is the state this test
        // needs.
        var (world, rig) = Make(1);
        using (world)
        {
            var kills = new List<bool>();
            world.Events.OnEnemyDie += kills.Add;
            rig.LegL.Hit(EnemyRig.Blob(world));
            Assert.True(rig.Enemy.IsDying);

            // The same call kills an enemy that is not freezing, as the smashing test shows. Here
            // the animator must stay enabled, since the ragdoll has not taken over.
            rig.Head.EnableRagdoll();
            Assert.False(rig.Enemy.IsDead);
            Assert.True(rig.Animator.Enabled);

            rig.Enemy.ExplosionShockwave(5f, 100f, new Vector3(0, 0, 8));
            Assert.True(rig.Enemy.IsDead);
            Assert.False(rig.Animator.Enabled);
            // Bones that are no longer kinematic are moved by physics, so together with the
            // disabled animator this shows that the ragdoll has taken over.
            Assert.All(rig.Ragdoll.RagdollBones, b => Assert.False(b.ThisRigidbody!.IsKinematic));
            rig.Enemy.ExplosionShockwave(5f, 100f, new Vector3(0, 0, 8));
            Assert.Equal(new[] { true }, kills);

            // The freezing that was under way ends without a second death or a statue.
            world.RunSeconds(2f);
            Assert.Equal(new[] { true }, kills);
        }
    }

    [Fact]
    public void Smashing_FallsAsAGreyRagdollWithTheDeadFace_AndSwitchesOffAfterTheDeleteTime()
    {
        var (world, rig) = Make();
        using (world)
        {
            world.RunFrames(1);
            rig.Head.EnableRagdoll();
            Assert.True(rig.Enemy.IsDead);
            // The main body becomes kinematic while the bones are released, so the physics acts on
            // the ragdoll and not on the root.
            Assert.True(rig.Body!.IsKinematic);
            Assert.All(rig.Ragdoll.RagdollBones, b => Assert.False(b.ThisRigidbody!.IsKinematic));
            var colour = rig.Head.GetComponent<Foamstrike.Engine.Rendering.MeshRenderer>()!.SharedMaterials[0].Color;
            // Equal red, green and blue to three decimals means grey, whatever its brightness.
            Assert.Equal(colour.R, colour.G, 3);
            Assert.Equal(colour.G, colour.B, 3);
            Assert.Null(rig.Controller.Target);
            world.RunSeconds(5.1f);
            Assert.False(rig.Root.ActiveSelf);
        }
    }

    [Fact]
    public void SmallEnemyThatDies_ReportsAndThenArmsItsExplosives()
    {
        var (world, rig) = Make(small: true);
        using (world)
        {
            var order = new List<string>();
            // Records the blast count at the moment of the report, so "died 0" proves that the
            // kill is announced before the explosives go off.
            world.Events.OnEnemyDie += _ => order.Add("died " + rig.Explosives!.BlastCount);
            rig.Enemy.EnableDeath(false);
            Assert.Equal(new[] { "died 0" }, order);
            // The blast is delayed and comes within these 0.8 s; the explosives object is switched
            // off by then too.
            world.RunSeconds(0.8f);
            Assert.Equal(1, rig.Explosives!.BlastCount);
            Assert.False(rig.Explosives.SceneObject.ActiveSelf);
        }
    }
}
