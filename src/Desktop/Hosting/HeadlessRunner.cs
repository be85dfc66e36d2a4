using System.Globalization;

namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// Runs the frame loop without a window at a fixed 1/60 s frame, until the asked number of levels
/// has finished or the frame limit is reached. Prints one JSON line per finished level.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Without a frame limit a run that never finishes must still end: twenty minutes of game for
    /// each asked level, so a long campaign is not cut short.
    /// </summary>
    public const int SafetyFramesPerLevel = 60 * 60 * 20;

    private const string _timedOutText =
        "The headless run stopped at its safety limit of {0} frames with {1} of {2} levels finished (pass --frames N to stop early on purpose).";

    public static ExitCode Run(GameSession session, TextWriter output)
    {
        int finished = 0;
        session.Observer.LevelFinished += result =>
        {
            finished++;
            output.WriteLine(result.ToJsonLine());
            output.Flush();
        };
        int levels = session.Options.Levels;
        long limit = session.Options.Frames ?? SafetyLimit(levels);
        for (long frame = 0; frame < limit && finished < levels; frame++)
        {
            session.BeforeFrame();
            session.Host.RunFrame(FrameTime);
            session.Observer.EndFrame();
        }
        // Stopping at a frame limit the caller asked for is a normal end; the safety net is not.
        bool timedOut = session.Options.Frames is null && finished < levels;
        if (timedOut)
        {
            session.Host.Log.Error(string.Format(CultureInfo.InvariantCulture, _timedOutText, limit, finished, levels));
        }
        session.Host.Log.Flush();
        return session.Outcome(timedOut);
    }

    /// <summary>The frames a run of this many levels may take before it counts as stuck.</summary>
    public static long SafetyLimit(int levels) => (long)SafetyFramesPerLevel * Math.Max(1, levels);
}
