/*
 * Checks that the camera rig stays on its target during the run and eases to a finish framing
 * after a victory. The victory is raised through the shared EventsManager instance, so the helper
 * wakes one along with the target and the rig.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Flow;
using Foamstrike.Route;

namespace Foamstrike.Game.Tests.Route;

public class FollowCameraTests
{
    /// <summary>
    /// The target stands away from the origin, so a rig that never moved would be noticed.
    /// </summary>
    private static (FollowCamera Rig, Node Target) Rig(RouteWorld world)
    {
        SceneObject events = world.Dormant("Events");
        events.AddComponent<EventsManager>();
        SceneObject target = world.Dormant("Hero", new Vector3(3, 0, 5));
        SceneObject rigObject = world.Dormant("Rig");
        var rig = rigObject.AddComponent<FollowCamera>().Set("_target", target.Node);
        world.Wake(events, target, rigObject);
        world.RunFrames(1);
        return (rig, target.Node);
    }

    [Fact]
    public void WhileHeRuns_TheRigStandsOnHim_AfterAWin_ItEasesToTheFinishFrame_EvenWithTheClockStopped()
    {
        using var world = new RouteWorld();
        (FollowCamera rig, Node hero) = Rig(world);
        world.RunFrames(30);
        Assert.Equal(hero.Position, rig.Node.Position);
        Assert.Equal(0f, rig.FinishWeight);

        EventsManager.Instance!.EnableVictory();
        // A menu may stop the game's clock; the framing eases in real time.
        world.Host.Time.TimeScale = 0f;
        world.RunFrames(1);
        float early = rig.FinishWeight;
        Assert.InRange(early, 0.001f, 0.1f);
        // Five seconds at 60 frames each, run with the time scale at zero, so an ease on game time
        // would stay where it was.
        world.RunFrames(60 * 5);
        Assert.True(rig.FinishWeight > 0.99f, $"weight {rig.FinishWeight}");

        // Back by 1.8 m and down by 1.8 m from him, along his heading (+Z), tipped 18 degrees down.
        Assert.True(Vector3.Distance(hero.Position + new Vector3(0, -1.8f, -1.8f), rig.Node.Position) < 0.02f, $"{rig.Node.Position}");
        // Forward has length 1, so its downward part is the sine of the pitch: 0.309 gives 18
        // degrees.
        float pitch = MathF.Asin(-rig.Node.Forward.Y) * 180f / MathF.PI;
        Assert.Equal(18f, pitch, 0);
    }
}
