/*
 * Starts two copies of a probe program that append to the same log and analytics files, then reads
 * both files back and compares them with the full set of entries expected. The probes are held
 * until both have been started, so that their writes can overlap. Entries are sorted before
 * comparison because the interleaving of the two processes is not fixed.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Engine.Tests.Storage;

/// <summary>Two games writing one data folder at once: every log line and every report arrives whole.</summary>
public sealed class SharedFolderTests : IDisposable
{
    private const int _linesEach = 400;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TwoProcessesAppending_LoseAndSpliceNoLine()
    {
        string logFile = _folder.File(GamePaths.LogFileName), analyticsFile = _folder.File(GamePaths.AnalyticsFileName);
        // An earlier run's line is kept too.
        File.WriteAllText(logFile, "2025-01-01 00:00:00.000 +00:00 INFO earlier run\n");
        // ToArray matters: the query is lazy, and without it every loop below would start new
        // processes.
        Process[] probes = new[] { "a", "b" }.Select(tag => StartProbe("append", logFile, analyticsFile, tag, _linesEach.ToString())).ToArray();
        foreach (Process probe in probes)
        {
            probe.StandardInput.WriteLine("go");
        }
        foreach (Process probe in probes)
        {
            Assert.True(probe.WaitForExit(60_000), "a probe did not finish");
            Assert.True(probe.ExitCode == 0, probe.StandardError.ReadToEnd());
            probe.Dispose();
        }

        string[] lines = File.ReadAllText(logFile).Split('\n');
        // An empty last piece means the file ends with a newline, so the final line was completed.
        Assert.Equal("", lines[^1]);
        Assert.Equal("2025-01-01 00:00:00.000 +00:00 INFO earlier run", lines[0]);
        var line = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d INFO (a|b) (\d+)$");
        string[] written = lines[1..^1];
        Assert.All(written, l => Assert.Matches(line, l));
        // " INFO " is 6 characters long, so the slice keeps just the tag and number, such as "a
        // 17". A lost or doubled line makes the sorted sequences differ.
        Assert.Equal(Expected(" "), written.Select(l => l[(l.IndexOf(" INFO ") + 6)..]).Order());

        List<AnalyticsReport> reports = JsonLinesAnalytics.ReadAll(analyticsFile);
        Assert.Equal(Expected("_"), reports.Select(r => r.LevelId).Order());
    }

    private static IOrderedEnumerable<string> Expected(string separator) =>
        new[] { "a", "b" }.SelectMany(tag => Enumerable.Range(0, _linesEach).Select(i => tag + separator + i)).Order();

    private static Process StartProbe(params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; otherwise "dotnet"
        // is looked up on the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Foamstrike.StorageProbe.dll"));
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        return Process.Start(info)!;
    }
}
