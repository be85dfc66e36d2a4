using System.Numerics;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Desktop.Tests;

/// <summary>Scenery and particles in the camera's way, drawn in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneryFadeWindowTests : IDisposable
{
    // FOAMSTRIKE_TEST_SHOTS keeps the screenshots in that folder for a look.
    private static readonly string? _keepShots = Environment.GetEnvironmentVariable("FOAMSTRIKE_TEST_SHOTS");
    private readonly string _directory = _keepShots is { Length: > 0 }
        ? _keepShots
        : Path.Combine(Path.GetTempPath(), "foamstrike-fade-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        if (_keepShots is not { Length: > 0 } && Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private static readonly Rgba _sand = Rgba.FromBytes(240, 218, 170);
    private static readonly Rgba _tomato = Rgba.FromBytes(236, 88, 72);
    private static readonly Rgba _teal = Rgba.FromBytes(40, 170, 170);
    private static readonly Rgba _purple = Rgba.FromBytes(170, 70, 230);
    private static readonly Vector3 _eye = new(0f, 5f, -7f);
    private static readonly Vector3 _focus = new(0f, 1.1f, 0f);
    // A post standing where the focus is, and a wall just in front of it that hides its lower half.
    private static readonly Vector3 _postSize = new(0.8f, 2.4f, 0.8f);
    private static readonly Vector3 _wallCenter = new(0f, 1.0f, -1.6f);
    private static readonly Vector3 _wallSize = new(2.4f, 2f, 0.3f);
    // Two crates a metre from the lens, low in the view (19° under its axis), one either side of
    // the middle: the one on the left may fade, the one on the right shows where such a crate is seen.
    private static readonly Vector3 _fadingCrate = new(-0.2f, 4.207f, -6.296f);
    private static readonly Vector3 _solidCrate = new(0.2f, 4.207f, -6.296f);

    private Camera BuildScene()
    {
        _host.LoadSceneNow(new CodeScene("In the way", (_, scene) =>
        {
            // Made in the scene being built: the host's own CreateObject would put them in the one it replaces.
            Box(scene, "Ground", new Vector3(0f, -0.05f, 0f), new Vector3(200f, 0.1f, 200f), _sand, mayFade: false);
            Box(scene, "Post", new Vector3(0f, _postSize.Y * 0.5f, 0f), _postSize, _tomato, mayFade: false);
            Box(scene, "Wall", _wallCenter, _wallSize, _teal, mayFade: true);
            Box(scene, "FadingCrate", _fadingCrate, new Vector3(0.3f), _teal, mayFade: true);
            Box(scene, "SolidCrate", _solidCrate, new Vector3(0.3f), _teal, mayFade: false);

            // A big confetti square floating a hand's breadth in front of the lens.
            SceneObject confetti = scene.CreateObject("Confetti");
            confetti.Node.Position = _eye + Vector3.Normalize(_focus - _eye) * 0.35f;
            var emitter = confetti.AddComponent<ParticleEmitter>();
            emitter.Shape = ParticleShape.Point;
            emitter.RateOverTime = 0f;
            emitter.StartSpeed = 0f;
            emitter.GravityModifier = 0f;
            emitter.StartLifetime = 100f;
            emitter.StartSize = 0.5f;
            emitter.StartColor = _purple;
            emitter.RenderMode = ParticleRenderMode.Quad;

            SceneObject lens = scene.CreateObject("Camera");
            lens.Node.Position = _eye;
            lens.Node.LookAt(_focus);
            Camera camera = lens.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.FocusPoint = _focus;
        }));
        _host.FindComponent<ParticleEmitter>()!.Emit(1);
        return _host.MainCamera!;
    }

    private static void Box(Scene scene, string name, Vector3 center, Vector3 size, Rgba color, bool mayFade)
    {
        SceneObject box = scene.CreateObject(name);
        box.Node.Position = center;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(size);
        renderer.SharedMaterial = new Material(name, color);
        renderer.MayFade = mayFade;
    }

    private Screenshot Shoot(string name, out long steadyBytes, out int faded)
    {
        string path = Path.Combine(_directory, name + ".png");
        var allocated = new long[30];
        int frame = 0, lastFaded = -1;
        var window = new DesktopWindow();
        ExitCode exit = window.Run(_host, new WindowOptions
        {
            Width = 720,
            Height = 1280,
            MaxFrames = 30,
            FixedFrameTime = 1f / 60f,
            ScreenshotPath = path,
            VSync = false,
            BeforeFrame = _ =>
            {
                allocated[Math.Min(frame++, allocated.Length - 1)] = GC.GetAllocatedBytesForCurrentThread();
                if (frame > 1)
                {
                    lastFaded = window.Renderer!.LastFaded;
                }
            },
        });
        Assert.Equal(ExitCode.Ok, exit);
        steadyBytes = allocated[28] - allocated[10];
        faded = lastFaded;
        return Screenshot.Load(path);
    }

    // Screen pixel of a world point, from the top left.
    private (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, $"{world} is behind the camera");
        return ((int)MathF.Round(screen.X), (int)MathF.Round(_host.Screen.Height - screen.Y));
    }

    private static (float R, float G, float B) Seen(Screenshot shot, (int X, int Y) pixel) => shot.Average(pixel.X, pixel.Y, 3);

    [WindowFact]
    public void SceneryInTheWay_FadesToAGhost_AndWhatSitsAtTheLensIsNotDrawn()
    {
        // One window for all of it: every window opened under Xvfb is a small chance of a failed start.
        Camera camera = BuildScene();
        (int X, int Y) foot = Pixel(camera, new Vector3(0f, 0.45f, -_postSize.Z * 0.5f));
        (int X, int Y) top = Pixel(camera, new Vector3(0f, 2.1f, -_postSize.Z * 0.5f));
        (int X, int Y) fadingCrate = Pixel(camera, _fadingCrate), solidCrate = Pixel(camera, _solidCrate);
        Screenshot faded = Shoot("faded", out long steadyBytes, out int fadedCount);

        // The post's foot, behind the wall: the red post through a teal haze (a solid wall would be
        // teal, a wall not drawn would leave the post's own red, as its top above the wall shows).
        (float R, float G, float B) ghost = Seen(faded, foot), clear = Seen(faded, top);
        Assert.True(ghost.R > ghost.G + 30f, $"through the faded wall the post reads ({ghost.R:F0},{ghost.G:F0},{ghost.B:F0})");
        Assert.True(ghost.G > clear.G + 10f, $"the faded wall leaves no tint: ({ghost.R:F0},{ghost.G:F0},{ghost.B:F0}) against ({clear.R:F0},{clear.G:F0},{clear.B:F0})");

        // At the lens: the crate that may not fade is there, the one that may is gone (the ground shows).
        (float R, float G, float B) kept = Seen(faded, solidCrate), gone = Seen(faded, fadingCrate);
        Assert.True(kept.G > kept.R + 20f, $"the solid crate at the lens reads ({kept.R:F0},{kept.G:F0},{kept.B:F0})");
        Assert.True(gone.R > gone.G && gone.G > gone.B, $"where the fading crate was: ({gone.R:F0},{gone.G:F0},{gone.B:F0}), not the ground");
        Assert.Equal(2, fadedCount);

        // The confetti square at the lens would cover the middle of the view; it has shrunk away.
        (float R, float G, float B) middle = faded.Average(360, 640, 4);
        Assert.False(middle.B > middle.G + 60f && middle.R > middle.G + 40f, $"the middle of the view is the confetti's purple ({middle.R:F0},{middle.G:F0},{middle.B:F0})");
        Assert.Equal(0, steadyBytes);
    }
}
