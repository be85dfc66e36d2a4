using System.Numerics;
using Foamstrike.Content;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Storage;
using Xunit.Abstractions;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// Level one's start, headless, with the fade the renderer uses: the beach umbrella the hero runs
/// past drops out of the view as the camera comes up behind it.
/// </summary>
public sealed class SceneryFadeLevelTests
{
    private readonly ITestOutputHelper _output;

    public SceneryFadeLevelTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void TheUmbrellaTheHeroRunsPast_IsGone_OnceItsCanopyIsWellNearerThanHim()
    {
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Seed = 1 });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        host.LoadSceneNow(0);
        var fade = new SceneryFade();
        var centre = new Vector2(360f, 640f);
        MeshRenderer? umbrella = null;
        int gone = 0, passed = 0;
        for (int frame = 1; frame <= 6 * 60; frame++)
        {
            if (frame == 20)
            {
                host.Pointer.Enqueue(PointerEventKind.Down, centre);
            }
            else if (frame == 22)
            {
                host.Pointer.Enqueue(PointerEventKind.Up, centre);
            }
            host.RunFrame(1f / 60f);
            Camera camera = host.MainCamera!;
            Vector3 eye = camera.Node.Position, forward = camera.Node.Forward;
            fade.BeginFrame(eye, forward, camera.FocusPoint, host.Time.UnscaledDeltaTime, frame);
            // The first umbrella on the route: the one ahead of the hero as the level opens.
            umbrella ??= host.Renderers.MeshRenderers.FirstOrDefault(r => r.MayFade && r.Node.Parent?.SceneObject.Name.StartsWith("Umbrella") == true);
            if (umbrella is null || camera.FocusPoint is not { } focus)
            {
                continue;
            }
            Mesh mesh = umbrella.Mesh!;
            Matrix4x4 world = umbrella.Node.LocalToWorld;
            float opacity = fade.Opacity(umbrella, mesh, world);
            // How far in front of the hero its farthest point is, along the view.
            float farthest = float.MinValue;
            foreach (Vector3 v in mesh.Vertices)
            {
                farthest = MathF.Max(farthest, Vector3.Dot(Vector3.Transform(v, world) - eye, forward));
            }
            float inFront = Vector3.Dot(focus - eye, forward) - farthest;
            if (inFront > 0f)
            {
                passed++;
            }
            // A couple of metres nearer than him it sits at the frame's bottom edge: it should be gone.
            if (inFront >= 2.2f)
            {
                gone++;
                Assert.True(opacity <= 0.02f, $"frame {frame}: the umbrella is {inFront:F2} m nearer than the hero and drawn at {opacity:F2}");
            }
        }
        _output.WriteLine($"frames with the umbrella nearer than the hero: {passed}, of them well nearer: {gone}");
        Assert.True(umbrella is not null, "level one should open with an umbrella ahead");
        Assert.True(gone > 20, $"the hero should run well past the umbrella in six seconds: {gone} frames");
    }
}
