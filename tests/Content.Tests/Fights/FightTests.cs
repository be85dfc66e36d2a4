/*
 * Plays whole fights in a FightWorld and checks their outcome from both sides. Foam is fired by
 * queued pointer events, as a player would do it, and the tests then read the state of the enemy,
 * the hero and the combat controller. They cover the effect of foam on single body parts,
 * recovery, freezing into a statue, the hero's defeat and the small enemy's blast. Most waits run
 * until a condition holds, with a time limit, so the exact frame of an event does not matter.
 */
using System.Numerics;
using Foamstrike.Engine.Data;
using Foamstrike.Content.Enemies;
using Foamstrike.Core;
using Foamstrike.Enemies;
using Foamstrike.Flow;

namespace Foamstrike.Content.Tests.Fights;

/// <summary>Fights from the real prefabs: foam flies as particles, strikes bone colliders and does what the part hit does.</summary>
public sealed class FightTests
{
    /// <summary>
    /// Where a standing enemy is placed to be hit; tests with a rushing one add 3 to Z, so he
    /// starts from 10.
    /// </summary>
    private static readonly Vector3 InLine = new(0.28f, 0, 7);

    /// <summary>
    /// Presses at the centre, drags by dy to tilt the gun, and holds for the given time. The frame
    /// between press and drag lets the press be handled before the pointer moves. A larger dy aims
    /// higher: -110 is for the lower leg, 100 for the head.
    /// </summary>
    private static void Fire(FightWorld fight, float dy, float seconds)
    {
        fight.Press(FightWorld.Centre);
        fight.RunFrames(1);
        fight.Drag(FightWorld.Centre + new Vector2(0, dy));
        fight.RunSeconds(seconds);
        fight.Release();
        // Let the last foam land.
        fight.RunSeconds(0.5f);
    }

    // Columns: how far the drag tilts the gun (pixels up); the part the foam must reach; the effect.
    [Theory]
    [InlineData(-110f, BodyPartType.Leg, "glued")]
    [InlineData(-50f, BodyPartType.UpLeg, "slowed")]
    [InlineData(100f, BodyPartType.Head, "blinded")]
    public void FoamOnAPart_DoesWhatThePartDoes(float dy, BodyPartType part, string effect)
    {
        using var fight = new FightWorld();
        Enemy enemy = fight.Place(Prefabs.Enemy, InLine);
        fight.RunFrames(1);
        fight.Events.StartGame();

        Fire(fight, dy, 0.35f);

        // Take(1) turns Single into "at least one": foam on both legs passes, foam on neither
        // fails.
        BodyPart hit = Assert.Single(enemy.BodyParts.Where(p => p.Type == part && p.HittedFoam.Count > 0).Take(1));
        // Landed blobs hang under the node of the part they struck, which is how they move along
        // with it.
        Assert.All(hit.HittedFoam, blob => Assert.Same(hit.Node, blob.Node.Parent));
        EnemyCombatController controller = enemy.AttackController!;
        switch (effect)
        {
            case "glued":
                Assert.True(controller.IsStuck);
                break;
            case "slowed":
                // The margin of 0.1 keeps a mere rounding difference from passing as a slowdown.
                Assert.True(controller.FinalSpeed < EnemyBuilder.RushSpeed - 0.1f, $"final speed {controller.FinalSpeed}");
                break;
            default:
                Assert.True(controller.FoamOnHead);
                break;
        }
        Assert.True(enemy.HitPointsRatio < 1f);
    }

    [Fact]
    public void GluedShins_StopARushingEnemyAtItsNextFootPlant_TillItRecoversAndComesOn()
    {
        // his clip plants a foot every quarter second: glued, he stops at the next plant; 3 s after
        // the last damaging hit he shakes the foam off and runs again
        using var fight = new FightWorld();
        Enemy enemy = fight.Place(Prefabs.Enemy, InLine + new Vector3(0, 0, 3));
        // Enough hit points to outlive the foam, since the test goes on to watch him recover.
        enemy.Set("_hitPoints", 100);
        fight.Start();
        fight.RunSeconds(0.8f);
        fight.Press(FightWorld.Centre);
        fight.RunFrames(1);
        fight.Drag(FightWorld.Centre + new Vector2(0, -120));
        EnemyCombatController controller = enemy.AttackController!;
        fight.RunUntil(() => controller.IsStuck, 3f, "foam on his shins");
        // Released as soon as he is stuck, because further hits would set his recovery countdown
        // back.
        fight.Release();
        // Longer than the quarter second between foot plants, so at least one plant falls in this
        // wait.
        fight.RunSeconds(0.3f);

        var animator = enemy.GetComponent<Engine.Animation.Animator>()!;
        Assert.True(animator.GetBool(EnemyCombatController.FootStuckParameter), "the foot plant of the run clip stopped him");
        Vector3 stuckAt = enemy.Node.Position;
        // Together with the 0.3 s above this makes 1.8 s, well inside the 3 s before recovery, so
        // he must still be standing where he stopped.
        fight.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(stuckAt, enemy.Node.Position) < 0.01f);
        Assert.False(fight.Hero.IsDead);

        fight.RunUntil(() => !controller.IsStuck, 4f, "his recovery");
        fight.RunSeconds(0.5f);
        // Enemies come towards the hero along falling Z, so a smaller Z means he has moved on.
        Assert.True(enemy.Node.Position.Z < stuckAt.Z - 0.3f, "he comes on again");
        Assert.All(enemy.BodyParts, p => Assert.Empty(p.HittedFoam));
    }

    [Fact]
    public void SteadyFoamOnARushingEnemy_FreezesItToAStatueInItsPlace_AndTheFightEnds()
    {
        using var fight = new FightWorld();
        Enemy enemy = fight.Place(Prefabs.Enemy, InLine + new Vector3(0, 0, 3));
        int ends = 0, kills = 0;
        fight.Combat.OnCombatEnd += () => ends++;
        fight.Start();
        // The event carries a flag, and only deaths raised with it set are added up.
        fight.Events.OnEnemyDie += counted => kills += counted ? 1 : 0;

        fight.Press(FightWorld.Centre);
        fight.RunFrames(1);
        // Dying and being gone are two stages: he first freezes while still active, then his
        // object is switched off and the statue stands in for him.
        fight.RunUntil(() => enemy.IsDying, 4f, "the enemy to freeze under the foam");
        Vector3 frozenAt = enemy.Node.Position;
        Assert.False(fight.Hero.IsDead);
        fight.RunUntil(() => !enemy.SceneObject.ActiveSelf, 2f, "the frozen enemy to shatter");
        fight.Release();
        fight.RunFrames(1);

        List<ShatteredBody> shown = fight.Host.FindComponents<ShatteredBody>();
        ShatteredBody statue = Assert.Single(shown);
        // The statue must come from the pool for the pose he died in, found through its parent and
        // matched by the death trigger's name.
        Assert.Equal(enemy.AttackController!.GetDeathTriggerName(), statue.Node.Parent!.SceneObject.GetComponent<ShatteredBodiesPool>()!.PoseTriggerName);
        Assert.True(Vector3.Distance(enemy.Node.Position, statue.Node.Position) < 1e-4f);
        // The freezing slows the body to a halt: it slides on only a little.
        Assert.True(Vector3.Distance(frozenAt, statue.Node.Position) < 1.5f);
        Assert.Equal(1, kills);
        Assert.Equal(1, ends);
        Assert.Equal(0, fight.Combat.TargetsCount);

        // The statue falls apart and goes back to its pool whole.
        fight.RunSeconds(StatueBuilder.Lifetime + 0.2f);
        // The search finds a statue only while it is out, so an empty result means it has been put
        // away.
        Assert.Empty(fight.Host.FindComponents<ShatteredBody>());
    }

    [Fact]
    public void AnEnemyLeftAlone_ReachesTheHeroAndStrikes_SoHeLoses_AndEveryEnemyStops()
    {
        using var fight = new FightWorld();
        Enemy striker = fight.Place(Prefabs.Enemy, new Vector3(0, 0, 5));
        // Starts much farther off than the striker, at Z 12 against 5, so he is still on his way
        // when the hero falls.
        Enemy behind = fight.Place(Prefabs.Enemy, new Vector3(2, 0, 12));
        int defeats = 0;
        fight.Start();
        fight.Events.OnDefeat += () => defeats++;

        fight.RunUntil(() => fight.Hero.IsDead, 5f, "the enemy's strike");

        Assert.Equal(1, defeats);
        Assert.False(fight.Combat.AbleToShoot);
        Assert.True(striker.AttackController!.IsAttacking);
        // Losing the target is what the defeat does to him; the second of standing still below
        // shows that he really stops.
        Assert.Null(behind.AttackController!.Target);
        Vector3 stoppedAt = behind.Node.Position;
        fight.RunSeconds(1f);
        Assert.True(Vector3.Distance(stoppedAt, behind.Node.Position) < 0.01f);
    }

    [Fact]
    public void SmallEnemy_CurvesIn_KillsTheHeroOnArrival_AndBlowsUp_FlingingANeighbourAFewMetres()
    {
        using var fight = new FightWorld();
        Enemy small = fight.Place(Prefabs.SmallEnemy, new Vector3(0, 0, 10));
        // A bystander beside the hero, in no fight: only the blast reaches him.
        SceneObjectHolder bystander = new(fight.Host.Instantiate(fight.Host.Prefabs.GetTemplate(fight.Host, Prefabs.Enemy)!,
            new Vector3(1.5f, 0, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)));
        fight.Start();
        float widest = 0f;
        fight.RunUntil(() =>
        {
            // The condition doubles as a sampler: RunUntil calls it before each frame, so the
            // widest sideways position on the way in is kept.
            widest = MathF.Max(widest, MathF.Abs(small.Node.Position.X));
            return fight.Hero.IsDead;
        }, 8f, "the small enemy to reach the hero");
        fight.RunFrames(2);

        // He starts at X 0, so a straight run would stay near 0. Reaching 0.8 proves the curve,
        // and 4 limits it.
        Assert.InRange(widest, 0.8f, 4f);
        Assert.False(small.Node.Find("Model/" + Foamstrike.Content.Characters.CharacterBuilder.TorsoPath + "/" + EnemyBuilder.ChargeName)!.SceneObject.ActiveSelf);
        Assert.True(small.Node.Find(EnemyBuilder.BlastName)!.SceneObject.GetComponent<Engine.Particles.ParticleEmitter>()!.IsPlaying);

        Enemy neighbour = bystander.Object.GetComponent<Enemy>()!;
        Assert.True(neighbour.IsDead, "the blast knocks the bystander down");
        Engine.Core.Node pelvis = bystander.Object.Node.Find("Model/" + Foamstrike.Content.Characters.CharacterBuilder.PelvisPath)!;
        // Measured at the pelvis, to follow the body itself as it is thrown.
        Vector3 before = pelvis.Position;
        fight.RunSeconds(2f);
        float flung = Vector3.Distance(before, pelvis.Position);
        // Below 0.3 he would merely have dropped where he stood; above 6 the blast would be far
        // too strong.
        Assert.InRange(flung, 0.3f, 6f);
    }

    /// <summary>
    /// Wraps the bystander's bare scene object. He is instantiated directly and not through Place,
    /// so he never enters Group and Start does not pass him to the combat.
    /// </summary>
    private readonly record struct SceneObjectHolder(Engine.Core.SceneObject Object);
}
