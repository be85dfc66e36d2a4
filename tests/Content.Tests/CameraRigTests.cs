/*
 * Loads scene 1 in a content world, lets it settle for five frames, then steps it by frames or
 * seconds to check the camera. One test compares the focus point with the player at rest and while
 * running; the other kills the player and measures how the camera moves within its rig.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Rendering;
using Foamstrike.Flow;

namespace Foamstrike.Content.Tests;

public class CameraRigTests
{
    [Fact]
    public void Camera_IsFocusedOnTheHerosChest_WhereverHeRuns()
    {
        using var world = new ContentWorld();
        world.Host.LoadSceneNow(1);
        world.RunFrames(5);
        Camera camera = world.Host.MainCamera!;
        Player player = world.Host.FindComponent<Player>()!;
        // Exact equality, with no tolerance: the focus must be the player's current position plus
        // 1.1 up, not an eased value.
        Assert.Equal(player.Node.Position + new Vector3(0f, 1.1f, 0f), camera.FocusPoint);

        // Under way the rig eases after him; the focus stays on him, not on the rig.
        var middle = new Vector2(world.Host.Screen.Width / 2f, world.Host.Screen.Height / 2f);
        // A press held for two frames in the middle of the screen starts the run.
        world.Host.Pointer.Enqueue(PointerEventKind.Down, middle);
        world.RunFrames(2);
        world.Host.Pointer.Enqueue(PointerEventKind.Up, middle);
        Vector3 start = player.Node.Position;
        world.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(start, player.Node.Position) > 3f, "he did not start running");
        // The rig is the camera's grandparent. Proving that it lags keeps the next check
        // meaningful: with no gap, a focus tied to the rig would pass as well.
        Assert.True(Vector3.Distance(camera.Node.Parent!.Parent!.Position, player.Node.Position) > 0.05f, "the rig does not trail him");
        Assert.Equal(player.Node.Position + new Vector3(0f, 1.1f, 0f), camera.FocusPoint);
    }

    [Fact]
    public void Defeat_ShakesTheCameraThenLiftsIt()
    {
        using var world = new ContentWorld();
        world.Host.LoadSceneNow(1);
        world.RunFrames(5);
        Camera camera = world.Host.MainCamera!;
        Node rig = camera.Node.Parent!.Parent!;
        // Measured in the rig's own space, so movement of the rig itself does not count as shake
        // or lift.
        Vector3 LocalOffset() => rig.InverseTransformPoint(camera.Node.Position);
        Vector3 rest = LocalOffset();

        world.Host.FindComponent<Player>()!.Die();

        // 0 s defeat · shaking for about half a second, sideways · then rising for 1.6 s, up and back
        float sideways = 0f;
        // The largest distance over the frames is kept, because a shake swings to both sides and
        // any single frame may fall near the rest position.
        for (int frame = 0; frame < 24; frame++)
        {
            world.RunFrames(1);
            sideways = MathF.Max(sideways, MathF.Abs(LocalOffset().X - rest.X));
        }
        // Longer than the 1.6 s rise, so the offset is read after the lift has ended.
        world.RunSeconds(2.5f);
        Vector3 risen = LocalOffset();

        Assert.True(sideways > 0.05f, $"the camera should shake, moved {sideways} m sideways");
        Assert.True(risen.Y > rest.Y + 2f, $"the camera should rise, from {rest.Y} to {risen.Y}");
        Assert.True(world.Host.FailureCount == 0);
    }
}
