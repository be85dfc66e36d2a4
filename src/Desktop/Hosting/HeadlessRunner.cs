namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// Runs the frame loop without a window at a fixed 1/60 s frame, until the asked number of levels
/// has finished or the frame limit is reached. Prints one JSON line per finished level.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    // Without a frame limit a run that never finishes must still end.
    private const int _safetyFrameLimit = 60 * 60 * 20;

    private const string _timedOutText =
        "The headless run stopped at its safety limit of {0} frames with {1} of {2} levels finished (pass --frames N to stop early on purpose).";

    /// <summary>Exit code of a run that hit the safety limit before its levels finished.</summary>
    public const int ExitTimedOut = 4;

    public static int Run(GameSession session, TextWriter output)
    {
        int finished = 0;
        session.Observer.LevelFinished += result =>
        {
            finished++;
            output.WriteLine(result.ToJsonLine());
            output.Flush();
        };
        int limit = session.Options.Frames ?? _safetyFrameLimit;
        for (int frame = 0; frame < limit && finished < session.Options.Levels; frame++)
        {
            session.BeforeFrame();
            session.Host.RunFrame(FrameTime);
        }
        // Stopping at a frame limit the caller asked for is a normal end; the safety net is not.
        bool timedOut = session.Options.Frames is null && finished < session.Options.Levels;
        if (timedOut)
        {
            session.Host.Log.Error(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                _timedOutText,
                _safetyFrameLimit,
                finished,
                session.Options.Levels));
        }
        session.Host.Log.Flush();
        if (session.LoadFailures > 0)
        {
            return 2;
        }
        if (session.Host.FailureCount > 0)
        {
            return 3;
        }
        return timedOut ? ExitTimedOut : 0;
    }
}
