/*
 * Renders small code-built scenes through a real desktop window and judges the result by colours
 * sampled from the saved PNG. A test first builds its scene on the shared host, which hands back
 * the camera, then runs a window for a fixed number of frames, and only then loads the screenshot.
 * World points are projected through that same camera to find which pixels to read, so scene,
 * camera and screenshot must belong together. Checks compare colours with margins instead of exact
 * values, which leaves room for lighting. Callbacks before the frames also gather allocation and
 * shadow figures while the window is still running.
 */
using System.Numerics;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Desktop.Tests;

/// <summary>Opens the real window under a display, renders a small lit scene and reads its screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererWindowTests : IDisposable
{
    private static readonly Vector3 _boxSize = new(1.2f, 1.2f, 1.2f);
    /// <summary>
    /// With a radius of 0.4 the ball's lowest point is at y = 0.7, clear of the ground, so the spot
    /// right below it can be sampled for its shadow.
    /// </summary>
    private static readonly Vector3 _ballCenter = new(-2.2f, 1.1f, 1.0f);
    private const float _ballRadius = 0.4f;

    // FOAMSTRIKE_TEST_SHOTS keeps the screenshots in that folder for a look.
    private static readonly string? _keepShots = Environment.GetEnvironmentVariable("FOAMSTRIKE_TEST_SHOTS");
    /// <summary>
    /// Without a folder to keep, the path holds a fresh GUID, so test instances do not share or
    /// overwrite each other's screenshots.
    /// </summary>
    private readonly string _directory = _keepShots is { Length: > 0 }
        ? _keepShots
        : Path.Combine(Path.GetTempPath(), "foamstrike-window-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // Repeats the condition that chose the directory: only the generated temporary folder is
        // deleted, never one named by the environment variable. The existence check covers a test
        // that failed before saving a screenshot.
        if (_keepShots is not { Length: > 0 } && Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private static readonly Rgba _tomato = Rgba.FromBytes(236, 88, 72);
    private static readonly Rgba _sand = Rgba.FromBytes(240, 218, 170);
    private static readonly Rgba _purple = Rgba.FromBytes(170, 70, 230);
    private static readonly Rgba _sunflower = Rgba.FromBytes(250, 200, 40);
    private static readonly Vector3 _markerPosition = new(1.6f, 2.2f, 0.2f);
    private static readonly Vector3 _chunkPosition = new(-1.0f, 2.4f, -0.6f);
    /// <summary>
    /// Both emitters are set inside the scene callback of BuildScene and are null until it has run.
    /// </summary>
    private ParticleEmitter? _marker;
    private ParticleEmitter? _chunk;

    // Sand ground and the tomato box standing on it at the origin, shared by the scenes below.
    private static void AddGroundAndBox(GameHost host)
    {
        SceneObject ground = host.CreateObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshBuilder.Plane(400f, 400f);
        groundRenderer.SharedMaterial = new Material("Sand", _sand);

        SceneObject box = host.CreateObject("Box");
        // Raised by half its height, 0.6, so the bottom face lies on the ground plane at y = 0.
        box.Node.Position = new Vector3(0f, _boxSize.Y * 0.5f, 0f);
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = MeshBuilder.Box(_boxSize);
        boxRenderer.SharedMaterial = new Material("Tomato", _tomato);
        // Only casters with this flag set are meant to get a blob; the ground leaves it unset,
        // which is why the shadow scene expects a blob count of exactly 1.
        boxRenderer.CastsBlobShadow = true;
    }

    private Camera BuildScene()
    {
        // The callback has to finish before this call returns, because the main camera and both
        // still emitters are used straight afterwards.
        _host.LoadSceneNow(new CodeScene("Lit box", (host, _) =>
        {
            AddGroundAndBox(host);

            SceneObject ball = host.CreateObject("Ball");
            ball.Node.Position = _ballCenter;
            var ballRenderer = ball.AddComponent<MeshRenderer>();
            ballRenderer.Mesh = MeshBuilder.Sphere(_ballRadius, 8, 16);
            ballRenderer.SharedMaterial = new Material("Teal", Rgba.FromBytes(40, 180, 170)) { Shininess = 24f };
            ballRenderer.CastsBlobShadow = true;

            SceneObject glow = host.CreateObject("Glow");
            glow.Node.Position = new Vector3(2.2f, 0.5f, 1.5f);
            var glowRenderer = glow.AddComponent<MeshRenderer>();
            glowRenderer.Mesh = MeshBuilder.RoundedBox(new Vector3(1f, 1f, 1f), 0.25f, 3);
            glowRenderer.SharedMaterial = new Material("Outline", new Rgba(1f, 0.9f, 0.3f, 0.5f)) { Transparent = true, Unlit = true };
            glowRenderer.SharedMaterial.SetColor(Material.EmissionProperty, new Rgba(0.3f, 0.25f, 0f));

            // Still particles at known points: one sphere impostor, one tumbling chunk.
            _marker = StillEmitter(host, "Marker", _markerPosition, _purple, ParticleRenderMode.SphereImpostor);
            _chunk = StillEmitter(host, "Chunk", _chunkPosition, _sunflower, ParticleRenderMode.CubeChunk);

            // A foam spray and a confetti burst for the picture.
            SceneObject spray = host.CreateObject("Spray");
            // No assertion samples the spray or the confetti, but both keep emitting during the
            // run, so the zero-allocation check covers live particle spawning too. In 30 frames of
            // 1/60 s, half a second, their rates come to about 120 foam and 60 confetti particles.
            spray.Node.Position = new Vector3(-1.2f, 0.3f, 3.5f);
            spray.Node.LookAt(spray.Node.Position + new Vector3(0.3f, 1f, -0.4f));
            var foam = spray.AddComponent<ParticleEmitter>();
            foam.Shape = ParticleShape.Cone(18f, 0.1f);
            foam.RateOverTime = 240f;
            foam.StartSpeedRange = new FloatRange(3.5f, 5f);
            foam.StartSizeRange = new FloatRange(0.1f, 0.22f);
            foam.StartLifetime = 1.2f;
            foam.GravityModifier = 1f;
            foam.StartColor = new Rgba(0.95f, 0.97f, 1f);

            SceneObject party = host.CreateObject("Confetti");
            party.Node.Position = new Vector3(1.4f, 2.6f, 3f);
            var confetti = party.AddComponent<ParticleEmitter>();
            confetti.Shape = ParticleShape.Sphere(0.8f);
            confetti.RenderMode = ParticleRenderMode.Quad;
            confetti.RateOverTime = 120f;
            confetti.StartSpeed = 0.6f;
            confetti.StartSize = 0.14f;
            confetti.StartLifetime = 3f;
            confetti.GravityModifier = 0.05f;
            confetti.RandomRotation = true;
            confetti.SpinSpeedRange = new FloatRange(90f, 360f);
            confetti.StartColors = [_tomato, _sunflower, Rgba.FromBytes(60, 190, 180), Rgba.FromBytes(150, 110, 230)];

            SceneObject eye = host.CreateObject("Camera");
            // From +x, above and -z, the camera sees the box's top, +x and -z faces, the three
            // that the lit test samples. Moving it to another side would hide some of them.
            eye.Node.Position = new Vector3(2.4f, 4.6f, -6.8f);
            eye.Node.LookAt(new Vector3(0f, 0.6f, 0.6f));
            eye.AddComponent<Camera>().FieldOfView = 60f;
        }));
        Camera? camera = _host.MainCamera;
        Assert.NotNull(camera);
        // Both emitters have a rate of zero, so without these calls there would be nothing at the
        // marker and chunk positions to sample.
        _marker!.Emit(1);
        _chunk!.Emit(1);
        return camera!;
    }

    /// <summary>
    /// Makes an emitter whose particles stay where they are born: a point shape, no speed and no
    /// gravity. The lifetime of 100 s far outlasts the half-second run, so a particle emitted
    /// before it is still there in the screenshot.
    /// </summary>
    private static ParticleEmitter StillEmitter(GameHost host, string name, Vector3 position, Rgba color, ParticleRenderMode mode)
    {
        SceneObject obj = host.CreateObject(name);
        obj.Node.Position = position;
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Shape = ParticleShape.Point;
        emitter.RateOverTime = 0f;
        emitter.StartSpeed = 0f;
        emitter.GravityModifier = 0f;
        emitter.StartLifetime = 100f;
        emitter.StartSize = 0.6f;
        emitter.StartColor = color;
        emitter.RenderMode = mode;
        return emitter;
    }

    /// <summary>
    /// Projects a world point to a column and row of the full-size game view, failing the test if
    /// the point is behind the camera, where a projection means nothing. With a height of 1280, a
    /// screen Y of 1000 becomes row 280.
    /// </summary>
    private (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, $"{world} is behind the camera");
        // Screen points have the origin at the bottom left; PNG rows run from the top.
        return ((int)MathF.Round(screen.X), (int)MathF.Round(_host.Screen.Height - screen.Y));
    }

    /// <summary>
    /// Checks one 30-frame run from several sides: frame counts, steady-state allocation, face
    /// shading, blob shadows, particle colours and the sky.
    /// </summary>
    [WindowFact]
    public void LitScene_ShowsShadedFacesShadowsAndTheBoxColour()
    {
        // A missing display fails the test with its reason instead of letting it pass without
        // drawing.
        Assert.True(DesktopWindow.DisplayAvailable(out string reason), $"the window test needs a display: {reason}");
        Camera camera = BuildScene();
        string path = Path.Combine(_directory, "shots", "lit-box.png");
        var window = new DesktopWindow();
        // One slot per frame, filled with the thread's running total just before that frame. The
        // difference between slots 28 and 10 therefore spans 18 whole frames, after the first ten
        // have had time to warm up. The index is clamped so that an extra callback would land in
        // the last slot instead of throwing.
        var allocated = new long[30];
        int frame = 0;

        ExitCode exit = window.Run(_host, new WindowOptions
        {
            Width = 720,
            Height = 1280,
            MaxFrames = 30,
            FixedFrameTime = 1f / 60f,
            ScreenshotPath = path,
            VSync = false,
            BeforeFrame = _ => allocated[Math.Min(frame++, allocated.Length - 1)] = GC.GetAllocatedBytesForCurrentThread(),
        });

        Assert.Equal(ExitCode.Ok, exit);
        Assert.Equal(30, window.FramesDrawn);
        // Once warm (meshes uploaded, caches filled), a whole frame of input, update and drawing allocates nothing.
        Assert.Equal(0, allocated[28] - allocated[10]);
        Assert.Equal(30, _host.Time.FrameCount);
        Screenshot shot = Screenshot.Load(path);
        Assert.Equal((720, 1280), (shot.Width, shot.Height));

        // h holds the half extents, 0.6 each, and c the box centre at (0, 0.6, 0), so c plus one
        // half extent along an axis is the middle of a face.
        Vector3 h = _boxSize * 0.5f, c = new(0f, h.Y, 0f);
        var faces = new[]
        {
            shot.Average(Pixel(camera, c + new Vector3(0f, h.Y, 0f)).X, Pixel(camera, c + new Vector3(0f, h.Y, 0f)).Y),
            shot.Average(Pixel(camera, c + new Vector3(h.X, 0f, 0f)).X, Pixel(camera, c + new Vector3(h.X, 0f, 0f)).Y),
            shot.Average(Pixel(camera, c + new Vector3(0f, 0f, -h.Z)).X, Pixel(camera, c + new Vector3(0f, 0f, -h.Z)).Y),
        };
        foreach ((float r, float g, float b) in faces)
        {
            // Tomato red whatever the light: red leads clearly.
            Assert.True(r > g + 40f && r > b + 40f, $"box face reads ({r:F0},{g:F0},{b:F0}), not the box's red");
        }
        // The three faces point along different axes and should catch different amounts of light.
        // Flat, unshaded drawing would pass the red check above but give equal luminances here.
        float[] shades = [Screenshot.Luminance(faces[0]), Screenshot.Luminance(faces[1]), Screenshot.Luminance(faces[2])];
        for (int i = 0; i < 3; i++)
        {
            // Starting at i + 1 compares the pairs 0-1, 0-2 and 1-2 once each and never a face
            // with itself.
            for (int j = i + 1; j < 3; j++)
            {
                Assert.True(MathF.Abs(shades[i] - shades[j]) > 6f, $"faces {i} and {j} share one shade: {string.Join(", ", shades)}");
            }
        }

        // Ground just in front of the box (inside its soft shadow) against ground well beside it.
        (int X, int Y) shadowed = Pixel(camera, new Vector3(0f, 0f, -h.Z - 0.12f));
        (int X, int Y) open = Pixel(camera, new Vector3(0f, 0f, -h.Z - 1.6f));
        // The two points lie at z = -0.72 and z = -2.2, on the same sand material, so a difference
        // in luminance comes from shadow and not from colour.
        float inShadow = Screenshot.Luminance(shot.Average(shadowed.X, shadowed.Y));
        float beside = Screenshot.Luminance(shot.Average(open.X, open.Y));
        Assert.True(inShadow < beside - 8f, $"ground by the box {inShadow:F0} is not darker than beside it {beside:F0}");

        // The floating ball throws its shadow on the ground right below it.
        (int X, int Y) below = Pixel(camera, new Vector3(_ballCenter.X, 0f, _ballCenter.Z));
        (int X, int Y) aside = Pixel(camera, new Vector3(_ballCenter.X - 1.5f, 0f, _ballCenter.Z));
        float under = Screenshot.Luminance(shot.Average(below.X, below.Y));
        float next = Screenshot.Luminance(shot.Average(aside.X, aside.Y));
        Assert.True(under < next - 15f, $"ground under the ball {under:F0} is not darker than beside it {next:F0}");

        // Particles where they float: the impostor in its colour, the chunk in its own.
        (int X, int Y) marker = Pixel(camera, _markerPosition);
        (float R, float G, float B) purple = shot.Average(marker.X, marker.Y);
        // The unlit purple has red 100 and blue 160 above green; the margins of 40 and 60 allow
        // for shading while still ruling out sand or sky behind it.
        Assert.True(purple.R > purple.G + 40f && purple.B > purple.G + 60f, $"impostor reads ({purple.R:F0},{purple.G:F0},{purple.B:F0})");
        (int X, int Y) chunk = Pixel(camera, _chunkPosition);
        (float R, float G, float B) yellow = shot.Average(chunk.X, chunk.Y, 1);
        Assert.True(yellow.R > yellow.B + 60f && yellow.G > yellow.B + 40f, $"chunk reads ({yellow.R:F0},{yellow.G:F0},{yellow.B:F0})");
        // Run has returned by now, so renderer statistics can only be read from a callback during
        // the run, as RunShadowScene does.
        Assert.True(window.Renderer is null, "the renderer is released with the window");

        // The sky above the horizon is a gradient: deeper blue at the top than lower down.
        (float R, float G, float B) zenith = shot.Average(360, 4), lower = shot.Average(360, 150);
        // Row 4 is close to the top edge and row 150 further down, both in the middle column of
        // the 720-wide picture.
        Assert.True(zenith.B > zenith.R + 30f, $"top of the sky ({zenith.R:F0},{zenith.G:F0},{zenith.B:F0}) is not blue");
        Assert.True(Screenshot.Luminance(zenith) < Screenshot.Luminance(lower), "the sky does not lighten towards the horizon");
    }

    // A box on open ground seen from the side its shadow falls to (the sun shines from +x, up, -z).
    private Camera BuildShadowScene()
    {
        _host.LoadSceneNow(new CodeScene("Shadow box", (host, _) =>
        {
            AddGroundAndBox(host);

            SceneObject eye = host.CreateObject("Camera");
            // This scene has no ball and no particles: the box is the only shadow caster and
            // nothing moves, so two runs differ only in their shadow mode.
            eye.Node.Position = new Vector3(-3.5f, 4.5f, 6f);
            eye.Node.LookAt(new Vector3(0f, 0.3f, 0f));
            eye.AddComponent<Camera>().FieldOfView = 60f;
        }));
        Assert.NotNull(_host.MainCamera);
        return _host.MainCamera!;
    }

    /// <summary>
    /// Runs the scene already loaded on the host in a new window with the given shadow mode, checks
    /// which technique was used, and returns the picture. The mode is part of the file name, so a
    /// second run does not overwrite the first.
    /// </summary>
    private Screenshot RunShadowScene(ShadowMode mode, out long steadyBytes)
    {
        string path = Path.Combine(_directory, "shots", $"shadow-{mode}.png");
        var allocated = new long[30];
        int frame = 0;
        // Null and -1 are values no drawn frame should report, so the assertions after the run
        // fail if the callback never read the renderer.
        bool? usedMap = null;
        int blobs = -1;
        var window = new DesktopWindow();
        ExitCode exit = window.Run(_host, new WindowOptions
        {
            Width = 720,
            Height = 1280,
            MaxFrames = 30,
            FixedFrameTime = 1f / 60f,
            ScreenshotPath = path,
            VSync = false,
            Shadows = mode,
            BeforeFrame = _ =>
            {
                allocated[Math.Min(frame++, allocated.Length - 1)] = GC.GetAllocatedBytesForCurrentThread();
                // The counter has already been raised, so this skips the first callback, before
                // which no frame was drawn. Later ones read the figures of the preceding frame,
                // and the last reading wins.
                if (frame > 1)
                {
                    usedMap = window.Renderer!.LastUsedShadowMap;
                    blobs = window.Renderer.LastShadowCount;
                }
            },
        });
        Assert.Equal(ExitCode.Ok, exit);
        // Either the map or the blobs, never both.
        Assert.Equal(mode == ShadowMode.Map, usedMap);
        Assert.Equal(mode == ShadowMode.Map ? 0 : 1, blobs);
        steadyBytes = allocated[28] - allocated[10];
        return Screenshot.Load(path);
    }

    [WindowFact]
    public void ShadowMap_DarkensTheGroundBehindTheBox_AndLeavesLitSurfacesAsTheyWere()
    {
        Assert.True(DesktopWindow.DisplayAvailable(out string reason), $"the window test needs a display: {reason}");
        Camera camera = BuildShadowScene();
        // Both runs use the same host, scene and camera, so a world point maps to the same pixel
        // in both pictures and they can be compared directly.
        Screenshot blob = RunShadowScene(ShadowMode.Blob, out _);
        Screenshot map = RunShadowScene(ShadowMode.Map, out long steadyBytes);
        Assert.Equal(0, steadyBytes);

        float Shade(Screenshot shot, Vector3 world)
        {
            (int x, int y) = Pixel(camera, world);
            return Screenshot.Luminance(shot.Average(x, y));
        }

        // Past the blob's reach but inside the box's cast shadow, away from the sun.
        var behind = new Vector3(-1.0f, 0f, 0.6f);
        // One metre clear of the box in both x and z, on the side of +x that the sun comes from.
        var open = new Vector3(1.6f, 0f, 1.6f);
        var top = new Vector3(0.1f, _boxSize.Y, 0.1f);
        float shadowed = Shade(map, behind), lit = Shade(map, open);
        Assert.True(shadowed < lit - 40f, $"ground behind the box {shadowed:F0} is not clearly darker than open ground {lit:F0}");
        // Compares the same ground point across the two pictures, which shows that the darkness
        // comes from the map and not from the sand or the view.
        Assert.True(shadowed < Shade(blob, behind) - 30f, $"the shadow map darkens {shadowed:F0} no more than the blob {Shade(blob, behind):F0}");
        // Sunlit surfaces do not shadow themselves (no acne): open ground and the box's top read the same either way.
        Assert.True(MathF.Abs(lit - Shade(blob, open)) < 3f, $"open ground {lit:F0} with the map, {Shade(blob, open):F0} without");
        Assert.True(MathF.Abs(Shade(map, top) - Shade(blob, top)) < 3f, $"box top {Shade(map, top):F0} with the map, {Shade(blob, top):F0} without");
    }

    /// <summary>
    /// Runs a landscape window around the portrait game view and checks that the picture is scaled,
    /// centred and saved at the window's size.
    /// </summary>
    [WindowFact]
    public void Window_SmallerThanTheGameView_LetterboxesAndStillSavesTheFrame()
    {
        Assert.True(DesktopWindow.DisplayAvailable(out string reason), $"the window test needs a display: {reason}");
        Camera camera = BuildScene();
        string path = Path.Combine(_directory, "wide.png");
        int frames = 0;

        ExitCode exit = new DesktopWindow().Run(_host, new WindowOptions
        {
            Width = 640,
            Height = 480,
            MaxFrames = 5,
            FixedFrameTime = 1f / 60f,
            ScreenshotPath = path,
            VSync = false,
            BeforeFrame = _ => frames++,
        });

        Assert.Equal(ExitCode.Ok, exit);
        Assert.Equal(5, frames);
        Screenshot shot = Screenshot.Load(path);
        // The file has the window's size, not the game view's, so pixels from the projection have
        // to be rescaled before sampling.
        Assert.Equal((640, 480), (shot.Width, shot.Height));
        // 720x1280 fits 480 high at 0.375: 270 wide, centred, bars at the sides.
        Assert.True(Screenshot.Luminance(shot.Average(40, 240)) < 50f, "no letterbox bar at the left");
        (int x, int y) = Pixel(camera, new Vector3(0f, 1.2f, 0f));
        (float r, float g, float b) = shot.Average((int)(185 + x * 0.375f), (int)(y * 0.375f), 1);
        // The sampled point is the middle of the box's top face. The left bar is (640 - 270) / 2 =
        // 185 pixels wide, so game column 360 lands at 185 + 135 = 320, the window's centre. Wrong
        // scaling or centring would move the sample off the red box.
        Assert.True(r > g + 40f && r > b + 40f, $"box top at its letterboxed place reads ({r:F0},{g:F0},{b:F0})");
    }
}
