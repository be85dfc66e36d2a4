using System.Diagnostics;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Core;
using Raylib_cs;

namespace Foamstrike.Desktop.Platform;

/// <summary>
/// The game's window: runs the frame loop of a <see cref="GameHost"/>, feeds it the real pointer,
/// draws the game view letterboxed and the UI over it, and quits when the window closes.
/// </summary>
/// <remarks>
/// raylib crashes the process when it cannot reach a display, so <see cref="Run"/> opens our
/// <see cref="DisplayConnection"/> first (returning <see cref="ExitCode.NoDisplay"/> when it cannot)
/// and holds it while raylib opens its own; should raylib's open still be refused, <see cref="RaylibLog"/>
/// ends the process with the game's message instead of the crash. Frames are paced to
/// <see cref="WindowOptions.FramesPerSecond"/> by our own clock: VSync does not pace a virtual display.
/// </remarks>
public sealed class DesktopWindow
{
    public const string NoDisplayHint = "No display to open the game window on ({0}). Run with --headless to play without a window.";

    /// <summary>The renderer of the running window, for callers that tune its light; none outside <see cref="Run"/>.</summary>
    public SceneRenderer? Renderer { get; private set; }

    /// <summary>Read mouse buttons from raw X server events when it offers them (tests switch it off to check the fallback).</summary>
    internal bool PreferRawPointerEvents { get; init; } = true;

    /// <summary>Whether the last <see cref="Run"/> read mouse buttons from raw X server events (lossless quick clicks).</summary>
    public bool UsesRawPointerEvents { get; private set; }

    /// <summary>Frames the last <see cref="Run"/> drew.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Real seconds the last <see cref="Run"/> spent in its frame loop.</summary>
    public double ElapsedSeconds { get; private set; }

    /// <summary>Whether an X display can be opened (what raylib needs on Linux), and if not why.</summary>
    public static bool DisplayAvailable(out string reason) =>
        DisplayAvailable(Environment.GetEnvironmentVariable("DISPLAY"), out reason);

    internal static bool DisplayAvailable(string? name, out string reason)
    {
        using DisplayConnection? display = DisplayConnection.TryOpen(name, out reason);
        return display is not null;
    }

    /// <summary>
    /// Opens the window and runs the host's frames until the window closes or
    /// <see cref="WindowOptions.MaxFrames"/> have run; returns how it ended.
    /// </summary>
    /// <param name="display">An open connection to hold while the window opens (the caller keeps
    /// it); none opens one on the display DISPLAY names.</param>
    public ExitCode Run(GameHost host, WindowOptions options, DisplayConnection? display = null)
    {
        if (display is not null)
        {
            return RunOn(host, options, display);
        }
        return Run(host, options, Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>As <see cref="Run(GameHost, WindowOptions, DisplayConnection)"/>, on the named display.</summary>
    internal ExitCode Run(GameHost host, WindowOptions options, string? displayName)
    {
        using DisplayConnection? display = DisplayConnection.TryOpen(displayName, out string reason);
        if (display is null)
        {
            host.Log.Error(string.Format(NoDisplayHint, reason));
            return ExitCode.NoDisplay;
        }
        return RunOn(host, options, display);
    }

    private ExitCode RunOn(GameHost host, WindowOptions options, DisplayConnection display)
    {
        ConfigFlags flags = 0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (options.VSync && options.FramesPerSecond > 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        RaylibLog.Attach(host.Log);
        try
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
            if (!Raylib.IsWindowReady())
            {
                host.Log.Error(string.Format(NoDisplayHint, "the window could not be created"));
                return ExitCode.NoDisplay;
            }
            return RunOpen(host, options, display);
        }
        finally
        {
            RaylibLog.Detach();
        }
    }

    private ExitCode RunOpen(GameHost host, WindowOptions options, DisplayConnection display)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        try
        {
            SceneRenderer renderer;
            try
            {
                renderer = new SceneRenderer();
                renderer.Lighting.Shadows = options.Shadows;
            }
            catch (InvalidOperationException e)
            {
                // The OpenGL driver rejected our shaders: nothing sensible can be drawn.
                host.Log.Error($"The graphics driver cannot draw the game: {e.Message} Run with --headless to play without a window.");
                return ExitCode.GraphicsFailed;
            }
            using (renderer)
            using (var ui = new UiDrawer())
            using (RawButtonListener? raw = PreferRawPointerEvents ? RawButtonListener.TryOpen(display) : null)
            {
                Renderer = renderer;
                var pointer = new PointerReader(raw);
                UsesRawPointerEvents = pointer.UsesRawEvents;
                Loop(host, options, renderer, ui, pointer);
            }
        }
        finally
        {
            Renderer = null;
            Raylib.CloseWindow();
        }
        return ExitCode.Ok;
    }

    private void Loop(GameHost host, WindowOptions options, SceneRenderer renderer, UiDrawer ui, PointerReader pointer)
    {
        FramesDrawn = 0;
        var clock = Stopwatch.StartNew();
        long previous = clock.ElapsedTicks;
        var pace = new FramePacer(options.FramesPerSecond, clock);
        bool screenshotTaken = false;
        while (!Raylib.WindowShouldClose())
        {
            long now = clock.ElapsedTicks;
            float realDelta = (float)((now - previous) / (double)Stopwatch.Frequency);
            previous = now;
            bool last = options.MaxFrames is { } max && FramesDrawn + 1 >= max;

            Letterbox view = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.Screen.Width, host.Screen.Height);
            pointer.Flush(host.Pointer, view);
            // After the real pointer: a bot's touch comes last in the queue, so a stray mouse
            // move cannot carry its press elsewhere.
            options.BeforeFrame?.Invoke(host);
            host.RunFrame(options.FixedFrameTime ?? realDelta);

            renderer.Render(host);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(22, 28, 44, 255));
            renderer.Blit(view);
            // Texts and images sharp in window space over the blitted view.
            ui.Draw(host, view.Scale, view.Offset);
            // Without raw button events, a second look at the input mid-frame halves the window
            // in which a quick click could fall between two polls.
            Raylib.PollInputEvents();
            pointer.Latch();
            if (last && options.ScreenshotPath is { } path)
            {
                screenshotTaken = SaveScreenshot(host, path);
            }
            Raylib.EndDrawing();
            FramesDrawn++;
            if (last)
            {
                break;
            }
            pace.Wait();
        }
        ElapsedSeconds = clock.Elapsed.TotalSeconds;
        if (!screenshotTaken && options.ScreenshotPath is { } lastPath && FramesDrawn > 0)
        {
            // Closed before the frame count ran out: the front buffer still holds the last frame.
            SaveScreenshot(host, lastPath);
        }
    }

    private static bool SaveScreenshot(GameHost host, string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        Image image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            host.Log.Error($"Could not save the screenshot to {full}");
        }
        return saved;
    }
}
