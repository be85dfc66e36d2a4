/*
 * Drives one barrel trap in a small code-built scene and checks what PlayerView lists for it:
 * nothing at first, one contour after AppearCoutour, and none once the barrel is built. Each stage
 * runs frames, then calls Refresh, and only then reads Contours.
 */
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting.Bot;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Tests;

public sealed class PlayerViewContourTests
{
    [Fact]
    public void Contours_ShowOnceTheirTrapIsOut_WhereTheStructureIsOnScreen_AndLeaveWhenItIsWhole()
    {
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Seed = 1 });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        host.LoadSceneNow(new CodeScene("Traps", (h, scene) =>
        {
            scene.CreateObject("Events").AddComponent<EventsManager>();
            SceneObject eye = scene.CreateObject("Camera");
            eye.Node.Position = new Vector3(0, 3, -6);
            eye.AddComponent<Camera>();
            h.Instantiate(h.Prefabs.GetTemplate(h, Prefabs.Barrel)!, new Vector3(0, 0, 6), Quaternion.Identity);
        }));
        var view = new PlayerView(host);
        host.RunFrames(2, 1f / 60f);
        view.Refresh();
        Assert.Empty(view.Contours);

        BarrelTrap barrel = host.FindComponent<BarrelTrap>(includeInactive: true)!;
        barrel.AppearCoutour();
        host.RunFrames(1, 1f / 60f);
        view.Refresh();

        SeenContour seen = Assert.Single(view.Contours);
        Assert.Same(barrel.Buildable, seen.Structure);
        // The expected spot is the projection of a point 0.6 above the barrel's origin at (0, 0,
        // 6). Only X and Y are compared, and the distance must stay under 2 screen units.
        Vector3 middle = host.MainCamera!.WorldToScreenPoint(new Vector3(0, 0.6f, 6));
        Assert.True(Vector2.Distance(new Vector2(middle.X, middle.Y), seen.ScreenPoint) < 2f, $"seen at {seen.ScreenPoint}, middle {middle}");

        // 25 hits of 0.5 hand the contact handler 12.5 in total; the 90 frames that follow give
        // the barrel 1.5 seconds of game time before IsBuilt is read.
        for (int i = 0; i < 25; i++)
        {
            barrel.SceneObject.GetComponent<BuildableContactHandler>()!.RegisterHit(0.5f);
        }
        host.RunFrames(90, 1f / 60f);
        view.Refresh();
        Assert.True(barrel.Buildable!.IsBuilt);
        Assert.Empty(view.Contours);
    }
}
