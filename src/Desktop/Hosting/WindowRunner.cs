using System.Globalization;
using Foamstrike.Desktop.Cli;
using Foamstrike.Desktop.Platform;
using Foamstrike.Desktop.Rendering;

namespace Foamstrike.Desktop.Hosting;

/// <summary>Runs the session in the game window until it is closed or the frame limit is reached.</summary>
public static class WindowRunner
{
    /// <param name="display">The connection the start-up check opened, held while the window opens.</param>
    public static ExitCode Run(GameSession session, DisplayConnection? display = null)
    {
        LaunchOptions options = session.Options;
        var window = new DesktopWindow();
        ExitCode code = window.Run(session.Host, new WindowOptions
        {
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            BeforeFrame = _ => session.BeforeFrame(),
            Shadows = options.ShadowMap ? ShadowMode.Map : ShadowMode.Blob,
            FixedFrameTime = options.FixedTime ? HeadlessRunner.FrameTime : null,
            FramesPerSecond = options.Fps,
        }, display);
        if (window.FramesDrawn > 0 && window.ElapsedSeconds > 0)
        {
            // The frame rate the window kept, for measuring a level as it is played.
            session.Host.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Window: {window.FramesDrawn} frames in {window.ElapsedSeconds:0.00} s, {window.FramesDrawn / window.ElapsedSeconds:0.0} fps"));
        }
        session.Host.Log.Flush();
        return code != ExitCode.Ok ? code : session.Outcome(safetyLimitHit: false);
    }
}
