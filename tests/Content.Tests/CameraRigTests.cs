using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;
using Foamstrike.Flow;

namespace Foamstrike.Content.Tests;

public class CameraRigTests
{
    [Fact]
    public void Defeat_ShakesTheCameraThenLiftsIt()
    {
        using var world = new ContentWorld();
        world.Host.LoadSceneNow(1);
        world.RunFrames(5);
        Camera camera = world.Host.MainCamera!;
        Node rig = camera.Node.Parent!.Parent!;
        Vector3 LocalOffset() => rig.InverseTransformPoint(camera.Node.Position);
        Vector3 rest = LocalOffset();

        world.Host.FindComponent<Player>()!.Die();

        // 0 s defeat · shaking for about half a second, sideways · then rising for 1.6 s, up and back
        float sideways = 0f;
        for (int frame = 0; frame < 24; frame++)
        {
            world.RunFrames(1);
            sideways = MathF.Max(sideways, MathF.Abs(LocalOffset().X - rest.X));
        }
        world.RunSeconds(2.5f);
        Vector3 risen = LocalOffset();

        Assert.True(sideways > 0.05f, $"the camera should shake, moved {sideways} m sideways");
        Assert.True(risen.Y > rest.Y + 2f, $"the camera should rise, from {rest.Y} to {risen.Y}");
        Assert.True(world.Host.FailureCount == 0);
    }
}
