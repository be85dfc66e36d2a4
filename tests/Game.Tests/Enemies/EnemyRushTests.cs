/*
 * Covers the fight of a single enemy from the rush to its death: slowing, striking, blindness,
 * glued feet, the choice of death pose, the halt on defeat and the change into a statue. The tests
 * build a rig, wake it and run one frame before acting, then drive it through hits, StartFight or
 * direct controller calls while the world advances time. Rigs without a body hold their place,
 * which the tests on exact range and timing rely on. Calls such as BlockMovement and Attack are
 * made by the tests themselves at the moment they want them to happen.
 */
using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Foamstrike.Game.Tests.Combat;

namespace Foamstrike.Game.Tests.Enemies;

public sealed class EnemyRushTests
{
    [Fact]
    public void UpperLegHits_SlowInFiveSteps_ThenHold_AndAfterRecoveryStartAgain()
    {
        using var world = new CombatWorld();
        // A limit of 100 on the upper leg and the default ten hit points leave room for six hits
        // on the same zone.
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 20), parts: new[] { new BodyPartInfo(BodyPartType.UpLeg, 100, true) });
        world.Wake(rig.Root);
        world.RunFrames(1);

        var factors = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            rig.UpLeg.Hit(EnemyRig.Blob(world));
            // Divides by the rig's default rush speed of 1.5, so the list holds plain factors: 1.2
            // / 1.5 = 0.8 after the first hit. Rounding hides float noise in the exact comparison.
            factors.Add(MathF.Round(rig.Controller.FinalSpeed / 1.5f, 4));
        }
        // Each hit takes off a fifth of the full speed; the sixth finds nothing left and must not
        // push the speed below zero.
        Assert.Equal(new[] { 0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f }, factors);

        rig.Controller.RecoverMovement();
        // A factor of 0.8 and not 0 shows that recovery also reset the count of steps, not just
        // the speed.
        rig.Controller.Decelerate();
        Assert.Equal(0.8f, rig.Controller.FinalSpeed / 1.5f, 4);
    }

    [Fact]
    public void Rush_RunsStraightAtTheCharacter_AndStrikesInRange_SoHeLoses()
    {
        using var world = new CombatWorld();
        world.Ground();
        Player hero = EnemyRig.Hero(world, Vector3.Zero);
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 8));
        world.Wake(rig.Root);
        world.RunFrames(1);
        int defeats = 0;
        // Subscribed before the fight starts, so that a defeat raised twice or too early would
        // show in the count.
        world.Events.OnDefeat += () => defeats++;

        rig.StartFight(hero);
        world.RunSeconds(1f);
        // 1.5 × 100 × 0.02 s = 3 m/s once the speed has built up.
        Assert.InRange(rig.Body!.Velocity.Length(), 2f, 3.2f);
        // The enemy starts at z = 8 and the character stands at the origin, so facing him means a
        // forward of about -1 on Z.
        Assert.True(rig.Root.Node.Forward.Z < -0.99f, $"faces the character: {rig.Root.Node.Forward}");
        // The run plays at the body's speed over the ratio's 3 m/s.
        Assert.Equal(rig.Body.Velocity.Length() / 3f, rig.Animator.GetFloat("Speed"), 1);

        world.RunUntil(() => rig.Controller.IsAttacking, 5f, "the enemy to reach attack range");
        Assert.True(rig.Body.IsKinematic);
        Assert.True(rig.Animator.IsTriggerSet(EnemyCombatController.AttackTrigger));
        // The attack starts below 1 m, and a step at 3 m/s covers 0.06 m, so the enemy should stop
        // just inside the range. The lower bound catches one that runs on into the character.
        Assert.InRange(rig.Root.Node.Position.Z, 0.5f, 1.05f);

        // The test lands the strike itself; up to here only the start of the attack was checked.
        rig.Controller.Attack();
        Assert.True(hero.IsDead);
        Assert.Equal(1, defeats);
    }

    // Columns: distance to the character; whether the attack starts (the range is 1 m).
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.999f, true)]
    public void AttackRange_IsStrict(float distance, bool attacks)
    {
        using var world = new CombatWorld();
        Player hero = EnemyRig.Hero(world, Vector3.Zero);
        // Having no body keeps the distance exact, which matters when the two rows differ by a
        // millimetre.
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, distance), withBody: false);
        world.Wake(rig.Root);
        world.RunFrames(1);
        // Only the reaction is called, without a rush: knowing the character is enough for the
        // range check.
        rig.Enemy.CallReaction(hero);
        world.RunFrames(3);
        Assert.Equal(attacks, rig.Controller.IsAttacking);
    }

    [Fact]
    public void BlindedEnemy_NextToTheCharacter_DoesNotStrikeUntilItRecovers()
    {
        using var world = new CombatWorld();
        Player hero = EnemyRig.Hero(world, Vector3.Zero);
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 0.5f), withBody: false);
        world.Wake(rig.Root);
        world.RunFrames(1);
        // The head is hit before the enemy learns of the character, so it is already blind at the
        // first range check.
        rig.Head.Hit(EnemyRig.Blob(world));
        rig.Enemy.CallReaction(hero);
        world.RunSeconds(2.5f);
        Assert.False(rig.Controller.IsAttacking);
        Assert.True(rig.Animator.GetBool(EnemyCombatController.HeadCleaningParameter));

        // This makes 3.1 s since the hit. Blindness must therefore last longer than 2.5 s and be
        // over by now, and the enemy strikes without any new call.
        world.RunSeconds(0.6f);
        Assert.True(rig.Controller.IsAttacking);
    }

    [Fact]
    public void GluedFeet_StopTheBodyOnlyAtTheNextFootPlant()
    {
        using var world = new CombatWorld();
        world.Ground();
        Player hero = EnemyRig.Hero(world, Vector3.Zero);
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 10));
        world.Wake(rig.Root);
        world.RunFrames(1);
        rig.StartFight(hero);
        world.RunSeconds(0.5f);

        rig.LegL.Hit(EnemyRig.Blob(world));
        // The hit only marks the feet as glued. The body has to keep moving until a foot is
        // planted, or it would stop in mid-stride.
        world.RunSeconds(0.2f);
        Assert.False(rig.Body!.IsKinematic);
        Assert.True(rig.Body.Velocity.Length() > 0.5f);

        // Plays the part of the foot plant, which turns the waiting mark into a real stop.
        rig.Controller.BlockMovement();
        Assert.True(rig.Body.IsKinematic);
        Assert.Equal(0f, rig.Controller.FinalSpeed);
        Assert.True(rig.Animator.GetBool(EnemyCombatController.FootStuckParameter));
        Vector3 stuckAt = rig.Root.Node.Position;
        world.RunSeconds(1f);
        Assert.True(Vector3.Distance(stuckAt, rig.Root.Node.Position) < 0.01f);
    }

    // Columns: foam on the head, feet glued, leading leg; the death pose.
    [Theory]
    [InlineData(true, false, LeadingLeg.Left, "HeadDeath")]
    [InlineData(true, true, LeadingLeg.Right, "RightLegDeath")]
    [InlineData(false, false, LeadingLeg.Left, "LeftLegDeath")]
    [InlineData(false, true, LeadingLeg.Right, "RightLegDeath")]
    public void DeathPose_FollowsTheHeadFoamAndTheLeadingLeg(bool head, bool stuck, LeadingLeg leg, string pose)
    {
        using var world = new CombatWorld();
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 10), withBody: false);
        world.Wake(rig.Root);
        world.RunFrames(1);
        rig.Controller.SaveLeadingLeg(leg);
        if (head)
        {
            rig.Controller.GlueHead();
        }
        if (stuck)
        {
            rig.Controller.GlueFoots();
        }
        // Foam on the head decides the pose only while the feet are free. Once they are glued, or
        // with a clean head, the leading leg decides: head and glued feet with the right leg give
        // RightLegDeath.
        Assert.Equal(pose, rig.Controller.GetDeathTriggerName());
    }

    [Fact]
    public void Defeat_StopsEveryEnemy()
    {
        using var world = new CombatWorld();
        Player hero = EnemyRig.Hero(world, Vector3.Zero);
        EnemyRig near = EnemyRig.Build(world, new Vector3(0, 0, 5));
        // A small enemy has another controller and its own run parameter, so both kinds of halt
        // are covered.
        EnemyRig far = EnemyRig.Build(world, new Vector3(3, 0, 9), small: true, pathTarget: hero.Node);
        world.Wake(near.Root, far.Root);
        world.RunFrames(1);
        near.StartFight(hero);
        far.StartFight(hero);
        world.RunSeconds(0.5f);

        // Nothing is called on the enemies; the character's death alone has to reach them both.
        hero.Die();

        foreach (EnemyRig rig in new[] { near, far })
        {
            Assert.Null(rig.Controller.Target);
            Assert.True(rig.Body!.IsKinematic);
        }
        Assert.False(near.Animator.GetBool(EnemyCombatController.MoveParameter));
        Assert.False(far.Animator.GetBool(SmallEnemyCombatController.RunParameter));
    }

    [Fact]
    public void FreezingToAStatue_GypsumAndFadeOverOneSecond_ThenTheStatueInThePoseAndPlace_AtOneAndAHalfSeconds()
    {
        // 0 s last hit · 0.5 s half gypsum · 1 s gypsum, face gone · 1.5 s enemy off, statue shown
        using var world = new CombatWorld();
        Player hero = EnemyRig.Hero(world, Vector3.Zero);
        // One hit point makes the first hit on the leg the last one, so the timeline starts at
        // that call.
        EnemyRig rig = EnemyRig.Build(world, new Vector3(2, 0, 6), hitPoints: 1, withBody: false);
        rig.Root.Node.LocalScale = new Vector3(1.2f);
        SceneObject poolObject = world.Dormant("Statues");
        // No leading leg is saved in this test, so the death must ask for LeftLegDeath by default,
        // the one pose this pool serves.
        var pool = poolObject.AddComponent<ShatteredBodiesPool>().Set("_poseTriggerName", "LeftLegDeath");
        world.Dormant("Statue", parent: poolObject.Node).AddComponent<ShatteredBody>();
        SceneObject managerObject = world.Dormant("Pools");
        managerObject.AddComponent<PoolManager>().Set("_shatteredBodiesPools", new[] { pool });
        world.Wake(rig.Root, poolObject, managerObject);
        world.RunFrames(1);
        var kills = new List<bool>();
        world.Events.OnEnemyDie += kills.Add;
        // Kept from before the hit, because the blend recolours this same material while the enemy
        // freezes.
        Foamstrike.Engine.Rendering.Material cloth = rig.Skin.SkinMaterials[0];
        var start = cloth.Color;

        rig.LegL.Hit(EnemyRig.Blob(world));
        world.RunSeconds(0.5f);
        // Green goes from 0.2 to gypsum's 0.93, a rise of 0.73. Half of it is 0.365, inside the
        // band of 0.3 to 0.45.
        Assert.InRange(cloth.Color.G, start.G + 0.3f, start.G + 0.45f);
        // At 1.05 s the blend is complete and the animation stands still, but the enemy is still
        // the visible object.
        world.RunSeconds(0.55f);
        Assert.Equal(0.93f, cloth.Color.G, 2);
        Assert.Equal(0f, rig.Animator.Speed);
        Assert.True(rig.Root.ActiveSelf);

        // At 1.55 s the swap is done. The odd scale of 1.2 shows that the statue takes its size
        // from the enemy as well as its place.
        world.RunSeconds(0.5f);
        Assert.False(rig.Root.ActiveSelf);
        ShatteredBody statue = pool.Objects[0];
        Assert.True(statue.SceneObject.ActiveSelf);
        Assert.Equal(rig.Root.Node.Position, statue.Node.Position);
        Assert.Equal(new Vector3(1.2f), statue.Node.LocalScale);
        Assert.Equal(new[] { true }, kills);
    }
}
