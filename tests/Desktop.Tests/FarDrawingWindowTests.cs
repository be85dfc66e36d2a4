/*
 * Renders one generated scene twice in a real window, with the renderer's FarCopies and FogCull
 * switched off and then on, and compares the two runs. BuildCrowd makes a fresh but identical host
 * for each run, and Draw plays it for 24 frames at a fixed frame time and hands back the last
 * picture with the renderer's counters. The test first proves that the savings took effect, then
 * that the pictures barely differ; without the first half, equal pictures would prove nothing.
 */
using System.Numerics;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// A crowd of rounded pieces stretching into the fog, drawn with the renderer's far savings (coarser
/// copies far off, nothing wholly in the full fog) and without them: the pictures match.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FarDrawingWindowTests : IDisposable
{
    /// <summary>
    /// When this variable is set, both pictures go to the folder it names and stay there for a look
    /// by eye; otherwise a temporary folder with a unique name is used.
    /// </summary>
    private static readonly string? _keepShots = Environment.GetEnvironmentVariable("FOAMSTRIKE_TEST_SHOTS");
    private readonly string _directory = _keepShots is { Length: > 0 }
        ? _keepShots
        : Path.Combine(Path.GetTempPath(), "foamstrike-far-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder given through the variable may hold other things, so only the temporary one is
        // deleted.
        if (_keepShots is not { Length: > 0 } && Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    /// <summary>
    /// The caller owns the host and must dispose it, as Draw does with its using declaration.
    /// </summary>
    private static GameHost BuildCrowd()
    {
        var host = new GameHost();
        host.LoadSceneNow(new CodeScene("Far crowd", (h, _) =>
        {
            SceneObject ground = h.CreateObject("Ground");
            var groundRenderer = ground.AddComponent<MeshRenderer>();
            groundRenderer.Mesh = MeshBuilder.Plane(60f, 400f);
            groundRenderer.SharedMaterial = new Material("Sand", Rgba.FromBytes(240, 218, 170));

            Mesh body = MeshBuilder.RoundedBox(new Vector3(0.5f, 1.6f, 0.35f), 0.08f, 3);
            Mesh head = MeshBuilder.Sphere(0.2f, 8, 16);
            Rgba[] shirts = [Rgba.FromBytes(236, 88, 72), Rgba.FromBytes(60, 190, 180), Rgba.FromBytes(250, 200, 40)];
            int n = 0;
            // The rows stand at z = 6, 9 and so on up to 138, which makes 45 rows of five bodies
            // and five heads each.
            for (float z = 6f; z < 140f; z += 3f, n++)
            {
                for (int x = -2; x <= 2; x++)
                {
                    // The index can't go negative: x starts at -2 and n at 0, so the smallest sum
                    // is 0.
                    var material = new Material("Shirt", shirts[(n + x + 2) % shirts.Length]);
                    SceneObject piece = h.CreateObject("Body");
                    // Odd rows shift 0.4 sideways, so they don't stand exactly behind the even
                    // ones.
                    piece.Node.Position = new Vector3(x * 1.1f + (n % 2) * 0.4f, 0.8f, z);
                    piece.Node.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * x + 0.1f * n, 0f, 0f);
                    var renderer = piece.AddComponent<MeshRenderer>();
                    renderer.Mesh = body;
                    renderer.SharedMaterial = material;
                    SceneObject top = h.CreateObject("Head");
                    top.Node.Position = piece.Node.Position + new Vector3(0f, 1.05f, 0f);
                    var headRenderer = top.AddComponent<MeshRenderer>();
                    headRenderer.Mesh = head;
                    headRenderer.SharedMaterial = new Material("Skin", Rgba.FromBytes(240, 190, 150));
                }
            }

            SceneObject eye = h.CreateObject("Camera");
            eye.Node.Position = new Vector3(0f, 5f, -6f);
            eye.Node.LookAt(new Vector3(0f, 1f, 14f));
            Camera camera = eye.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.FarClip = 400f;
        }));
        return host;
    }

    private (Screenshot Shot, int Vertices, int Culled, long Allocated) Draw(string name, bool savings)
    {
        using GameHost host = BuildCrowd();
        string path = Path.Combine(_directory, name + ".png");
        var window = new DesktopWindow();
        int vertices = 0, culled = 0, frame = 0;
        // One slot per frame of the run; the Math.Min below sends a call beyond the 24th to the
        // last slot instead of past the end.
        var allocated = new long[24];
        ExitCode exit = window.Run(host, new WindowOptions
        {
            Width = 720,
            Height = 1280,
            MaxFrames = 24,
            FixedFrameTime = 1f / 60f,
            ScreenshotPath = path,
            VSync = false,
            BeforeFrame = _ =>
            {
                // The count is for this thread only. Draw returns slot 22 minus slot 8, so the
                // allocations of the first eight frames, while caches and buffers fill, stay out
                // of the result.
                allocated[Math.Min(frame++, allocated.Length - 1)] = GC.GetAllocatedBytesForCurrentThread();
                window.Renderer!.FarCopies = savings;
                window.Renderer.FogCull = savings;
                // Read before the coming frame is drawn, these are the figures of the frame before
                // it; each call overwrites them, so the last reading is the one returned.
                vertices = window.Renderer.LastBatchedVertices;
                culled = window.Renderer.LastCulled;
            },
        });
        Assert.Equal(ExitCode.Ok, exit);
        return (Screenshot.Load(path), vertices, culled, allocated[22] - allocated[8]);
    }

    [WindowFact]
    public void FarCrowd_DrawnWithFewerVerticesAndNothingInTheFullFog_LooksTheSame()
    {
        Assert.True(DesktopWindow.DisplayAvailable(out string reason), $"the window test needs a display: {reason}");

        var full = Draw("full", savings: false);
        var saved = Draw("saved", savings: true);

        // The rows past 100 m are left out, and the far rows send coarser copies.
        Assert.True(saved.Culled >= full.Culled + 20, $"culled {saved.Culled} against {full.Culled}");
        // With the eye at z = -6, the rows from z = 96 on are past 100 m: 15 rows of ten objects,
        // so the 20 extra asked for above leaves a wide margin.
        Assert.True(saved.Vertices < full.Vertices * 0.75, $"{saved.Vertices} vertices against {full.Vertices}");
        // Warm, the savings allocate nothing a frame.
        Assert.Equal(0, saved.Allocated);

        int differing = 0, visible = 0;
        for (int y = 0; y < full.Shot.Height; y++)
        {
            for (int x = 0; x < full.Shot.Width; x++)
            {
                var a = full.Shot.At(x, y);
                var b = saved.Shot.At(x, y);
                // The largest difference of the three channels: (200, 100, 50) against (190, 103,
                // 50) gives 10, which counts as differing but not as visible.
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > 2)
                {
                    differing++;
                }
                if (d > 24)
                {
                    visible++;
                }
            }
        }
        // For a picture of 720 by 1280 the limits below come to 9,216 differing and 921 visible
        // pixels.
        int pixels = full.Shot.Width * full.Shot.Height;
        // Only edges of far pieces shift, by under a pixel: a few hundredths of the view.
        Assert.True(differing < pixels * 0.01, $"{differing} pixels differ");
        Assert.True(visible < pixels * 0.001, $"{visible} pixels differ clearly");
    }
}
