/*
 * Draws two particles of the same size and colour side by side in a real window, one with no self
 * light and one with the foam's, and compares their brightness in the screenshot. Both are emitted
 * once by hand before the window runs, and the scene's camera then turns world points on each ball
 * into picture positions. Since SelfLight is the only setting that differs, a gap in brightness
 * comes from it.
 */
using System.Numerics;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Desktop.Tests;

/// <summary>Foam spheres read white on their shaded side too, while a plain sphere impostor stays shaded.</summary>
[Collection(WindowCollection.Name)]
public sealed class FoamParticleWindowTests : IDisposable
{
    private static readonly Rgba _foam = Rgba.FromBytes(246, 250, 255);
    private static readonly Vector3 _plainAt = new(-0.8f, 1.5f, 0f);
    private static readonly Vector3 _foamAt = new(0.8f, 1.5f, 0f);
    /// <summary>
    /// The test samples 0.3 of this above or below a ball's centre, 0.36 units.
    /// </summary>
    private const float _size = 1.2f;
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-foam-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    /// <summary>
    /// Sets up an emitter that does nothing until Emit is called: no rate, speed or gravity, so its
    /// particle stays at the object's position, and a lifetime of 100 seconds that far outlasts the
    /// four frames drawn.
    /// </summary>
    private static ParticleEmitter Still(GameHost host, string name, Vector3 at, float selfLight)
    {
        SceneObject obj = host.CreateObject(name);
        obj.Node.Position = at;
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Shape = ParticleShape.Point;
        emitter.RateOverTime = 0f;
        emitter.StartSpeed = 0f;
        emitter.GravityModifier = 0f;
        emitter.StartLifetime = 100f;
        emitter.StartSize = _size;
        emitter.StartColor = _foam;
        emitter.SelfLight = selfLight;
        return emitter;
    }

    [WindowFact]
    public void SelfLitFoam_ReadsWhiteWhereThePlainSphereIsShaded()
    {
        Assert.True(DesktopWindow.DisplayAvailable(out string reason), $"the window test needs a display: {reason}");
        ParticleEmitter? plain = null, foam = null;
        _host.LoadSceneNow(new CodeScene("Foam balls", (host, _) =>
        {
            plain = Still(host, "Plain", _plainAt, 0f);
            foam = Still(host, "Foam", _foamAt, Foamstrike.Content.Foam.FoamBuilder.ParticleSelfLight);
            SceneObject eye = host.CreateObject("Camera");
            eye.Node.Position = new Vector3(0f, 1.5f, -5f);
            eye.Node.LookAt(new Vector3(0f, 1.5f, 0f));
            eye.AddComponent<Camera>().FieldOfView = 60f;
        }));
        Camera camera = _host.MainCamera!;
        // Both variables are filled by the scene's callback, so the scene must be loaded before
        // this line.
        plain!.Emit(1);
        foam!.Emit(1);
        string path = Path.Combine(_directory, "foam.png");
        ExitCode exit = new DesktopWindow().Run(_host, new WindowOptions
        {
            Width = 720, Height = 1280, MaxFrames = 4, FixedFrameTime = 1f / 60f, ScreenshotPath = path, VSync = false,
        });
        Assert.Equal(ExitCode.Ok, exit);
        Screenshot shot = Screenshot.Load(path);

        (float R, float G, float B) Read(Vector3 world)
        {
            // Screen points count y from the bottom and picture rows run from the top, hence the
            // flip: at a height of 1280, y = 500 is row 780.
            Vector3 screen = camera.WorldToScreenPoint(world);
            return shot.Average((int)MathF.Round(screen.X), (int)MathF.Round(_host.Screen.Height - screen.Y));
        }
        // The lower half faces away from the sun, towards the ground's warm bounce.
        Vector3 low = new(0f, -_size * 0.3f, 0f);
        (float R, float G, float B) plainLow = Read(_plainAt + low), foamLow = Read(_foamAt + low), foamTop = Read(_foamAt - low);
        string seen = $"plain {plainLow}, foam {foamLow}, foam's top {foamTop}";
        // Both limits must hold. With the plain ball at 170 the fixed 215 decides; at 180 the foam
        // has to pass 220.
        Assert.True(Screenshot.Luminance(foamLow) > 215f, seen);
        Assert.True(Screenshot.Luminance(foamLow) > Screenshot.Luminance(plainLow) + 40f, seen);
        // White with a faint blue shade, never warm.
        Assert.True(foamLow.B >= foamLow.R - 2f && foamTop.B >= foamTop.R - 2f, seen);
        // Still shaded as a ball: not a flat disc.
        Assert.True(Screenshot.Luminance(foamTop) >= Screenshot.Luminance(foamLow), seen);
    }
}
