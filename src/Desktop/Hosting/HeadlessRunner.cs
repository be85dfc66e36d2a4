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
        session.Host.Log.Flush();
        if (session.LoadFailures > 0)
        {
            return 2;
        }
        if (session.Host.FailureCount > 0)
        {
            return 3;
        }
        return 0;
    }
}
