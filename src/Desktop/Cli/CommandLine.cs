/*
 * Turns the argument array into one immutable LaunchOptions or a one-line error, and builds the
 * help text. TryParse walks the array with a single index; a flag that takes a value moves the
 * index onto that value, so the loop's own step lands on the next flag. Each known flag replaces
 * the options with a changed copy, so a repeated flag keeps its last value. Combinations are
 * judged only after the whole array is read, which makes the order of the flags irrelevant.
 * Nothing here touches the file system: paths are passed on as typed.
 */
using System.Globalization;
using Foamstrike.Desktop.Hosting;

namespace Foamstrike.Desktop.Cli;

/// <summary>Reads the developer flags.</summary>
public static class CommandLine
{
    /// <summary>
    /// A template for string.Format, not plain text: Usage fills {0} with the scene names. A
    /// literal brace added here must be doubled, or reading Usage throws a FormatException.
    /// </summary>
    private const string _usage = """
        Foamstrike: run with no flags to play.

        Developer flags:
          --level N          start the manager scene in test-launch mode at level N
          --scene-file FILE  open one level scene file on its own (no reports are sent)
          --headless         no window: the same frame loop at a fixed 1/60 s frame
          --frames N         stop after N frames
          --levels K         headless: stop after K finished levels (default 1)
          --screenshot FILE  save the last frame as a PNG (window only)
          --seed S           seed the random generator once at start
          --data-dir DIR     keep preferences, analytics and the log under DIR
          --autoplay         a bot plays to win through synthetic pointer events
          --idle             the bot only taps to start
          --bench [NAME]     run a benchmark scene, in the window unless --headless; NAME is
                             one of: {0} (the first without one); --frames sets the
                             measured frames, --screenshot saves its last window frame
          --fixed-time       window: every frame is 1/60 s of game and real time, as headless
          --fps N            window: draw at most N frames a second (default 60; 0: no cap)
          --shadow-map       window: real shadows from a shadow map instead of blob shadows
                             (slower under software OpenGL); headless ignores it
          --pose-hash        print a hash of every object's and particle's pose at the end
          --check FILE       check a level file: its set-up findings, one a line, then the bot
                             plays it headless and a JSON line sums it up
          --list-components  every component a level may name, with its designer fields
          --help             this text
        """;

    /// <summary>The usage text with the benchmark scenes filled in.</summary>
    public static string Usage => string.Format(CultureInfo.InvariantCulture, _usage, string.Join(", ", BenchScenes.Names));

    /// <summary>Parses the flags; on a fault returns false with a message.</summary>
    public static bool TryParse(string[] args, out LaunchOptions options, out string? error)
    {
        // Starts from the record's defaults, so an empty array succeeds with Levels 1, Fps 60 and
        // the nullable options unset. After a failure the out value holds only the flags read
        // before it.
        options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            switch (flag)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--idle":
                    options = options with { Idle = true };
                    break;
                case "--bench":
                    // The scene's name is optional: a following flag is not one.
                    string bench = BenchScenes.Default;
                    // The dash test keeps "--bench --headless" from taking the second flag as a
                    // scene: the default scene stands and the loop reads --headless next. A name
                    // that is taken must be known, so a mistyped one fails here and not when the
                    // scene is built.
                    if (i + 1 < args.Length && !args[i + 1].StartsWith('-'))
                    {
                        bench = args[++i];
                        if (!BenchScenes.Has(bench))
                        {
                            error = $"--bench knows no scene '{bench}' (it knows {string.Join(", ", BenchScenes.Names)}).";
                            return false;
                        }
                    }
                    options = options with { BenchScene = bench };
                    break;
                case "--fixed-time":
                    options = options with { FixedTime = true };
                    break;
                case "--shadow-map":
                    options = options with { ShadowMap = true };
                    break;
                case "--pose-hash":
                    options = options with { PoseHash = true };
                    break;
                case "--list-components":
                    options = options with { ListComponents = true };
                    break;
                // Help does not end the parsing, so an unknown flag after it still makes the call
                // fail.
                case "--help":
                case "-h":
                    options = options with { Help = true };
                    break;
                case "--level":
                case "--frames":
                case "--levels":
                case "--seed":
                case "--fps":
                    if (!TryTakeInt(args, ref i, out int number, out error))
                    {
                        return false;
                    }
                    // The seed may be any int, negative ones included; zero frames a second means
                    // no cap; the other numbers are counts or a level that start at 1. So "--fps
                    // 0" passes, while "--frames 0" fails with "needs a number of 1 or more, not
                    // 0".
                    int least = flag switch { "--seed" => int.MinValue, "--fps" => 0, _ => 1 };
                    if (number < least)
                    {
                        error = $"{flag} needs a number of {least} or more, not {number}.";
                        return false;
                    }
                    // The last arm stands for --seed alone. A numeric flag added to the case
                    // labels needs its own arm here, or its number would silently become the seed.
                    options = flag switch
                    {
                        "--level" => options with { Level = number },
                        "--frames" => options with { Frames = number },
                        "--levels" => options with { Levels = number },
                        "--fps" => options with { Fps = number },
                        _ => options with { Seed = number },
                    };
                    break;
                case "--scene-file":
                case "--check":
                case "--screenshot":
                case "--data-dir":
                    // Only the end of the array counts as a missing value; the text itself is not
                    // examined.
                    if (i + 1 >= args.Length)
                    {
                        error = $"{flag} needs a value.";
                        return false;
                    }
                    string value = args[++i];
                    // The last arm stands for --data-dir, so a new text flag needs an arm of its
                    // own above it.
                    options = flag switch
                    {
                        "--scene-file" => options with { SceneFile = value },
                        "--check" => options with { CheckFile = value },
                        "--screenshot" => options with { Screenshot = value },
                        _ => options with { DataDir = value },
                    };
                    break;
                default:
                    error = $"Unknown flag '{flag}'.";
                    return false;
            }
        }
        if (options.Autoplay && options.Idle)
        {
            error = "--autoplay and --idle exclude each other.";
            return false;
        }
        if (options.Screenshot is not null && options.Headless)
        {
            // Headless draws nothing: the file would silently never appear.
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return false;
        }
        if (options.Level is not null && options.SceneFile is not null)
        {
            error = "--level and --scene-file exclude each other.";
            return false;
        }
        if (options.CheckFile is not null && (options.Level is not null || options.SceneFile is not null || options.Bench || options.Idle))
        {
            // The check plays the one file it names, with the winning bot.
            error = "--check plays its own file with the bot; it excludes --level, --scene-file, --bench and --idle.";
            return false;
        }
        // The test of --screenshot against --headless does not cover this pair, because --check
        // leaves Headless unset: "--check a --screenshot b" gets past it and is stopped here.
        if (options.CheckFile is not null && options.Screenshot is not null)
        {
            error = "--check runs headless; it cannot take --screenshot.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reads the number after the flag at i and steps i onto it only on success, so a failure
    /// message can still name the flag. A missing value, a text that is no number and one outside
    /// the int range (3000000000) all give the same error. A leading minus is accepted, which lets
    /// "--seed -5" through.
    /// </summary>
    private static bool TryTakeInt(string[] args, ref int i, out int value, out string? error)
    {
        value = 0;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            error = $"{args[i]} needs a whole number.";
            return false;
        }
        i++;
        error = null;
        return true;
    }
}
