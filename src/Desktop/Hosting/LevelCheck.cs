using System.Globalization;
using System.Text.Json;
using Foamstrike.Desktop.Cli;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// The designer's level check (<c>--check FILE</c>): loads the level headless, prints one line per
/// finding (what the loader and the components log while it loads and plays, and what
/// <see cref="LevelCheckRules"/> sees in the route and fights), then lets the bot play it and sums
/// it up in one JSON line.
/// </summary>
public static class LevelCheck
{
    /// <summary>Five minutes of game: a level runs 30 to 90 seconds, so longer means it never ends.</summary>
    public const int PlayFrameLimit = 60 * 60 * 5;

    /// <summary>Checks the file and plays it; the exit code is <see cref="ExitCode.Ok"/> only for a clean win.</summary>
    public static ExitCode Run(LaunchOptions options, TextWriter output)
    {
        string file = options.CheckFile!;
        var findings = new List<LevelCheckFinding>();
        LevelCheckFinding? last = null;
        string? lastMessage = null;
        void Listen(LogLevel level, string message)
        {
            if (level is LogLevel.Warning or LogLevel.Error)
            {
                last = LevelCheckFinding.FromLog(file, level, message);
                lastMessage = message;
                findings.Add(last);
            }
        }
        LaunchOptions play = options with
        {
            SceneFile = file,
            CheckFile = null,
            Headless = true,
            Autoplay = true,
            Frames = options.Frames ?? PlayFrameLimit,
        };
        using GameSession? session = GameSession.Start(play, out string? error, Listen);
        if (session is null)
        {
            // The session's closing line only points at what the loader said above it; a missing
            // file has nothing above it, so there it is the finding.
            if (findings.Count > 1 && last is not null && lastMessage == error)
            {
                findings.Remove(last);
            }
            Report(output, file, findings, "not_loaded", null);
            return ExitCode.LevelNotLoaded;
        }
        findings.AddRange(LevelCheckRules.Check(session.Host, file));
        LevelRunResult? result = null;
        // A level with set-up errors is not worth playing: the bot would only find them again.
        if (!findings.Any(f => f.IsError))
        {
            HeadlessRunner.Run(session, TextWriter.Null);
            result = session.Observer.Results.Count > 0 ? session.Observer.Results[^1] : null;
        }
        string outcome = result?.Result ?? (findings.Any(f => f.IsError) ? "not_played" : "unfinished");
        Report(output, file, findings, outcome, result);
        return outcome == "win" && !findings.Any(f => f.IsError) ? ExitCode.Ok : ExitCode.LevelCheckFindings;
    }

    private static void Report(TextWriter output, string file, List<LevelCheckFinding> findings, string outcome, LevelRunResult? result)
    {
        foreach (LevelCheckFinding finding in findings)
        {
            output.WriteLine(finding.ToString());
        }
        (int built, int trapKills) = TrapCounts(result);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"file\": {JsonSerializer.Serialize(file)}, \"result\": {JsonSerializer.Serialize(outcome)}, \"playtime\": {result?.Playtime ?? 0}, \"kills\": {result?.Kills ?? 0}, \"built\": {built}, \"trap_kills\": {trapKills}, \"findings\": {findings.Count}}}"));
        output.Flush();
    }

    private static (int Built, int TrapKills) TrapCounts(LevelRunResult? result) =>
        result is null ? (0, 0) : (result.Built, result.TrapKills);
}
