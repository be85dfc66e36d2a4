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
        if (!options.Headless && !DesktopWindow.DisplayAvailable(out string reason))
        {
            // Opening a window without a display would crash inside the library.
            Console.Error.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, DesktopWindow.NoDisplayHint, reason));
            return DesktopWindow.ExitNoDisplay;
        }

        using GameSession? session = GameSession.Start(options, out error);
        if (session is null)
        {
            return 2; // the session has logged why, to standard error and the log file
        }
        return options.Headless ? HeadlessRunner.Run(session, Console.Out) : WindowRunner.Run(session);
    }
}
