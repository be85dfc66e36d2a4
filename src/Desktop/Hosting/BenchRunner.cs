using System.Diagnostics;
using System.Globalization;
using System.Text;
using Foamstrike.Content;
using Foamstrike.Content.Showcase;
using Foamstrike.Desktop.Cli;
using Foamstrike.Desktop.Platform;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// The physics-and-particles benchmark over the stress scene: engine time per frame (median and
/// 99th percentile of <see cref="GameHost.RunFrame"/>), managed bytes per frame after warm-up (ours
/// apart from the physics library's), awake bodies, live particles and contact callbacks per step;
/// in the window also frames per second drawn. Ends with one JSON line.
/// </summary>
/// <remarks>
/// Headless, the frames run back to back at a fixed 1/60 s. In the window the same headless pass
/// measures the engine first, then the scene runs again in a window at the game view's size with
/// VSync off, at the same fixed frame time, and only the drawn frames per second are taken from it.
/// </remarks>
public static class BenchRunner
{
    public const int WarmupFrames = 300;
    public const int DefaultFrames = 1200;
    public const float FrameTime = 1f / 60f;

    public static int Run(LaunchOptions options, TextWriter output)
    {
        int seed = options.Seed ?? 1;
        int frames = options.Frames ?? DefaultFrames;
        var log = new Log();
        log.AddSink(new ConsoleLogSink());

        BenchFigures figures;
        using (GameHost? host = CreateHost(log, seed))
        {
            if (host is null)
            {
                return 2;
            }
            figures = Measure(host, frames);
            if (host.FailureCount > 0)
            {
                return 3;
            }
        }

        double? fps = null;
        if (!options.Headless)
        {
            using GameHost? host = CreateHost(log, seed);
            if (host is null)
            {
                return 2;
            }
            fps = MeasureWindow(host, frames, options.ShadowMap ? ShadowMode.Map : ShadowMode.Blob, out int code);
            if (code != 0)
            {
                return code;
            }
        }
        output.WriteLine(ToJsonLine(figures, fps));
        output.Flush();
        return 0;
    }

    private static GameHost? CreateHost(Log log, int seed)
    {
        var host = new GameHost(new GameHostOptions { Log = log, Preferences = new MemoryPreferences(), Seed = seed });
        GameContent.Install(host);
        if (!host.LoadSceneNow(new StressScene()))
        {
            log.Error("The stress scene could not be built.");
            host.Dispose();
            return null;
        }
        return host;
    }

    /// <summary>What the headless pass measured, per frame or per step after warm-up.</summary>
    public readonly record struct BenchFigures(
        int Frames, double MedianMs, double P99Ms, double BytesPerFrame, double LibraryBytesPerFrame,
        double AwakeBodies, double LiveParticles, double HitsPerStep, double ParticleHitsPerFrame, int Bodies);

    public static BenchFigures Measure(GameHost host, int frames)
    {
        host.RunFrames(WarmupFrames, FrameTime);
        List<ContactTally> tallies = host.FindComponents<ContactTally>();
        var times = new double[frames];
        long awake = 0, particles = 0, particleHits = 0;
        int callsBefore = Calls(tallies);
        double fixedBefore = host.Time.FixedTime;
        long libraryBefore = host.Physics.LibraryBytesAllocated;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(FrameTime);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            awake += host.Physics.AwakeBodyCount;
            particles += host.Particles.LiveParticleCount;
            particleHits += host.Particles.HitCount;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        long library = host.Physics.LibraryBytesAllocated - libraryBefore;
        double steps = Math.Max(1.0, Math.Round((host.Time.FixedTime - fixedBefore) / host.Time.FixedDeltaTime));
        int calls = Calls(tallies) - callsBefore;
        Array.Sort(times);
        return new BenchFigures(
            frames,
            Percentile(times, 0.5),
            Percentile(times, 0.99),
            (bytes - library) / (double)frames,
            library / (double)frames,
            awake / (double)frames,
            particles / (double)frames,
            calls / steps,
            particleHits / (double)frames,
            host.Physics.BodyCount);
    }

    private static int Calls(List<ContactTally> tallies)
    {
        int total = 0;
        for (int i = 0; i < tallies.Count; i++)
        {
            total += tallies[i].Calls;
        }
        return total;
    }

    private static double Percentile(double[] sorted, double share)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        int index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    private static double MeasureWindow(GameHost host, int frames, ShadowMode shadows, out int code)
    {
        int calls = 0;
        long warm = 0, last = 0;
        var window = new DesktopWindow();
        code = window.Run(host, new WindowOptions
        {
            Width = host.Screen.Width,
            Height = host.Screen.Height,
            Resizable = false,
            VSync = false,
            FixedFrameTime = FrameTime,
            MaxFrames = WarmupFrames + frames,
            Title = WindowOptions.DefaultTitle + " bench",
            Shadows = shadows,
            BeforeFrame = _ =>
            {
                calls++;
                long now = Stopwatch.GetTimestamp();
                if (calls == WarmupFrames + 1)
                {
                    warm = now;
                }
                last = now;
            },
        });
        int measured = calls - WarmupFrames - 1;
        if (code != 0 || measured <= 0)
        {
            return window.ElapsedSeconds > 0 ? window.FramesDrawn / window.ElapsedSeconds : 0;
        }
        return measured / Stopwatch.GetElapsedTime(warm, last).TotalSeconds;
    }

    public static string ToJsonLine(in BenchFigures f, double? fps)
    {
        var line = new StringBuilder();
        line.Append("{\"scene\": \"").Append(StressScene.SceneName).Append('"');
        line.Append(", \"frames\": ").Append(f.Frames.ToString(CultureInfo.InvariantCulture));
        Number(line, "engine_ms_median", f.MedianMs, 3);
        Number(line, "engine_ms_p99", f.P99Ms, 3);
        Number(line, "bytes_per_frame", f.BytesPerFrame, 1);
        Number(line, "awake_bodies", f.AwakeBodies, 1);
        Number(line, "live_particles", f.LiveParticles, 1);
        Number(line, "hits_per_step", f.HitsPerStep, 1);
        line.Append(", \"fps\": ").Append(fps is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "null");
        Number(line, "library_bytes_per_frame", f.LibraryBytesPerFrame, 1);
        Number(line, "particle_hits_per_frame", f.ParticleHitsPerFrame, 1);
        line.Append(", \"bodies\": ").Append(f.Bodies.ToString(CultureInfo.InvariantCulture));
        line.Append('}');
        return line.ToString();
    }

    private static void Number(StringBuilder line, string name, double value, int decimals) =>
        line.Append(", \"").Append(name).Append("\": ").Append(Math.Round(value, decimals).ToString(CultureInfo.InvariantCulture));
}
