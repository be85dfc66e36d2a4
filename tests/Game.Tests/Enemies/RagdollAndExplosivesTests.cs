/*
 * Tests what happens to an enemy's body at the end: the ragdoll's list of bones and its switch,
 * the statue that breaks and returns to its pool, and the timing and reach of the charge's blast.
 * The first two tests build their objects by hand to control each tag and piece, while the blast
 * tests use complete rigs. Blasts are requested with Explode and happen in a later frame, so the
 * world has to run before their count or victims are read.
 */
using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Physics;
using Foamstrike.Enemies;
using Foamstrike.Game.Tests.Combat;

namespace Foamstrike.Game.Tests.Enemies;

public sealed class RagdollAndExplosivesTests
{
    [Fact]
    public void FillBonesList_SkipsUntaggedBones_GivesItemsNoHitZone_AddsNothingTwice_AndLeavesBonesKinematic()
    {
        using var world = new CombatWorld();
        SceneObject root = world.Dormant("Enemy");
        var general = root.AddComponent<Rigidbody>();
        var animator = root.AddComponent<Animator>();
        SceneObject armature = world.Dormant("Armature", parent: root.Node);
        // Makes a bone with a body and collider but no hit zone, so any zone found later was added
        // by the fill, except the pelvis's own.
        SceneObject Bone(string name, string tag, Node parent)
        {
            SceneObject bone = world.Dormant(name, parent: parent);
            bone.Tag = tag;
            bone.AddComponent<Rigidbody>();
            bone.AddComponent<SphereCollider>();
            return bone;
        }
        SceneObject pelvis = Bone("Pelvis", "Untagged", armature.Node);
        // This bone already has its zone, to show that the fill keeps it and adds no second one.
        pelvis.AddComponent<BodyPart>();
        SceneObject skip = Bone("Holster", RagdollController.NotRagdollBoneTag, pelvis.Node);
        SceneObject item = Bone("Charge", RagdollController.ItemTag, pelvis.Node);
        SceneObject head = Bone("Head", "Untagged", pelvis.Node);
        var ragdoll = root.AddComponent<RagdollController>().Set("_animator", animator).Set("_generalRB", general)
            .Set("_skeletonArmature", armature.Node);

        ragdoll.FillBonesList();
        // The second run is the point: the list and the components must come out the same as after
        // one.
        ragdoll.FillBonesList();

        // The list follows the hierarchy from the armature down, with the holster missing because
        // of its tag.
        Assert.Equal(new[] { "Pelvis", "Charge", "Head" }, ragdoll.RagdollBones.Select(b => b.Name));
        Assert.Single(pelvis.GetComponents<BodyPart>());
        Assert.Single(pelvis.GetComponents<RagdollBone>());
        Assert.Null(item.GetComponent<BodyPart>());
        Assert.NotNull(head.GetComponent<BodyPart>());
        Assert.Null(skip.GetComponent<RagdollBone>());
        Assert.All(ragdoll.RagdollBones, b => Assert.True(b.ThisRigidbody!.IsKinematic));
        Assert.All(ragdoll.RagdollBones, b => Assert.Equal(CollisionDetectionMode.Discrete, b.ThisRigidbody!.CollisionDetectionMode));
        Assert.False(general.IsKinematic);

        // Control changes hands: the animator stops and the general body turns kinematic, so that
        // only the bones are moved by physics.
        ragdoll.SetRagdollActive(true);
        Assert.False(animator.Enabled);
        Assert.True(general.IsKinematic);
        Assert.All(ragdoll.RagdollBones, b => Assert.False(b.ThisRigidbody!.IsKinematic));
        ragdoll.SetRagdollActive(false);
        // Switching the ragdoll off gives the bodies back their state but leaves the animator off;
        // whoever wants animation again must enable it.
        Assert.False(animator.Enabled);
        Assert.False(general.IsKinematic);
        Assert.All(ragdoll.RagdollBones, b => Assert.True(b.ThisRigidbody!.IsKinematic));
    }

    [Fact]
    public void Statue_ShownAtTheEnemysPose_BreaksApart_AndIsWholeAgainAfterItsPoolReusesIt()
    {
        using var world = new CombatWorld();
        SceneObject poolObject = world.Dormant("Statues");
        var pool = poolObject.AddComponent<ShatteredBodiesPool>().Set("_poseTriggerName", "HeadDeath");
        SceneObject statueObject = world.Dormant("Statue", parent: poolObject.Node);
        var statue = statueObject.AddComponent<ShatteredBody>();
        // The lifetime of 1 s ends between the two waits below, which add up to 1.1 s.
        statueObject.AddComponent<TemporaryObject>().Set("_lifetime", 1f);
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject piece = world.Dormant("Piece" + i, parent: statueObject.Node);
            // The pieces stack at heights 0, 0.5 and 1; the same formula is used below to tell
            // whether each has left its place or come back to it.
            piece.Node.LocalPosition = new Vector3(0, 0.5f * i, 0);
            piece.AddComponent<BodyShard>();
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 2f;
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            pieces.Add(piece);
        }
        world.Ground();
        world.Wake(poolObject);
        world.RunFrames(1);

        SceneObject frozen = world.Host.CreateObject("Frozen");
        // A place, turn and scale that all differ from the defaults, so a value that was not taken
        // over shows up.
        frozen.Node.SetPositionAndRotation(new Vector3(3, 0, 7), Foamstrike.Engine.Mathematics.MathUtil.Euler(0, 200, 0));
        frozen.Node.LocalScale = new Vector3(1.2f);
        ShatteredBody given = pool.GetObject()!;
        given.Enable(frozen.Node);
        Assert.Equal(new Vector3(3, 0, 7), statue.Node.Position);
        Assert.Equal(new Vector3(1.2f), statue.Node.LocalScale);
        Assert.True(Quaternion.Dot(frozen.Node.Rotation, statue.Node.Rotation) > 0.9999f);

        world.RunSeconds(0.5f);
        Assert.True(pieces.Any(p => Vector3.Distance(p.Node.LocalPosition, new Vector3(0, 0.5f * pieces.IndexOf(p), 0)) > 0.05f), "the pieces fall apart");
        world.RunSeconds(0.6f);
        // The end of the lifetime switches the statue off, and by then the pieces must be back at
        // their local places, ready for the next use.
        Assert.False(statueObject.ActiveSelf);
        for (int i = 0; i < pieces.Count; i++)
        {
            Assert.Equal(new Vector3(0, 0.5f * i, 0), pieces[i].Node.LocalPosition);
        }
        // The pool holds just this statue, so getting it again proves that it was free for reuse.
        Assert.Same(statue, pool.GetObject());
    }

    [Fact]
    public void Explode_AtOnceBlastsNextFrame_WithDelayBetweenThePointThreeAndPointSeven()
    {
        using var world = new CombatWorld();
        EnemyRig instant = EnemyRig.Build(world, new Vector3(0, 0, 50), small: true, pathTarget: world.Host.CreateObject("End").Node);
        world.Wake(instant.Root);
        world.RunFrames(1);
        instant.Explosives!.Explode(true);
        // Even an immediate explosion only notes the request; the blast itself waits for the next
        // frame.
        Assert.Equal(0, instant.Explosives.BlastCount);
        world.RunFrames(1);
        Assert.Equal(1, instant.Explosives.BlastCount);

        var delays = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            // Each rig is built, set off and awaited before the next one, so every delay is
            // measured from its own start.
            EnemyRig rig = EnemyRig.Build(world, new Vector3(20 * i, 0, 80), small: true, pathTarget: world.Host.CreateObject("End").Node);
            world.Wake(rig.Root);
            world.RunFrames(1);
            float start = world.Time;
            rig.Explosives!.Explode(false);
            world.RunUntil(() => rig.Explosives.BlastCount > 0, 1f, "the delayed blast");
            delays.Add(world.Time - start);
        }
        // The extra 0.02 s above 0.7 allows for a blast that is noticed only once the frame has
        // finished.
        Assert.All(delays, d => Assert.InRange(d, 0.3f, 0.72f));
        // Six draws that lie within 0.02 s of each other would point to a fixed delay.
        Assert.True(delays.Max() - delays.Min() > 0.02f, "the delays vary");
    }

    [Fact]
    public void Blast_KnocksDownEnemiesByTheirOwnCollider_AtMostTen_AndCapsTheSpeedItGivesABone()
    {
        using var world = new CombatWorld();
        world.Ground();
        var rigs = new List<EnemyRig>();
        for (int i = 0; i < 12; i++)
        {
            // Twelve enemies stand 30 degrees apart, all 2 m from the centre. None is nearer than
            // another, so only the limit of ten can spare two of them.
            float angle = i * MathF.Tau / 12f;
            EnemyRig rig = EnemyRig.Build(world, new Vector3(MathF.Cos(angle) * 2f, 0, MathF.Sin(angle) * 2f));
            world.Wake(rig.Root);
            rigs.Add(rig);
        }
        SceneObject bomb = world.Dormant("Bomb", new Vector3(0, 1, 0));
        var explosives = bomb.AddComponent<Explosives>().Set("_targetsLayer", 1 << EnemyRig.EnemyLayer);
        world.Wake(bomb);
        world.RunFrames(1);
        var kills = new List<bool>();
        world.Events.OnEnemyDie += kills.Add;

        explosives.Explode(true);
        world.RunFrames(1);

        // Twelve were in reach, so a count of ten shows both that the limit holds and that no
        // enemy is counted twice.
        Assert.Equal(10, kills.Count);
        Assert.False(bomb.ActiveSelf);
        // Looks only at the bones of enemies that were knocked down. At least 1 m/s shows that the
        // blast pushed them, and 5.01 is the cap of 5 with a little room for rounding.
        float fastest = rigs.Where(r => r.Enemy.IsDead).SelectMany(r => r.Ragdoll.RagdollBones).Max(b => b.ThisRigidbody!.Velocity.Length());
        Assert.InRange(fastest, 1f, 5.01f);
    }
}
