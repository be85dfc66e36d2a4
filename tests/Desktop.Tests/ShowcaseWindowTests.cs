/*
 * Takes a picture of the showcase from a child process with a real window, then loads the same
 * scene headless in the test process to learn where its objects fall in that picture. Layout
 * projects world points through the headless camera to window pixels, and Sample averages the
 * picture's colours there. The two runs are separate and stop at different frames, 60 and 2, so a
 * position can be compared only if it holds still between them.
 */
using System.Diagnostics;
using System.Numerics;
using Foamstrike.Content;
using Foamstrike.Content.Showcase;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Desktop.Tests;

/// <summary>Runs the real executable on the showcase in a window and reads its screenshot where known things stand.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests : IDisposable
{
    // The default window shows the 720×1280 game view at three quarters.
    private const float Scale = 540f / 720f;

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-showcase-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private string Shoot(int frames)
    {
        Directory.CreateDirectory(_directory);
        string shot = Path.Combine(_directory, "showcase.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Foamstrike.dll"), "--scene-file", ShowcaseDeterminismTests.ShowcaseFile,
                     "--fixed-time", "--frames", frames.ToString(), "--screenshot", shot, "--seed", "1", "--data-dir", _directory,
                 })
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        // Read in the background so that neither output pipe can fill up and stall the game while
        // the other is read.
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not finish in two minutes");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr.Result}");
        return shot;
    }

    /// <summary>The showcase headless, for where its static pieces and its nozzle are.</summary>
    private sealed class Layout : IDisposable
    {
        /// <summary>
        /// Preferences stay in memory, so this host neither reads nor leaves any on disk. The scene
        /// file is the one the child process draws; with another one the projected pixels would not
        /// match the picture.
        /// </summary>
        public Layout()
        {
            Host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences() });
            GameContent.Install(Host);
            Assert.True(Host.LoadSceneNow(GameContent.CreateLoader().OpenFile(ShowcaseDeterminismTests.ShowcaseFile)));
            Host.RunFrames(2);
        }

        public GameHost Host { get; }

        /// <summary>Window pixel of a world point.</summary>
        public (int X, int Y) Pixel(Vector3 world)
        {
            Vector3 screen = Host.MainCamera!.WorldToScreenPoint(world);
            Assert.True(screen.Z > 0f);
            // Screen points count y from the bottom, image rows from the top, hence the flip
            // before scaling. In a view 1280 high, the point (360, 320) becomes x = 360 * 0.75 =
            // 270 and y = (1280 - 320) * 0.75 = 720.
            return ((int)(screen.X * Scale), (int)((Host.Screen.Height - screen.Y) * Scale));
        }

        public void Dispose() => Host.Dispose();
    }

    [WindowFact]
    public void Showcase_ShowsShadedFaces_AShadow_AndTheSpray()
    {
        Screenshot image = Screenshot.Load(Shoot(frames: 60));
        // Scale holds only for this window size; at any other, the samples below would read the
        // wrong pixels.
        Assert.Equal((540, 960), (image.Width, image.Height));
        using var layout = new Layout();

        // The block: its top, its face towards the camera and its side towards the middle, each a shade of its own.
        SceneObject block = layout.Host.Scenes.ActiveScene!.Roots.Single(o => o.Name == ShowcaseProps.BlockPrefab && o.Node.Position.X > 1f);
        Vector3 p = block.Node.Position;
        float s = block.Node.LossyScale.X;
        // The block's node sits at the centre of its base and its edge is s long. For s = 1 the
        // face centres are therefore (0, 1, 0) for the top, (0, 0.5, -0.5) towards the camera and
        // (-0.5, 0.5, 0) towards the middle, relative to p.
        var faces = new[]
        {
            image.Average(layout.Pixel(p + new Vector3(0f, s, 0f)).X, layout.Pixel(p + new Vector3(0f, s, 0f)).Y),
            image.Average(layout.Pixel(p + new Vector3(0f, s * 0.5f, -s * 0.5f)).X, layout.Pixel(p + new Vector3(0f, s * 0.5f, -s * 0.5f)).Y),
            image.Average(layout.Pixel(p + new Vector3(-s * 0.5f, s * 0.5f, 0f)).X, layout.Pixel(p + new Vector3(-s * 0.5f, s * 0.5f, 0f)).Y),
        };
        foreach (var face in faces)
        {
            Assert.True(face.B > face.G + 10, $"the block should be lilac, got {face}");
        }
        // Sorted, so the check does not depend on which face is brightest, and two neighbouring
        // gaps cover all three pairs: 100, 110, 125 passes, 100, 107, 125 fails.
        float[] shades = faces.Select(Screenshot.Luminance).OrderBy(l => l).ToArray();
        Assert.True(shades[1] - shades[0] > 8f && shades[2] - shades[1] > 8f, $"three shades expected, got {string.Join(", ", shades)}");

        // The hovering sprayer's shadow on the ground, darker than the ground a metre to either side.
        Vector3 under = layout.Host.Scenes.ActiveScene!.Roots.Single(o => o.Name == ShowcaseProps.SprayerPrefab).Node.Position;
        // Vector3 is a value type, so this drops the copy to the ground and leaves the sprayer
        // where it is.
        under.Y = 0f;
        float shadow = Screenshot.Luminance(Sample(image, layout, under));
        float left = Screenshot.Luminance(Sample(image, layout, under + new Vector3(1.1f, 0f, 0f)));
        float right = Screenshot.Luminance(Sample(image, layout, under - new Vector3(1.1f, 0f, 0f)));
        Assert.True(shadow < left - 25f && shadow < right - 25f, $"shadow {shadow} against the ground {left} and {right}");

        // Teal droplets along the first stretch of the spray.
        ParticleEmitter nozzle = layout.Host.FindComponents<ParticleEmitter>().Single(e => e.Collisions);
        Vector3 from = nozzle.Node.Position, along = nozzle.Node.Forward;
        int teal = 0;
        for (float d = 0.2f; d <= 1.0f; d += 0.1f)
        {
            // Radius 1 averages 9 pixels instead of the default 25, so a small droplet is less
            // diluted by what lies behind it.
            var c = Sample(image, layout, from + along * d, radius: 1);
            if (c.G > c.R + 50 && c.B > c.R + 50)
            {
                teal++;
            }
        }
        Assert.True(teal >= 3, $"{teal} of 9 points along the spray show its teal droplets");
    }

    private static (float R, float G, float B) Sample(Screenshot image, Layout layout, Vector3 world, int radius = 2)
    {
        (int x, int y) = layout.Pixel(world);
        return image.Average(x, y, radius);
    }
}
