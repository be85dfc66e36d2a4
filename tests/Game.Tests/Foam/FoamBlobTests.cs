/*
 * Follows one foam blob through growing, shrinking, moving from an obstacle to a leg and being
 * thrown off. Each test builds a world and then a FoamRig, because CallFoam on the world's events
 * needs the rig's pools to supply a blob. Time passes when a test runs frames or seconds, so the
 * expected sizes follow from the rates and delays given to Appear and Disappear and from the rig's
 * linear curves.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Enemies;
using Foamstrike.Game.Tests.Combat;
using Foamstrike.Game.Tests.Enemies;
using FoamBlob = Foamstrike.Foams.Foam;

namespace Foamstrike.Game.Tests.Foams;

public sealed class FoamBlobTests
{
    /// <summary>
    /// Needs a FoamRig already built in the world, or no pool can answer the call. The blob starts
    /// at size 0.1 and waits 2 s, then loses half of that size per second. After 2.5 s it stands at
    /// 1 - 0.5 × 0.5 = 0.75 of it, which is 0.075, and after 4 s it would be off.
    /// </summary>
    private static FoamBlob ObstacleBlob(CombatWorld world, FoamRig foam, Vector3 at)
    {
        FoamBlob blob = world.Events.CallFoam()!;
        SceneObject floor = world.Host.CreateObject("Floor");
        blob.Node.SetParent(floor.Node);
        blob.Node.Position = at;
        blob.Attach(0.1f, Vector3.UnitY, true);
        blob.Disappear(0.5f, 2f);
        return blob;
    }

    // Columns: how the leg comes (contact or the blob's trigger volume); the size the blob then settles at.
    [Theory]
    [InlineData(false, 0.1f * 0.75f)]
    [InlineData(true, FoamRig.BlobSize)]
    public void LegCatchingAShrinkingObstacleBlob_KeepsItsSize_ByContact_OrGrowsItAgain_ByTrigger(bool trigger, float settled)
    {
        using var world = new CombatWorld();
        FoamRig foam = FoamRig.Build(world, withBounds: trigger);
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 6), withBody: false,
            parts: new[] { new BodyPartInfo(BodyPartType.Leg, 2, true) });
        world.Wake(rig.Root);
        world.RunFrames(1);
        FoamBlob blob = ObstacleBlob(world, foam, new Vector3(-0.1f, 0.3f, 3));
        world.RunSeconds(2.5f);

        // The kinematic leg sweeps into the blob (shrunk to three quarters by now).
        rig.LegL.GetComponent<Rigidbody>()!.MovePosition(new Vector3(-0.1f, 0.3f, 3.1f));
        world.RunUntil(() => rig.LegL.HittedFoam.Count > 0, 1f, "the leg to take the blob");
        // Left alone, the shrink would end 4 s after the attach. These 3 s run past that moment,
        // so a blob that is still switched on shows that the leg stopped the shrink.
        world.RunSeconds(3f);

        Assert.Same(blob, Assert.Single(rig.LegL.HittedFoam));
        Assert.Same(rig.LegL.Node, blob.Node.Parent);
        Assert.True(blob.SceneObject.ActiveSelf, "a body-part blob is never switched off by time");
        Assert.False(blob.OnObstacle);
        Assert.Equal(settled, blob.MeshTransform!.LocalScale.X, 0.005);
        Assert.True(rig.Controller.IsStuck);
    }

    [Fact]
    public void ContactFromAnythingButALeg_OrOnABodyPartBlob_ChangesNothing()
    {
        using var world = new CombatWorld();
        FoamRig foam = FoamRig.Build(world);
        EnemyRig rig = EnemyRig.Build(world, new Vector3(0, 0, 6), withBody: false);
        world.Wake(rig.Root);
        world.RunFrames(1);
        // The blob sits half a unit in front of the head, which then moves onto it. The 0.3 s that
        // follow lie inside the blob's 2 s wait, so its timer changes nothing meanwhile.
        FoamBlob blob = ObstacleBlob(world, foam, rig.Head.Node.Position + new Vector3(0, 0, -0.5f));
        rig.Head.GetComponent<Rigidbody>()!.MovePosition(rig.Head.Node.Position + new Vector3(0, 0, -0.5f));
        world.RunSeconds(0.3f);
        Assert.Empty(rig.Head.HittedFoam);
        Assert.True(blob.OnObstacle);
    }

    [Fact]
    public void Appear_StopsADisappearingAtOnce_ButDisappearStopsAGrowthOnlyAfterItsDelay()
    {
        using var world = new CombatWorld();
        FoamRig foam = FoamRig.Build(world);
        FoamBlob blob = ObstacleBlob(world, foam, new Vector3(0, 0, 3));
        world.RunSeconds(0.5f);
        // Half a second in, the blob is still waiting to shrink. Rate 4 fills it in a quarter
        // second and cancels the wait. Otherwise the shrink would have been running for 1.5 s at
        // the check.
        blob.Appear(4f);
        world.RunSeconds(3f);
        Assert.True(blob.SceneObject.ActiveSelf);
        Assert.Equal(FoamRig.BlobSize, blob.MeshTransform!.LocalScale.X, 3);

        // A slow growth outlives the delay: the shrink takes over then.
        blob.Attach(0.1f, Vector3.UnitY, true);
        // At rate 0.1 this growth would need 10 s. The 0.5 s delay ends between the checks at 0.4
        // s and 0.6 s, so the first sees growth and the second sees the shrink in its place.
        blob.Appear(0.1f);
        blob.Disappear(1f, 0.5f);
        world.RunSeconds(0.4f);
        Assert.True(blob.IsAppearing);
        world.RunSeconds(0.2f);
        Assert.False(blob.IsAppearing);
        Assert.True(blob.IsDisappearing);
    }

    [Fact]
    public void FullSize_IsTheMeshScaleAtTheFirstAttach_LaterAttachesRespinAndRestartSmall()
    {
        using var world = new CombatWorld();
        FoamRig foam = FoamRig.Build(world);
        FoamBlob blob = world.Events.CallFoam()!;
        blob.Attach(0.05f, Vector3.UnitZ, false);
        Quaternion firstSpin = blob.MeshTransform!.LocalRotation;
        blob.Appear(4f);
        world.RunSeconds(0.5f);
        blob.Attach(0.2f, Vector3.UnitZ, false);
        Assert.Equal(0.2f, blob.MeshTransform.LocalScale.X, 4);
        // Both attaches use the same normal, so a different rotation has to come from a new spin.
        Assert.NotEqual(firstSpin, blob.MeshTransform.LocalRotation);
        blob.Appear(4f);
        world.RunSeconds(0.5f);
        Assert.Equal(new Vector3(FoamRig.BlobSize), blob.DefaultMeshScale);
        Assert.Equal(FoamRig.BlobSize, blob.MeshTransform.LocalScale.X, 3);
    }

    [Fact]
    public void ThrowOff_LeavesCrumblesFacingAlongTheImpactNormal_AndSwitchesTheBlobOff()
    {
        using var world = new CombatWorld();
        FoamRig foam = FoamRig.Build(world);
        FoamBlob blob = world.Events.CallFoam()!;
        blob.Node.Position = new Vector3(1, 2, 3);
        Vector3 normal = Vector3.Normalize(new Vector3(1, 0, -1));
        blob.Attach(0.1f, normal, false);

        blob.ThrowOff();

        Assert.False(blob.SceneObject.ActiveSelf);
        var crumbles = Assert.Single(foam.Crumbles.Objects);
        Assert.True(crumbles.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), crumbles.Node.Position);
        Assert.True(Vector3.Dot(normal, crumbles.Node.Forward) > 0.999f);
        // The crumbles live 0.5 s, so they are off by now, and the pool hands out the same object
        // again instead of making another.
        world.RunSeconds(0.6f);
        Assert.False(crumbles.SceneObject.ActiveSelf);
        Assert.Same(crumbles, foam.Crumbles.GetObject());
    }
}
