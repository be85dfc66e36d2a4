/*
 * Runs a scene for a fixed number of frames, reduces what it reads to averages and percentiles,
 * and writes them as one JSON line. Run first builds a host and hands it to Measure; unless
 * headless, it then builds a second host from the same seed and scene for MeasureWindow, which
 * yields only the drawn frame rate. Both passes discard the same warm-up. Most game counters are
 * running totals, so Measure reads them before and after its loop and reports the difference. A
 * failure in either pass returns its exit code and no JSON line is written.
 */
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
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Foamstrike.Buildables;
using Foamstrike.Foams;

namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// The benchmark over a scene of <see cref="BenchScenes"/> (the physics-and-particles stress scene
/// unless one is named): engine time per frame (median and 99th percentile of
/// <see cref="GameHost.RunFrame"/>), managed bytes per frame after warm-up (ours apart from the
/// physics library's), awake bodies, live particles and contact callbacks per step; in the window
/// also frames per second drawn. Ends with one JSON line. A played scene (the fight level) is played
/// by the bot, and its line adds the foam's body-part hits, the kills and the statues shown over the
/// measured frames.
/// </summary>
/// <remarks>
/// Headless, the frames run back to back at a fixed 1/60 s. In the window the same headless pass
/// measures the engine first, then the scene runs again in a window at the game view's size,
/// unthrottled with VSync off, at the same fixed frame time, and only the drawn frames per second
/// are taken from it; <c>--screenshot</c> saves that window's last frame.
/// </remarks>
public static class BenchRunner
{
    /// <summary>
    /// Frames run before measuring starts, in both passes: 300 at 1/60 s are 5 s of game time. They
    /// come on top of the requested frames.
    /// </summary>
    public const int WarmupFrames = 300;
    public const int DefaultFrames = 1200;
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Without a --seed the seed is 1, not a random one, so that runs start alike and can be
    /// compared.
    /// </summary>
    public static ExitCode Run(LaunchOptions options, TextWriter output, DisplayConnection? display = null)
    {
        int seed = options.Seed ?? 1;
        int frames = options.Frames ?? DefaultFrames;
        string scene = options.BenchScene ?? BenchScenes.Default;
        var log = new Log();
        log.AddSink(new ConsoleLogSink());

        BenchFigures figures;
        // The block disposes this host before the window pass builds its own, so the two never
        // live at once.
        using (GameHost? host = CreateHost(log, seed, scene))
        {
            if (host is null)
            {
                return ExitCode.LevelNotLoaded;
            }
            figures = Measure(host, frames, Bot(host, scene));
            // Figures from a run in which the host counted a failure are thrown away, not printed.
            if (host.FailureCount > 0)
            {
                return ExitCode.ExceptionEscaped;
            }
        }

        // Stays null when headless, and the JSON line then carries "fps": null, so the key is
        // present either way.
        double? fps = null;
        if (!options.Headless)
        {
            using GameHost? host = CreateHost(log, seed, scene);
            if (host is null)
            {
                return ExitCode.LevelNotLoaded;
            }
            fps = MeasureWindow(host, frames, Bot(host, scene), options, display, out ExitCode code);
            if (code != ExitCode.Ok)
            {
                return code;
            }
            if (host.FailureCount > 0)
            {
                return ExitCode.ExceptionEscaped;
            }
        }
        output.WriteLine(ToJsonLine(scene, figures, fps, BenchScenes.IsPlayed(scene), scene == Content.Traps.TrapsBenchScene.SceneName));
        output.Flush();
        return ExitCode.Ok;
    }

    /// <summary>
    /// A bot reads and drives the one host it was made with, so each pass needs a new one. Null
    /// means the scene runs without input.
    /// </summary>
    private static AutoplayBot? Bot(GameHost host, string scene) => BenchScenes.IsPlayed(scene) ? new AutoplayBot(host, idle: false) : null;

    /// <summary>
    /// The caller owns the returned host and must dispose it. When the scene is unknown or fails to
    /// load, the host is disposed here, because the caller only receives null.
    /// </summary>
    private static GameHost? CreateHost(Log log, int seed, string scene)
    {
        var host = new GameHost(new GameHostOptions { Log = log, Preferences = new MemoryPreferences(), Seed = seed });
        GameContent.Install(host);
        if (BenchScenes.Create(scene) is not { } source || !host.LoadSceneNow(source))
        {
            log.Error($"The bench scene '{scene}' could not be built.");
            host.Dispose();
            return null;
        }
        return host;
    }

    /// <summary>What the headless pass measured, per frame or per step after warm-up.</summary>
    public readonly record struct BenchFigures(
        int Frames, double MedianMs, double P99Ms, double BytesPerFrame, double LibraryBytesPerFrame,
        double AwakeBodies, double LiveParticles, double HitsPerStep, double ParticleHitsPerFrame, int Bodies,
        int Hits = 0, int EnemyHits = 0, int Kills = 0, int Statues = 0, int Built = 0, int TrapKills = 0);

    /// <summary>Runs the warm-up, then measures; a bot, when given, acts before every frame (its own work is not timed or counted).</summary>
    public static BenchFigures Measure(GameHost host, int frames, AutoplayBot? bot = null)
    {
        for (int i = 0; i < WarmupFrames; i++)
        {
            bot?.BeforeFrame();
            host.RunFrame(FrameTime);
        }
        // The searches and the first readings come after the warm-up and before the timed loop, so
        // they are not charged to any frame.
        List<ContactTally> tallies = host.FindComponents<ContactTally>();
        List<FoamProjectilesHandler> muzzles = host.FindComponents<FoamProjectilesHandler>(includeInactive: true);
        List<ShatteredBody> statues = host.FindComponents<ShatteredBody>(includeInactive: true);
        int kills = 0;
        if (EventsManager.Instance is { } hub)
        {
            // Kills are counted by event and have no total to subtract; subscribing only now is
            // what leaves out those of the warm-up.
            hub.OnEnemyDie += _ => kills++;
        }
        var times = new double[frames];
        long awake = 0, particles = 0, particleHits = 0, bytes = 0;
        // Readings at the start of the measured stretch. A total of 40 here and 100 at the end is
        // reported as 60.
        int callsBefore = Calls(tallies);
        int hitsBefore = Hits(muzzles);
        int enemyHitsBefore = EnemyHits(muzzles);
        int statuesBefore = Shown(statues);
        List<Buildable> structures = host.FindComponents<Buildable>(includeInactive: true);
        List<Trap> traps = host.FindComponents<Trap>(includeInactive: true);
        int builtBefore = Built(structures);
        int trapKillsBefore = TrapKills(traps);
        double fixedBefore = host.Time.FixedTime;
        long libraryBefore = host.Physics.LibraryBytesAllocated;
        for (int i = 0; i < frames; i++)
        {
            bot?.BeforeFrame();
            // The byte counter is read outside the two clock readings, so its cost stays out of
            // the time. It covers this thread only: allocations on other threads are not in the
            // figure.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(FrameTime);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            // These three are read once after each frame and summed, to be divided by the frame
            // count below.
            awake += host.Physics.AwakeBodyCount;
            particles += host.Particles.LiveParticleCount;
            particleHits += host.Particles.HitCount;
        }
        long library = host.Physics.LibraryBytesAllocated - libraryBefore;
        // Physics steps are derived from the fixed clock, since a frame need not hold exactly one:
        // with a step of 0.02 s, 1200 frames are 20 s and so 1000 steps. Rounding removes
        // floating-point drift, and the minimum of 1 prevents a division by zero when no step ran.
        double steps = Math.Max(1.0, Math.Round((host.Time.FixedTime - fixedBefore) / host.Time.FixedDeltaTime));
        int calls = Calls(tallies) - callsBefore;
        // Percentile needs ascending order. The sort is in place, so the order of the frames is
        // lost from here on.
        Array.Sort(times);
        // The arguments are positional and many are neighbouring ints, so a swapped pair would
        // compile and print under the wrong key. Library bytes are taken out of the thread's total
        // and reported separately.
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
            host.Physics.BodyCount,
            Hits(muzzles) - hitsBefore,
            EnemyHits(muzzles) - enemyHitsBefore,
            kills,
            Shown(statues) - statuesBefore,
            Built(structures) - builtBefore,
            TrapKills(traps) - trapKillsBefore);
    }

    /// <summary>
    /// Counts what stands built at this moment, not how often something was built, so the
    /// difference of two readings is a net change.
    /// </summary>
    private static int Built(List<Buildable> structures)
    {
        int total = 0;
        for (int i = 0; i < structures.Count; i++)
        {
            total += structures[i].IsBuilt ? 1 : 0;
        }
        return total;
    }

    private static int TrapKills(List<Trap> traps)
    {
        int total = 0;
        for (int i = 0; i < traps.Count; i++)
        {
            total += traps[i].Kills;
        }
        return total;
    }

    // Foam impacts that left a blob: on a body part or on the ground and obstacles.
    private static int Hits(List<FoamProjectilesHandler> muzzles)
    {
        int total = 0;
        for (int i = 0; i < muzzles.Count; i++)
        {
            total += muzzles[i].BodyPartHits + muzzles[i].ObstacleBlobs;
        }
        return total;
    }

    /// <summary>
    /// The body-part share of Hits; the difference between the two is the blobs on the ground and
    /// obstacles.
    /// </summary>
    private static int EnemyHits(List<FoamProjectilesHandler> muzzles)
    {
        int total = 0;
        for (int i = 0; i < muzzles.Count; i++)
        {
            total += muzzles[i].BodyPartHits;
        }
        return total;
    }

    /// <summary>
    /// Adds up showings, not bodies: a statue shown twice counts twice.
    /// </summary>
    private static int Shown(List<ShatteredBody> statues)
    {
        int total = 0;
        for (int i = 0; i < statues.Count; i++)
        {
            total += statues[i].TimesShown;
        }
        return total;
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

    /// <summary>
    /// Nearest-rank percentile, without interpolation: for 1200 samples, 0.5 gives rank 600 and
    /// index 599, the lower of the two middle values. The clamp keeps a share of 0, which would
    /// give index -1, inside the array.
    /// </summary>
    private static double Percentile(double[] sorted, double share)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        int index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Times the window from inside its BeforeFrame callback and returns drawn frames per second.
    /// The result means something only when code is Ok; Run drops it otherwise.
    /// </summary>
    private static double MeasureWindow(GameHost host, int frames, AutoplayBot? bot, LaunchOptions options, DisplayConnection? display, out ExitCode code)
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
            FramesPerSecond = 0,
            FixedFrameTime = FrameTime,
            MaxFrames = WarmupFrames + frames,
            Title = WindowOptions.DefaultTitle + " bench",
            Shadows = options.ShadowMap ? ShadowMode.Map : ShadowMode.Blob,
            ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            BeforeFrame = _ =>
            {
                // The bot acts before the clock is read, yet its work still falls between two
                // readings, so unlike in Measure it is part of the frame rate.
                bot?.BeforeFrame();
                calls++;
                long now = Stopwatch.GetTimestamp();
                // The first call after the warm-up starts the clock; each call moves the end, so
                // the last frame that began closes the span.
                if (calls == WarmupFrames + 1)
                {
                    warm = now;
                }
                last = now;
            },
        }, display);
        // Counts intervals, not frames: 1500 calls less 300 of warm-up are 1200 readings with 1199
        // gaps between them. With one measured frame, or a window closed during warm-up, no gap
        // exists and the average over the whole run is used.
        int measured = calls - WarmupFrames - 1;
        if (code != ExitCode.Ok || measured <= 0)
        {
            return window.ElapsedSeconds > 0 ? window.FramesDrawn / window.ElapsedSeconds : 0;
        }
        return measured / Stopwatch.GetElapsedTime(warm, last).TotalSeconds;
    }

    /// <summary>
    /// The scene name is written without JSON escaping, so it must hold no quotes or backslashes.
    /// The two switches only add keys at the end; the keys before them are the same for every
    /// scene.
    /// </summary>
    public static string ToJsonLine(string scene, in BenchFigures f, double? fps, bool played = false, bool structures = false)
    {
        var line = new StringBuilder();
        line.Append("{\"scene\": \"").Append(scene).Append('"');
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
        if (played)
        {
            line.Append(", \"hits\": ").Append(f.Hits.ToString(CultureInfo.InvariantCulture));
            line.Append(", \"enemy_hits\": ").Append(f.EnemyHits.ToString(CultureInfo.InvariantCulture));
            line.Append(", \"kills\": ").Append(f.Kills.ToString(CultureInfo.InvariantCulture));
            line.Append(", \"statues\": ").Append(f.Statues.ToString(CultureInfo.InvariantCulture));
        }
        if (structures)
        {
            line.Append(", \"built\": ").Append(f.Built.ToString(CultureInfo.InvariantCulture));
            line.Append(", \"trap_kills\": ").Append(f.TrapKills.ToString(CultureInfo.InvariantCulture));
        }
        line.Append('}');
        return line.ToString();
    }

    /// <summary>
    /// Writes a leading comma, so it can never be the first entry of the object. Trailing zeros are
    /// dropped: 12.3456 at 3 decimals gives 12.346, but 2 gives 2, unlike fps, which keeps one
    /// decimal.
    /// </summary>
    private static void Number(StringBuilder line, string name, double value, int decimals) =>
        line.Append(", \"").Append(name).Append("\": ").Append(Math.Round(value, decimals).ToString(CultureInfo.InvariantCulture));
}
