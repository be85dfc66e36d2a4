/*
 * Runs the game's executable from arguments to exit code. The hash seed is pinned before the
 * arguments are parsed, and a failure there only warns. Requests that need neither display nor
 * session (help, component list, level check) return first; then a display is opened unless
 * headless, and either the benchmark or a game session runs.
 */
using System.Globalization;
using Foamstrike.Content.Showcase;
using Foamstrike.Desktop.Cli;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;

namespace Foamstrike.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything is hashed: see StableHashSeed.
        if (!StableHashSeed.Apply())
        {
            Console.Error.WriteLine("warning: the hash seed could not be pinned; runs with one seed may play out differently");
        }
        return (int)Run(args);
    }

    private static ExitCode Run(string[] args)
    {
        if (!CommandLine.TryParse(args, out LaunchOptions options, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitCode.BadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCode.Ok;
        }
        if (options.ListComponents)
        {
            Console.Write(ComponentReference.Text());
            return ExitCode.Ok;
        }
        if (options.CheckFile is not null)
        {
            return LevelCheck.Run(options, Console.Out);
        }
        // Opened once and held until the window is up: see DisplayConnection.
        DisplayConnection? display = null;
        // Headless skips TryOpen, so display stays null without being an error; that null later
        // selects HeadlessRunner.
        if (!options.Headless && (display = DisplayConnection.TryOpen(out string reason)) is null)
        {
            // Opening a window without a display would crash inside the library.
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, DesktopWindow.NoDisplayHint, reason));
            return ExitCode.NoDisplay;
        }
        // A using statement accepts null, so headless runs pass through here too. The session is
        // declared inside the block and so is disposed before display.
        using (display)
        {
            if (options.Bench)
            {
                return BenchRunner.Run(options, Console.Out, display);
            }
            using GameSession? session = GameSession.Start(options, out _);
            if (session is null)
            {
                return ExitCode.LevelNotLoaded; // the session has logged why, to standard error and the log file
            }
            ExitCode code = display is not null ? WindowRunner.Run(session, display) : HeadlessRunner.Run(session, Console.Out);
            // Must come after the runner returns, to hash the final poses, and before the session
            // is disposed. Doubled braces print as single ones, e.g. {"pose_hash": "...",
            // "frames": 600}.
            if (options.PoseHash)
            {
                Console.WriteLine($"{{\"pose_hash\": \"{PoseHash.Text(session.Host)}\", \"frames\": {session.Host.Time.FrameCount}}}");
            }
            return code;
        }
    }
}
