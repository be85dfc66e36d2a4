/*
 * Checks which overlaps a physics world reports and which pairs of layers may meet at all. Each
 * test builds its own world, attaches a ReportRecorder to the objects of interest, runs the
 * simulation and compares the recorded strings: "trigger+" or "contact+" with the other object's
 * name for an enter, a minus sign for an exit. Several tests compare the whole list, so an extra
 * or missing report fails as surely as a wrong one.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Tests.Physics;

public sealed class TriggerAndLayerTests
{
    /// <summary>
    /// These are layer indices, not masks: layer 8 becomes the mask bit 1 &lt;&lt; 8 = 256, layer 9
    /// becomes 512.
    /// </summary>
    private const int Enemies = 8;
    private const int Ghosts = 9;

    [Fact]
    public void BallFallingThroughATrigger_ReportsEnterAndExitOnBothSides_AndIsNotSlowed()
    {
        using var world = TestWorld.Create();
        SceneObject zone = world.Spawn("Zone");
        zone.Node.Position = new Vector3(0f, 5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 4f);
        box.IsTrigger = true;
        var zoneReports = zone.AddComponent<ReportRecorder>();
        Rigidbody ball = world.Ball(new Vector3(0f, 8f, 0f), 0.25f);
        var ballReports = ball.SceneObject.AddComponent<ReportRecorder>();
        // The twin falls from the same height 10 m to the side, outside the 4 m wide zone. It is
        // the reference for a fall that no trigger touches, so no gravity value has to be written
        // into the test.
        Rigidbody twin = world.Ball(new Vector3(10f, 8f, 0f), 0.25f, name: "Twin");

        world.Steps(100);

        Assert.Equal(new[] { "trigger+Ball", "trigger-Ball" }, zoneReports.Events);
        Assert.Equal(new[] { "trigger+Zone", "trigger-Zone" }, ballReports.Events);
        Assert.Equal(twin.Node.Position.Y, ball.Node.Position.Y, 4);
        Assert.Equal(twin.Velocity.Y, ball.Velocity.Y, 4);
    }

    [Fact]
    public void StaticTriggerOverStaticColliders_ReportsNothing_ButABodyEnteringIt()
    {
        // Neither side has a body: scenery, however it overlaps, never triggers or touches itself.
        using var world = TestWorld.Create();
        SceneObject zone = world.Spawn("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        var zoneReports = zone.AddComponent<ReportRecorder>();
        for (int i = 0; i < 3; i++)
        {
            // The boxes are 1, 2 and 3 m wide and share the zone's centre, so they overlap both
            // the zone and one another from the start.
            world.Spawn("Wall" + i).AddComponent<BoxCollider>().Size = new Vector3(1f + i, 1f, 1f);
        }
        world.Steps(20);
        // Moving the zone makes its overlaps be looked at again; it still covers the walls, and
        // still nothing may be reported.
        zone.Node.Position = new Vector3(0.5f, 0f, 0f);
        world.Steps(20);
        Assert.Empty(zoneReports.Events);

        world.Ball(new Vector3(0f, 6f, 0f), 0.25f);
        world.Steps(60);
        // The ball lands on the walls, whose tops are at 0.5, and rests with its centre near 0.75.
        // That is inside the zone, which reaches up to 2, hence an enter without an exit.
        Assert.Equal(new[] { "trigger+Ball" }, zoneReports.Events);
    }

    [Fact]
    public void KinematicTriggerOnKinematicLeg_Enters_AndDeactivationDropsThePairWithoutExit()
    {
        using var world = TestWorld.Create();
        Rigidbody volume = world.Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.5f), kinematic: true, name: "Volume");
        volume.SceneObject.GetComponent<BoxCollider>()!.IsTrigger = true;
        var volumeReports = volume.SceneObject.AddComponent<ReportRecorder>();
        Rigidbody leg = world.Box(new Vector3(-3f, 0.5f, 0f), new Vector3(0.3f, 1f, 0.3f), kinematic: true, name: "Leg");
        world.Steps(100); // both fall asleep apart

        // 40 frames of 0.075 m bring the leg from x = -3 to 0, the middle of the volume, where it
        // stops. Neither body is dynamic, and the pair must still be noticed.
        for (int frame = 0; frame < 40; frame++)
        {
            leg.Node.Position += new Vector3(0.075f, 0f, 0f);
            world.RunFrames(1);
        }
        Assert.Equal(new[] { "trigger+Leg" }, volumeReports.Events);

        // Resting inside it for a long time, asleep, is no exit.
        world.Steps(150);
        Assert.Single(volumeReports.Events);

        leg.SceneObject.SetActive(false);
        world.Steps(5);
        leg.SceneObject.SetActive(true);
        world.Steps(5);
        // The second enter shows that deactivation forgot the pair; the missing "trigger-Leg"
        // shows that it did so silently. A handler that counts who is inside cannot rely on an
        // exit here.
        Assert.Equal(new[] { "trigger+Leg", "trigger+Leg" }, volumeReports.Events);
    }

    [Fact]
    public void LayerMatrix_LetsIgnoredLayersPassThrough_WithoutContactsOrTriggers()
    {
        using var world = TestWorld.Create();
        world.Host.Physics.IgnoreLayerCollision(Enemies, Ghosts);
        world.Floor(layer: Enemies);
        SceneObject zone = world.Spawn("Zone");
        zone.Layer = Enemies;
        zone.Node.Position = new Vector3(0f, 3f, 0f);
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        var zoneReports = zone.AddComponent<ReportRecorder>();
        Rigidbody ghost = world.Ball(new Vector3(0f, 5f, 0f), name: "Ghost");
        ghost.SceneObject.Layer = Ghosts;
        var ghostReports = ghost.SceneObject.AddComponent<ReportRecorder>();
        // The solid ball keeps its default layer and lands on the same floor, which shows that
        // only the chosen pair of layers is ignored.
        Rigidbody solid = world.Ball(new Vector3(5f, 5f, 0f), name: "Solid");

        world.RunSeconds(2f);

        // Asked in the opposite order to the call above: the setting holds for both directions.
        Assert.True(world.Host.Physics.GetIgnoreLayerCollision(Ghosts, Enemies));
        Assert.True(ghost.Node.Position.Y < -5f, $"ghost at {ghost.Node.Position}");
        Assert.Empty(ghostReports.Events);
        Assert.Empty(zoneReports.Events);
        Assert.InRange(solid.Node.Position.Y, 0.45f, 0.55f);

        // Changed back at run time, it applies from the next step.
        world.Host.Physics.IgnoreLayerCollision(Enemies, Ghosts, false);
        ghost.Node.Position = new Vector3(0f, 5f, 0f);
        // Moving the node is not meant to stop the fall, so the speed gathered so far is cleared
        // and the second drop starts from rest like the first.
        ghost.Velocity = Vector3.Zero;
        world.RunSeconds(2f);
        Assert.InRange(ghost.Node.Position.Y, 0.45f, 0.55f);
        Assert.Contains("trigger+Zone", ghostReports.Events);
        Assert.Contains("contact+Floor", ghostReports.Events);
    }

    [Fact]
    public void LayerNames_RoundTrip_AndMakeMasks()
    {
        using var world = TestWorld.Create();
        PhysicsWorld physics = world.Host.Physics;
        physics.SetLayerName(Enemies, "Enemy");
        physics.SetLayerName(Ghosts, "Ghost");

        Assert.Equal("Enemy", physics.LayerToName(Enemies));
        Assert.Equal(Ghosts, physics.NameToLayer("Ghost"));
        Assert.Equal(-1, physics.NameToLayer("Nothing"));
        Assert.Equal("Ignore Raycast", physics.LayerToName(Layers.IgnoreRaycast));
        // An unknown name must add no bit. Shifting by the -1 that NameToLayer returns would set
        // bit 31, since C# uses only the low five bits of the shift count.
        Assert.Equal((1 << Enemies) | (1 << Ghosts), physics.GetMask("Enemy", "Ghost", "Nothing"));
        Assert.Equal(string.Empty, physics.LayerToName(40));
    }
}
