/*
 * Shoots foam particles from a nozzle at body parts, plain obstacles and a buildable, and checks
 * what each impact leaves behind. The emitter sends out a burst, the particles fly until they
 * collide, and the handler beside the emitter turns the collisions of one update into at most one
 * blob or one hit per object. Blobs come from the pools that FoamRig.Build sets up, so that call
 * comes first except where their absence is the subject. As particles need time to arrive, the
 * tests run the world until an effect shows before they check it.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Physics;
using Foamstrike.Foams;
using Foamstrike.Game.Tests.Combat;
using Foamstrike.Game.Tests.Enemies;
using FoamBlob = Foamstrike.Foams.Foam;

namespace Foamstrike.Game.Tests.Foams;

public sealed class FoamImpactTests
{
    /// <summary>
    /// Stands in for a buildable on the collider's own object and keeps each impact it is given, so
    /// the list shows both how often it was hit and how strongly.
    /// </summary>
    private sealed class BuildProbe : Component, IBuildableHitHandler
    {
        public List<float> Hits { get; } = new();

        public void RegisterHit(float impact) => Hits.Add(impact);
    }

    [Fact]
    public void ManyParticlesOnOneBodyPart_InOneUpdate_StickOneBlobAtTheFirstPoint_AndCountOneHit()
    {
        using var world = new CombatWorld();
        FoamRig foam = FoamRig.Build(world);
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 4), withBody: false);
        world.Wake(rig.Root);
        world.RunFrames(1);
        Vector3 leg = rig.LegL.Node.Position;
        // The nozzle stands 3 units before the leg and its mask lets the particles hit body parts
        // alone. At speed 20 they arrive after about 0.15 s.
        var (emitter, handler) = FoamRig.Nozzle(world, leg - new Vector3(0, 0, 3), leg, 1 << EnemyRig.BodyPartLayer);
        world.RunFrames(1);

        emitter.Emit(12);
        world.RunUntil(() => rig.LegL.HittedFoam.Count > 0, 1f, "the foam to reach the leg");

        FoamBlob blob = Assert.Single(rig.LegL.HittedFoam);
        Assert.Equal(9, rig.Enemy.CurrentHitPoints);
        Assert.Same(rig.LegL.Node, blob.Node.Parent);
        Assert.False(blob.OnObstacle);
        // The blob sits on the leg's surface and not at its centre, hence a distance above zero.
        // The foam flies along +Z, so the normal at the point it strikes faces back along -Z.
        Assert.InRange(Vector3.Distance(blob.Node.Position, leg), 0.1f, 0.2f);
        Assert.True(blob.AttachNormal.Z < -0.9f, $"normal {blob.AttachNormal}");
        Assert.Equal(0.1f, blob.MeshTransform!.LocalScale.X, 3);

        // It grows to full size in a quarter second and moves with its part.
        world.RunSeconds(0.3f);
        Assert.Equal(FoamRig.BlobSize, blob.MeshTransform.LocalScale.X, 3);
        Vector3 offset = blob.Node.Position - rig.LegL.Node.Position;
        // Moving the enemy's root carries the leg and the blob parented to it, so the offset
        // between the two must stay the same.
        rig.Root.Node.Position += new Vector3(1, 0, 0);
        Assert.True(Vector3.Distance(offset, blob.Node.Position - rig.LegL.Node.Position) < 1e-4f);
        Assert.Equal(1, handler.BodyPartHits);
    }

    [Fact]
    public void ParticlesOnTwoObjects_InOneUpdate_MakeOneBlobEach_AndABuildableTakesProgressWithoutFoam()
    {
        using var world = new CombatWorld();
        FoamRig foam = FoamRig.Build(world);
        SceneObject wall = world.Host.CreateObject("Wall");
        wall.Node.Position = new Vector3(-0.5f, 0, 5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2, 0.2f);
        SceneObject build = world.Host.CreateObject("Contour");
        build.Layer = 11;
        build.Node.Position = new Vector3(0.5f, 0, 5);
        build.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2, 0.2f);
        var probe = build.AddComponent<BuildProbe>();
        var (emitter, _) = FoamRig.Nozzle(world, Vector3.Zero, new Vector3(0, 0, 5));
        // The boxes span x from -0.9 to -0.1 and from 0.1 to 0.9. A cone lets one burst reach
        // both, which a point nozzle aimed between them would not.
        emitter.Shape = Foamstrike.Engine.Particles.ParticleShape.Cone(12f);
        world.RunFrames(1);

        emitter.Emit(200);
        world.RunUntil(() => probe.Hits.Count > 0, 1f, "the foam to reach the contour");

        Assert.Equal(new[] { 0.5f }, probe.Hits);
        FoamBlob onWall = Assert.Single(foam.Pool.Objects, b => b.SceneObject.ActiveInHierarchy);
        Assert.Same(wall.Node, onWall.Node.Parent);
        Assert.True(onWall.OnObstacle);
    }

    [Fact]
    public void ObstacleBlob_FollowsItsObstacle_HoldsTwoSeconds_ShrinksOverTwo_AndGoesOff()
    {
        // 0 s attached · 2 s starts shrinking · 3 s half size · 4 s off
        using var world = new CombatWorld();
        FoamRig foam = FoamRig.Build(world);
        SceneObject crate = world.Host.CreateObject("Crate");
        crate.Node.Position = new Vector3(0, 0, 5);
        crate.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
        var (emitter, _) = FoamRig.Nozzle(world, Vector3.Zero, new Vector3(0, 0, 5));
        world.RunFrames(1);
        emitter.Emit(1);
        world.RunUntil(() => foam.Pool.Objects.Count > 0 && foam.Pool.Objects[0].SceneObject.ActiveSelf, 1f, "a blob on the crate");
        FoamBlob blob = foam.Pool.Objects[0];

        // The particle struck at height 0, so raising the crate by 1 must bring its child blob to
        // height 1.
        crate.Node.Position += new Vector3(0, 1, 0);
        Assert.Equal(1f, blob.Node.Position.Y, 3);
        world.RunSeconds(1.9f);
        Assert.Equal(0.1f, blob.MeshTransform!.LocalScale.X, 3);
        // Together with the 1.9 s before, this makes 3 s: 1 s into a 2 s shrink, so 0.1 has become
        // about 0.05. The range leaves room for the frames spent on the impact.
        world.RunSeconds(1.1f);
        Assert.InRange(blob.MeshTransform.LocalScale.X, 0.04f, 0.06f);
        world.RunSeconds(1.05f);
        Assert.False(blob.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALevelWithoutPools_SaysSoOnce_AndFoamThenLeavesNoTrace()
    {
        using var world = new CombatWorld();
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 4), withBody: false);
        world.Wake(rig.Root);
        world.RunFrames(1);
        Vector3 leg = rig.LegL.Node.Position;
        var (emitter, handler) = FoamRig.Nozzle(world, leg - new Vector3(0, 0, 3), leg, 1 << EnemyRig.BodyPartLayer);
        world.RunFrames(1);

        // Each burst lands within its 0.3 s, so the missing pool is met three times, yet the log
        // must hold a single error.
        for (int i = 0; i < 3; i++)
        {
            emitter.Emit(5);
            world.RunSeconds(0.3f);
        }

        Assert.Equal(0, world.Host.FailureCount);
        Assert.Single(world.Messages, m => m.Level == Foamstrike.Engine.Storage.LogLevel.Error);
        Assert.Empty(rig.LegL.HittedFoam);
        Assert.Equal(0, handler.BodyPartHits);
    }
}
