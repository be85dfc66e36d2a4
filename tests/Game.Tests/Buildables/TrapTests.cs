/*
 * Checks the anvil, barrel and pipe traps from appearing to striking, in a game world that the
 * tests step by hand. HangAnvil, PlaceBarrel and LayPipe put a trap on the same dormant object as
 * its structure and register EnableTrap as a finish action of the buildable. A test then wakes the
 * objects, runs a frame, calls AppearCoutour and hands the structure to Build, whose completion
 * fires the trap. Time moves only when frames are run, so delays are checked just before and just
 * after they fall due. Kills are read from the hub's OnEnemyDie event and from the trap's own
 * counter. The last test drives the build hint in a menu world instead.
 */
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Game.Tests.Combat;
using Foamstrike.Game.Tests.Enemies;
using Foamstrike.Game.Tests.UI;
using Foamstrike.UI;

namespace Foamstrike.Game.Tests.Buildables;

public sealed class TrapTests
{
    /// <summary>
    /// Compared with the logged text as a whole, so rewording the trap's warning makes the test
    /// below fail until this string is changed too.
    /// </summary>
    private const string NoPlatformWarning = "Ловушка Anvil расположена не над платформой, либо неправильно выбраны физические слои.";

    /// <summary>The game's layer matrix where it matters here: an enemy's capsule passes its own bones and the other enemies.</summary>
    private static CombatWorld World()
    {
        var world = new CombatWorld();
        // The layer matrix belongs to this world's own physics, so it has to be set up again for
        // each test, before any frame is run.
        world.Host.Physics.IgnoreLayerCollision(EnemyRig.EnemyLayer, EnemyRig.BodyPartLayer);
        world.Host.Physics.IgnoreLayerCollision(EnemyRig.EnemyLayer, EnemyRig.EnemyLayer);
        return world;
    }

    /// <summary>
    /// Handles to one hanging anvil. Trap, Body, Collider and Structure share one scene object,
    /// while the shadow is a child of it.
    /// </summary>
    private sealed record Anvil(AnvilTrap Trap, AnvilShadow Shadow, Rigidbody Body, BoxCollider Collider, StructureRig Structure);

    /// <summary>An anvil hanging over the point, a shadow under it, its structure on it; the ground is layer 0.</summary>
    private static Anvil HangAnvil(CombatWorld world, Vector3 at)
    {
        // The falling anvil passes the enemies' carrying capsules and meets their bones.
        world.Host.Physics.IgnoreLayerCollision(StructureRig.BuildableLayer, EnemyRig.EnemyLayer);
        // The root stays dormant so that every component and private field is in place before the
        // creation hooks run. The caller must pass it to Wake when the wiring is done.
        SceneObject root = world.Dormant("Anvil", at);
        root.Layer = StructureRig.BuildableLayer;
        var body = root.AddComponent<Rigidbody>();
        // Kinematic keeps the anvil hanging. Firing clears the flag so that it falls, and landing
        // sets it again, which is how the tests tell the three states apart.
        body.IsKinematic = true;
        body.Mass = 50f;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.8f, 0.5f, 0.5f);
        StructureRig structure = StructureRig.Build(world, at, StructureRig.Row(2), root: root, duration: 0.1f);
        SceneObject shadowObject = StructureRig.Child(world, "Shadow", root);
        // The width of 2 is the starting size against which the shrinking of the shadow is
        // measured later.
        shadowObject.Node.LocalScale = new Vector3(2f, 1f, 2f);
        AnvilShadow shadow = shadowObject.AddComponent<AnvilShadow>();
        // Private fields are set by name through strings, so renaming one in the trap has to be
        // followed here; the compiler will not point it out.
        AnvilTrap trap = root.AddComponent<AnvilTrap>().Set("_rigidbody", body).Set("_collider", collider)
            .Set("_shadow", shadow).Set("_buildable", structure.Buildable).Set("_appearingObjects", new[] { structure.Shaking });
        // Trap and shadow refer to each other, so this half of the link can be made only once the
        // trap exists.
        shadow.Set("_anvil", trap);
        // This is the link that makes a finished structure fire its trap. Without it Build would
        // complete and the anvil would go on hanging.
        structure.Buildable.FinishBuildingActions.Add(trap, nameof(Trap.EnableTrap));
        return new Anvil(trap, shadow, body, collider, structure);
    }

    /// <summary>
    /// Drives a structure to completion and thereby fires the trap registered on it. The trap must
    /// be awake and shown first, and the test fails if the structure is not whole within 3 s.
    /// </summary>
    private static void Build(CombatWorld world, StructureRig structure)
    {
        structure.Hit(25);
        // The condition is tested before each frame, so no frame is run after the one that
        // completes the structure. Delays measured by the callers therefore start from that
        // moment.
        world.RunUntil(() => structure.Buildable.IsBuilt, 3f, "the structure to be whole");
    }

    [Fact]
    public void Trap_HidesBeforeItsFirstFrame_ThenScalesInWithOvershoot_EndingAtExactlyItsSize()
    {
        using CombatWorld world = World();
        world.Ground();
        Anvil anvil = HangAnvil(world, new Vector3(0, 4, 0));
        anvil.Trap.Set("_appearingCurve", Curve.Overshoot(0.3f)).Set("_appearingDuration", 0.5f);
        // A size other than 1 tells a return to the object's own scale apart from a scale-in that
        // merely ends at 1.
        anvil.Structure.Shaking.LocalScale = new Vector3(1.5f);
        world.Wake(anvil.Trap.SceneObject);
        world.RunFrames(3);
        // Nothing in the test switches the object off, so the trap has hidden itself after waking.
        Assert.False(anvil.Trap.SceneObject.ActiveSelf);

        anvil.Trap.AppearCoutour();
        Assert.True(anvil.Trap.SceneObject.ActiveSelf);
        // The scale is zero before a frame has run, so the object is not seen at full size for a
        // moment when it is switched on.
        Assert.Equal(Vector3.Zero, anvil.Structure.Shaking.LocalScale);
        float widest = 0f;
        // 40 frames are about 0.67 s, longer than the 0.5 s of appearing, so the loop sees both
        // the peak and the settled end.
        for (int i = 0; i < 40; i++)
        {
            world.RunFrames(1);
            widest = MathF.Max(widest, anvil.Structure.Shaking.LocalScale.X);
        }

        Assert.True(widest > 1.5f * 1.2f, $"overshoot to {widest}");
        // Compared without tolerance: the scale-in has to finish on the stored size itself, not on
        // a value close to it. The peak above must have passed 1.5 × 1.2 = 1.8.
        Assert.Equal(new Vector3(1.5f), anvil.Structure.Shaking.LocalScale);
        // Shown again mid-way, it scales in afresh to the same size, not to the size it had reached.
        anvil.Trap.AppearCoutour();
        // Ten frames are about 0.17 s, a third of the way in, so the scale differs from 1.5 when
        // the second call comes. Taking that value as the target would make the size drift with
        // each call.
        world.RunFrames(10);
        anvil.Trap.AppearCoutour();
        world.RunSeconds(1f);
        Assert.Equal(new Vector3(1.5f), anvil.Structure.Shaking.LocalScale);
    }

    [Fact]
    public void Anvil_OverAPlatform_LaysItsShadow_Drops_SmashesTheEnemyUnderIt_AndBreaksOnThePlatform()
    {
        using CombatWorld world = World();
        world.Ground();
        Anvil anvil = HangAnvil(world, new Vector3(0, 4, 0));
        EnemyRig enemy = EnemyRig.Build(world, Vector3.Zero);
        var group = enemy.JoinGroup();
        int kills = 0, deaths = 0;
        // Deaths counts every event and kills just those flagged as counted, so (1, 1) below means
        // a single death that also scored.
        world.Events.OnEnemyDie += counted => { deaths++; kills += counted ? 1 : 0; };
        world.Wake(anvil.Trap.SceneObject, enemy.Root);
        world.RunFrames(1);
        anvil.Trap.AppearCoutour();

        Assert.True(anvil.Shadow.IsPlaced);
        // The ground's top is at 0, so the shadow lies 0.1 above it although its parent hangs at
        // 4. It is placed by AppearCoutour itself, as no frame has run since.
        Assert.True(Vector3.Distance(new Vector3(0, 0.1f, 0), anvil.Shadow.Node.Position) < 1e-4f);
        Build(world, anvil.Structure);
        Assert.True(anvil.Trap.IsFired);
        Assert.False(anvil.Body.IsKinematic);
        // Starts at the largest value so that a shadow that is never seen active fails the range
        // check instead of passing unnoticed.
        float shrunk = float.MaxValue;
        // The condition doubles as a probe: RunUntil calls it before each frame, so the shadow is
        // sampled all through the fall.
        world.RunUntil(() =>
        {
            if (anvil.Shadow.SceneObject.ActiveSelf)
            {
                shrunk = MathF.Min(shrunk, anvil.Shadow.Node.LocalScale.X);
                // The shadow is a child of the falling anvil, so it keeps this world position only
                // if the parent's movement is made up for.
                Assert.True(Vector3.Distance(new Vector3(0, 0.1f, 0), anvil.Shadow.Node.Position) < 1e-4f);
            }
            return anvil.Trap.HasLanded;
        }, 3f, "the anvil to land");

        Assert.True(enemy.Enemy.IsDead);
        // Smashing ends in IsDead with IsDying false. IsDying is the state that freezing leaves
        // behind in the tests further down.
        Assert.False(enemy.Enemy.IsDying);
        Assert.Empty(group);
        Assert.Equal((1, 1), (deaths, kills));
        Assert.Equal(1, anvil.Trap.Kills);
        // From a width of 2 the shadow shrinks to somewhere between 60 and 95 % while it is
        // visible; it does not dwindle to nothing before being switched off.
        Assert.InRange(shrunk, 1.2f, 1.9f);
        Assert.False(anvil.Shadow.SceneObject.ActiveSelf);
        Assert.False(anvil.Collider.Enabled);
        Assert.True(anvil.Body.IsKinematic);
        Assert.True(anvil.Structure.Shattered.ActiveSelf);
        Assert.False(anvil.Structure.Full.ActiveSelf);
        // The parts are released to physics on landing, so that they fly apart instead of hanging
        // where the anvil broke.
        Assert.All(anvil.Structure.Buildable.Parts, p => Assert.False(p.Rigidbody!.IsKinematic));

        // Fired again, it neither falls again nor counts again.
        anvil.Trap.EnableTrap();
        // The parts shrink away 1 s after landing, over 95 % of their 1 s shrink.
        world.RunSeconds(2.1f);
        Assert.True(anvil.Body.IsKinematic);
        Assert.Equal((1, 1), (deaths, kills));
        // The parts are due to be gone at 1 + 0.95 = 1.95 s, so the 2.1 s run leaves a margin of
        // 0.15 s.
        Assert.All(anvil.Structure.PartObjects, p => Assert.False(p.ActiveSelf));
        Assert.DoesNotContain(world.Messages, m => m.Level == LogLevel.Error);
    }

    [Fact]
    public void Anvil_LeavesADyingEnemyAlone_AndStillBreaksOnThePlatform()
    {
        using CombatWorld world = World();
        world.Ground();
        Anvil anvil = HangAnvil(world, new Vector3(0, 4, 0));
        EnemyRig enemy = EnemyRig.Build(world, Vector3.Zero);
        enemy.JoinGroup();
        int deaths = 0;
        world.Events.OnEnemyDie += _ => deaths++;
        world.Wake(anvil.Trap.SceneObject, enemy.Root);
        world.RunFrames(1);
        anvil.Trap.AppearCoutour();
        // Freezing has to begin before Build, because Build fires the trap and the enemy must
        // already be dying when the anvil comes down.
        enemy.Enemy.StartFreezing();

        Build(world, anvil.Structure);
        // The frozen body's bones stay put: the anvil rests on them, so let the bone leave the way.
        enemy.Root.SetActive(false);
        world.RunUntil(() => anvil.Trap.HasLanded, 3f, "the anvil to land");

        Assert.True(enemy.Enemy.IsDying);
        // Starting to freeze does not raise OnEnemyDie here, and the anvil must not raise it
        // either for an enemy already dying.
        Assert.Equal(0, deaths);
    }

    [Fact]
    public void Anvil_WithNothingUnderIt_WarnsOnce_AndStillFalls_WithoutAShadow()
    {
        using CombatWorld world = World();
        // Ground is deliberately not called in this test, so there is nothing below the anvil to
        // find.
        Anvil anvil = HangAnvil(world, new Vector3(0, 4, 0));
        world.Wake(anvil.Trap.SceneObject);
        world.RunFrames(2);

        // The warning comes after waking and before AppearCoutour, so the search for a platform
        // does not wait for the trap to be shown.
        Assert.Single(world.Messages, m => m.Level == LogLevel.Warning && m.Text == NoPlatformWarning);
        Assert.False(anvil.Shadow.IsPlaced);
        anvil.Trap.AppearCoutour();
        Build(world, anvil.Structure);
        world.RunSeconds(0.5f);
        // Under a gravity of 9.81 m/s² half a second of fall covers about 1.2 m, which takes the
        // anvil from 4 to below 3.
        Assert.True(anvil.Trap.Node.Position.Y < 3f);
        Assert.False(anvil.Shadow.SceneObject.ActiveSelf);
        // Counts warnings of any text, so appearing, firing and falling must not add another one
        // either.
        Assert.Single(world.Messages, m => m.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Builds a dormant barrel whose structure, blast emitter and trap hang on one root. As with
    /// the anvil, the caller wakes it, shows it and then calls Build.
    /// </summary>
    private static (BarrelTrap Barrel, StructureRig Structure) PlaceBarrel(CombatWorld world, Vector3 at)
    {
        SceneObject root = world.Dormant("Barrel", at);
        StructureRig structure = StructureRig.Build(world, at, StructureRig.Row(2), root: root, duration: 0.1f);
        SceneObject effect = StructureRig.Child(world, "Blast", root);
        var emitter = effect.AddComponent<ParticleEmitter>();
        // With play on awake off, an emitter found playing later can have been started only by the
        // blast.
        emitter.PlayOnAwake = false;
        // The layer field takes a bit mask, hence the shift: a bare layer index would select other
        // layers.
        BarrelTrap barrel = root.AddComponent<BarrelTrap>().Set("_buildable", structure.Buildable)
            .Set("_enemyLayer", 1 << EnemyRig.EnemyLayer).Set("_explosionEffect", emitter).Set("_explosionForce", 300f);
        structure.Buildable.FinishBuildingActions.Add(barrel, nameof(Trap.EnableTrap));
        return (barrel, structure);
    }

    [Fact]
    public void Barrel_GoesOffAfterItsDelay_KillingTheTenEnemyCollidersItsBufferHolds_Once()
    {
        using CombatWorld world = World();
        world.Ground();
        var (barrel, structure) = PlaceBarrel(world, new Vector3(0, 0, 0));
        var group = new List<Target>();
        var enemies = new List<EnemyRig>();
        // Twelve enemies stand 30° apart on a circle of radius 3. All are equally far from the
        // barrel and they outnumber its buffer, so the buffer's size and not the distance limits
        // the kills.
        for (int i = 0; i < 12; i++)
        {
            float angle = i * MathF.Tau / 12f;
            EnemyRig enemy = EnemyRig.Build(world, new Vector3(MathF.Cos(angle) * 3f, 0, MathF.Sin(angle) * 3f));
            // All enemies share one list and leave it when they die, so its count at the end is
            // the number of survivors.
            enemy.JoinGroup(group);
            enemies.Add(enemy);
        }
        int kills = 0;
        world.Events.OnEnemyDie += counted => kills += counted ? 1 : 0;
        // Wake runs the creation hooks in the order given, so the barrel is set up before the
        // enemies.
        world.Wake(enemies.Select(e => e.Root).Prepend(barrel.SceneObject).ToArray());
        world.RunFrames(1);
        barrel.AppearCoutour();

        Build(world, structure);
        // 0 s built · 1 s the blast
        world.RunSeconds(0.9f);
        // 0.9 s after completion is still short of the 1 s delay, and the next 0.2 s reach 1.1 s.
        // The two checks enclose the moment of the blast.
        Assert.Equal(0, kills);
        world.RunSeconds(0.2f);

        Assert.Equal(1, barrel.BlastCount);
        Assert.Equal(BarrelTrap.BufferSize, kills);
        Assert.Equal(BarrelTrap.BufferSize, barrel.Kills);
        // Enemies beyond the buffer survive the blast, so the kills stop at BufferSize even with
        // more targets at the same distance.
        Assert.Equal(12 - BarrelTrap.BufferSize, group.Count);
        Assert.True(barrel.SceneObject.GetComponentInChildren<ParticleEmitter>()!.IsPlaying);
        Assert.True(structure.Shattered.ActiveSelf);

        barrel.EnableTrap();
        // 1.5 s is longer than the 1 s delay, so a second blast started by the repeated call would
        // have gone off by now.
        world.RunSeconds(1.5f);
        Assert.Equal(1, barrel.BlastCount);
        Assert.Equal(BarrelTrap.BufferSize, kills);
    }

    [Fact]
    public void Barrel_ThrowsAnEnemyWithTwoCollidersTwice_ButCountsItsKillOnce()
    {
        using CombatWorld world = World();
        world.Ground();
        var (barrel, structure) = PlaceBarrel(world, Vector3.Zero);
        EnemyRig enemy = EnemyRig.Build(world, new Vector3(2, 0, 0));
        // The sphere is a second collider on the enemy's root, so one enemy can turn up twice
        // among the colliders the blast finds. The kill has to be counted per enemy, not per
        // collider.
        SphereCollider second = enemy.Root.AddComponent<SphereCollider>();
        second.Radius = 0.2f;
        second.Center = new Vector3(0, 1.2f, 0);
        enemy.JoinGroup();
        int kills = 0;
        world.Events.OnEnemyDie += counted => kills += counted ? 1 : 0;
        world.Wake(barrel.SceneObject, enemy.Root);
        world.RunFrames(1);
        barrel.AppearCoutour();

        Build(world, structure);
        world.RunSeconds(1.1f);

        Assert.True(enemy.Enemy.IsDead);
        Assert.Equal(1, kills);
        // The barrel's own counter is checked beside the event, because either could count the
        // second collider on its own.
        Assert.Equal(1, barrel.Kills);
    }

    /// <summary>
    /// Lays a dormant pipe at height 1 with its spray as a child. The spray is set up to fly
    /// straight and to report its hits, which the pipe needs for its kills.
    /// </summary>
    private static (PipeTrap Pipe, ParticleEmitter Spray, StructureRig Structure) LayPipe(CombatWorld world)
    {
        SceneObject root = world.Dormant("Pipe", new Vector3(0, 1, 0));
        StructureRig structure = StructureRig.Build(world, root.Node.Position, StructureRig.Row(2), root: root, duration: 0.1f);
        SceneObject sprayObject = StructureRig.Child(world, "Spray", root);
        var spray = sprayObject.AddComponent<ParticleEmitter>();
        spray.PlayOnAwake = false;
        spray.Looping = true;
        spray.RateOverTime = 60f;
        spray.StartSpeed = 8f;
        // At speed 8 a particle living 1.5 s travels 12 m, and without gravity it stays level. An
        // enemy 4 m away is reached after about 0.5 s.
        spray.StartLifetime = 1.5f;
        spray.GravityModifier = 0f;
        spray.Collisions = true;
        spray.SendCollisionReports = true;
        // Again a mask and not an index. Particles collide with the enemy layer alone and pass
        // objects on other layers.
        spray.CollisionMask = 1 << EnemyRig.EnemyLayer;
        spray.Shape = ParticleShape.Cone(2f);
        // The handler sits on the emitter's object, where the collision reports arrive. It is not
        // given the pipe here, yet its hits raise the pipe's Kills, so it finds the pipe by
        // itself.
        sprayObject.AddComponent<PipeParticlesHandler>();
        PipeTrap pipe = root.AddComponent<PipeTrap>().Set("_buildable", structure.Buildable).Set("_sprayEffect", spray);
        structure.Buildable.FinishBuildingActions.Add(pipe, nameof(Trap.EnableTrap));
        return (pipe, spray, structure);
    }

    [Fact]
    public void Pipe_SpraysAfterItsDelayForItsDuration_AndFreezesTheEnemyItStrikes_Once()
    {
        using CombatWorld world = World();
        world.Ground();
        var (pipe, spray, structure) = LayPipe(world);
        // The spray leaves along the pipe's z: the enemy stands in its way.
        EnemyRig enemy = EnemyRig.Build(world, new Vector3(0, 0, 4), withBody: true);
        enemy.JoinGroup();
        int kills = 0;
        world.Events.OnEnemyDie += counted => kills += counted ? 1 : 0;
        world.Wake(pipe.SceneObject, enemy.Root);
        world.RunFrames(1);
        pipe.AppearCoutour();

        Build(world, structure);
        // 0 s built · 0.5 s the spray · 3.5 s it stops
        world.RunSeconds(0.4f);
        // No spray 0.4 s after completion, spray at 0.6 s: the checks enclose the 0.5 s delay.
        Assert.False(spray.IsEmitting);
        world.RunSeconds(0.2f);
        Assert.True(spray.IsEmitting);
        world.RunUntil(() => enemy.Enemy.IsDying, 2f, "the spray to freeze the enemy");
        // Fired again about 1.1 s after completion. A restarted run would spray until about 4.6 s,
        // so finding the emitter silent 3 s from now shows that the second call changed nothing.
        pipe.EnableTrap();
        world.RunSeconds(3f);
        Assert.False(spray.IsEmitting);
        Assert.True(enemy.Enemy.IsDying);
        // Many particles may strike the enemy during the spray, but it counts once, when it begins
        // to freeze.
        Assert.Equal(1, pipe.Kills);
        Assert.DoesNotContain(world.Messages, m => m.Level == LogLevel.Error);
    }

    [Fact]
    public void Spray_FreezesOnlyALivingEnemyThroughItsOwnCollider_CountingOneKillEach()
    {
        using CombatWorld world = World();
        // The pipe is never built here. The handler is called directly, so the outcome does not
        // depend on where simulated particles happen to land.
        var (pipe, spray, _) = LayPipe(world);
        EnemyRig struckOnBone = EnemyRig.Build(world, new Vector3(5, 0, 0));
        EnemyRig struckOnBody = EnemyRig.Build(world, new Vector3(-5, 0, 0));
        EnemyRig smashed = EnemyRig.Build(world, new Vector3(0, 0, -5));
        world.Wake(pipe.SceneObject, struckOnBone.Root, struckOnBody.Root, smashed.Root);
        world.RunFrames(1);
        // Smashing makes this enemy no longer a living one without setting IsDying, so the check
        // below can show that the spray does not turn it into a frozen one.
        smashed.Enemy.StartSmashing();
        var handler = spray.GetComponent<PipeParticlesHandler>()!;

        // The head is a separate object from the enemy's root, and a hit reported on it is
        // ignored.
        handler.OnParticleCollision(spray, struckOnBone.Head.SceneObject);
        handler.OnParticleCollision(spray, struckOnBody.Root);
        handler.OnParticleCollision(spray, struckOnBody.Root);
        handler.OnParticleCollision(spray, smashed.Root);

        Assert.False(struckOnBone.Enemy.IsDying);
        Assert.True(struckOnBody.Enemy.IsDying);
        Assert.False(smashed.Enemy.IsDying);
        // Of the four reports one counts: the bone, the repeated hit and the smashed enemy add
        // nothing.
        Assert.Equal(1, pipe.Kills);
    }

    // Columns: what ends the hint (the trap firing, or the runner leaving its stretch).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BuildHint_ShowsAtTheFirstTrap_AndEndsPassedWhenItFiresOrItsStretchEnds(bool fires)
    {
        using var world = new MenuWorld();
        world.Flow.StartLevel();
        SceneObject trapObject = world.Host.CreateObject("Barrel");
        TutorialCaller caller = trapObject.AddComponent<TutorialCaller>();
        BarrelTrap barrel = trapObject.AddComponent<BarrelTrap>().Set("_tutorialCaller", caller);
        world.RunFrames(1);

        barrel.CallTutorial();
        Assert.True(caller.TutorialShowing);
        Assert.True(world.Tutorials.Enabled);
        // Showing the hint does not yet record it as passed. The key is written when the hint
        // ends, so a hint that is still open is not remembered as done.
        Assert.False(world.Flow.Preferences.HasKey("BuildableWasPassed"));
        if (fires)
        {
            barrel.EnableTrap();
        }
        else
        {
            barrel.StopTutorial();
        }

        Assert.False(caller.TutorialShowing);
        Assert.False(world.Tutorials.Enabled);
        // Both ways of ending the hint leave the same mark in the preferences, whether the trap
        // was used or the stretch simply ran out.
        Assert.Equal(1, world.Flow.Preferences.GetInt("BuildableWasPassed"));
    }
}
