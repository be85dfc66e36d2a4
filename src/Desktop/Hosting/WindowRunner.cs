using Foamstrike.Desktop.Platform;
using Foamstrike.Desktop.Rendering;

namespace Foamstrike.Desktop.Hosting;

/// <summary>Runs the session in the game window until it is closed or the frame limit is reached.</summary>
public static class WindowRunner
{
    public static int Run(GameSession session)
    {
        var window = new DesktopWindow();
        int code = window.Run(session.Host, new WindowOptions
        {
            MaxFrames = session.Options.Frames,
            ScreenshotPath = session.Options.Screenshot is null ? null : Path.GetFullPath(session.Options.Screenshot),
            BeforeFrame = _ => session.BeforeFrame(),
            Shadows = session.Options.ShadowMap ? ShadowMode.Map : ShadowMode.Blob,
        });
        session.Host.Log.Flush();
        if (code != 0)
        {
            return code;
        }
        return session.LoadFailures > 0 ? 2 : 0;
    }
}
