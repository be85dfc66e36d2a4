using Foamstrike.Desktop.Cli;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;

namespace Foamstrike.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out LaunchOptions options, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (!options.Headless && !options.Bench && !DesktopWindow.DisplayAvailable(out string reason))
        {
            Console.Error.WriteLine($"Foamstrike needs a display to open its window ({reason}).");
            Console.Error.WriteLine("Run it on a desktop, under xvfb-run, or pass --headless to play without a window.");
            return 69;
        }

        using GameSession? session = GameSession.Start(options, out error);
        if (session is null)
        {
            return 2; // the session has logged why, to standard error and the log file
        }
        return options.Headless ? HeadlessRunner.Run(session, Console.Out) : WindowRunner.Run(session);
    }
}
