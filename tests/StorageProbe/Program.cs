using System.Diagnostics;
using Foamstrike.Engine.Storage;

namespace Foamstrike.StorageProbe;

/// <summary>
/// Saves preferences and gets killed while doing it, so the tests can look at what a kill leaves.
/// <c>stage FILE STAGE KEY VALUE</c>: set one value and die with SIGKILL when the save reaches STAGE.
/// <c>loop FILE</c>: print "ready", then save "Counter" = i and "Check" = -i for i = 1, 2, ... until killed.
/// <c>append LOG ANALYTICS TAG COUNT</c>: wait for a line on standard input, then write COUNT log lines
/// "TAG i" and COUNT analytics reports with level "TAG_i", so two probes write the same files at once.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 5 && args[0] == "stage" && Enum.TryParse(args[2], out FilePreferences.SaveStage stage))
        {
            var preferences = new FilePreferences(args[1]);
            preferences.SaveStageReached = reached =>
            {
                if (reached == stage)
                {
                    Process.GetCurrentProcess().Kill();
                }
            };
            preferences.SetInt(args[3], int.Parse(args[4]));
            return 3; // the kill did not come
        }
        if (args.Length == 2 && args[0] == "loop")
        {
            var preferences = new FilePreferences(args[1]);
            Console.WriteLine("ready");
            for (int i = 1; ; i++)
            {
                preferences.SetInt("Counter", i);
                preferences.SetInt("Check", -i);
            }
        }
        if (args.Length == 5 && args[0] == "append" && int.TryParse(args[4], out int count))
        {
            using var sink = new FileLogSink(args[1]);
            var log = new Log();
            log.AddSink(sink);
            var analytics = new JsonLinesAnalytics(args[2], log);
            Console.ReadLine();
            for (int i = 0; i < count; i++)
            {
                log.Info($"{args[3]} {i}");
                analytics.LevelFinish($"{args[3]}_{i}", 0, i, "", "", "");
            }
            return 0;
        }
        Console.Error.WriteLine("usage: stage FILE STAGE KEY VALUE | loop FILE | append LOG ANALYTICS TAG COUNT");
        return 2;
    }
}
