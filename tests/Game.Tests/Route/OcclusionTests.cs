using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Game.Tests.Route;

public class OcclusionTests
{
    private static (OccludeeManager Manager, Node Player) MakeManager(RouteWorld world)
    {
        SceneObject player = world.Dormant("Player");
        SceneObject managerObject = world.Dormant("Occlusion");
        var manager = managerObject.AddComponent<OccludeeManager>().Set("_player", player.Node);
        world.Wake(player, managerObject);
        return (manager, player.Node);
    }

    /// <summary>An occludee whose scenery (a renderer and a child object) sits beside it.</summary>
    private static (Occludee Occludee, MeshRenderer Renderer, SceneObject Scenery) MakeOccludee(RouteWorld world, Vector3 position,
        string name = "Prop")
    {
        SceneObject holder = world.Dormant(name, position);
        SceneObject scenery = world.Dormant(name + " scenery");
        scenery.Node.SetParent(holder.Node, keepWorldPlacement: false);
        var renderer = holder.AddComponent<MeshRenderer>();
        var occludee = holder.AddComponent<Occludee>()
            .Set("_renderers", new Renderer[] { renderer })
            .Set("_gameObjects", new[] { scenery });
        world.Wake(holder);
        return (occludee, renderer, scenery);
    }

    // position relative to a player at the origin facing +Z, whether it stays on
    [Theory]
    [InlineData(0f, 0f, 30f, true)] // straight ahead, far
    [InlineData(0f, 0f, -9.9f, true)] // behind but near
    [InlineData(0f, 0f, -10f, true)] // exactly at the distance: both tests are strict
    [InlineData(0f, 0f, -10.1f, false)] // behind and far
    [InlineData(30f, 0f, 0f, false)] // square to the side and far
    [InlineData(30f, 0f, 5.3f, true)] // 80 degrees off: on the cone's edge stays on
    [InlineData(30f, 0f, 5.0f, false)] // about 80.5 degrees off and far
    [InlineData(0f, 40f, 0f, false)] // straight overhead and far
    public void Cone_AndDistance_DecideWhatStaysOn(float x, float y, float z, bool expectedOn)
    {
        using var world = new RouteWorld();
        MakeManager(world);
        (Occludee occludee, MeshRenderer renderer, SceneObject scenery) = MakeOccludee(world, new(x, y, z));
        world.RunFrames(2);

        Assert.Equal(expectedOn, occludee.IsRendered);
        Assert.Equal(expectedOn, renderer.Enabled);
        Assert.Equal(expectedOn, scenery.ActiveSelf);
    }

    [Fact]
    public void TurningAround_SwitchesSceneryOffAndBackOn()
    {
        using var world = new RouteWorld();
        (_, Node player) = MakeManager(world);
        (Occludee occludee, _, SceneObject scenery) = MakeOccludee(world, new(0, 0, 20));
        world.RunFrames(2);
        Assert.True(scenery.ActiveSelf);

        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        world.RunFrames(1);
        Assert.False(occludee.IsRendered);
        Assert.False(scenery.ActiveSelf);

        player.Position = new Vector3(0, 0, 15); // near again, still facing away
        world.RunFrames(1);
        Assert.True(occludee.IsRendered);
        Assert.True(scenery.ActiveSelf);
    }

    [Fact]
    public void OccludeeThatSwitchesItselfOff_LeavesTheList_AndTheEntryInItsPlaceWaitsAFrame()
    {
        using var world = new RouteWorld();
        (OccludeeManager manager, Node player) = MakeManager(world);
        // A billboard listed in its own objects: switching it off takes it out of the sweep.
        SceneObject billboard = world.Dormant("Billboard", new(0, 0, -30));
        var billboardOccludee = billboard.AddComponent<Occludee>();
        billboardOccludee.Set("_gameObjects", new[] { billboard });
        world.Wake(billboard);
        (Occludee shed, MeshRenderer shedRenderer, _) = MakeOccludee(world, new(0, 0, -40), "Shed");
        (Occludee tower, _, _) = MakeOccludee(world, new(0, 0, 40), "Tower");
        Assert.Equal(new[] { billboardOccludee, shed, tower }, manager.Occludees);

        world.RunFrames(1);
        Assert.False(billboard.ActiveSelf);
        Assert.Equal(new[] { shed, tower }, manager.Occludees);
        // The shed slid into the billboard's place while the sweep moved on: still on this frame.
        Assert.True(shed.IsRendered);
        Assert.True(shedRenderer.Enabled);
        world.RunFrames(1);
        Assert.False(shed.IsRendered);
        Assert.False(shedRenderer.Enabled);

        // Nothing of the manager's wakes the billboard again, even facing it.
        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        world.RunFrames(1);
        Assert.False(billboard.ActiveSelf);
        Assert.True(shed.IsRendered);
        Assert.False(tower.IsRendered);

        // Woken by something else, it is swept again, from the end of the list.
        billboard.SetActive(true);
        Assert.Equal(new[] { shed, tower, billboardOccludee }, manager.Occludees);
        world.RunFrames(1);
        Assert.True(billboardOccludee.IsRendered);
    }

    [Fact]
    public void OccludeeInsideSwitchedOffScenery_LeavesTheList_UntilItWakesAgain()
    {
        using var world = new RouteWorld();
        (OccludeeManager manager, Node player) = MakeManager(world);
        SceneObject house = world.Dormant("House", new(0, 0, -30));
        SceneObject room = world.Dormant("Room", new(0, 0, -30));
        room.Node.SetParent(house.Node);
        var houseOccludee = house.AddComponent<Occludee>().Set("_gameObjects", new[] { room });
        var roomOccludee = room.AddComponent<Occludee>();
        world.Wake(house);

        world.RunFrames(1);
        Assert.False(room.ActiveSelf);
        Assert.Equal(new[] { houseOccludee }, manager.Occludees);

        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        world.RunFrames(1);
        Assert.True(room.ActiveSelf);
        Assert.Equal(new[] { houseOccludee, roomOccludee }, manager.Occludees);
        Assert.True(roomOccludee.IsRendered);
    }
}
