using System.Diagnostics;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Core;
using Raylib_cs;

namespace Foamstrike.Desktop.Platform;

/// <summary>
/// The game's window: runs the frame loop of a <see cref="GameHost"/>, feeds it the real pointer,
/// draws the game view letterboxed and the UI over it, and quits when the window closes.
/// </summary>
/// <remarks>
/// raylib crashes the process when it cannot reach a display, so <see cref="Run"/> checks
/// <see cref="DisplayAvailable"/> first and returns <see cref="ExitNoDisplay"/> instead.
/// </remarks>
public sealed class DesktopWindow
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 3;
    public const int ExitGraphicsFailed = 4;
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
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }
        if (string.IsNullOrEmpty(name))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "DISPLAY is not set; the window needs X11 or XWayland"
                : "DISPLAY is not set";
            return false;
        }
        try
        {
            // By name rather than NULL, so the check follows this process's view of DISPLAY.
            IntPtr display = X11.OpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                reason = $"cannot open display '{name}'";
                return false;
            }
            X11.CloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Opens the window and runs the host's frames until the window closes or
    /// <see cref="WindowOptions.MaxFrames"/> have run; returns the process exit code.
    /// </summary>
    public int Run(GameHost host, WindowOptions options) =>
        Run(host, options, Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>As <see cref="Run(GameHost, WindowOptions)"/>, checking the named display.</summary>
    internal int Run(GameHost host, WindowOptions options, string? displayName)
    {
        if (!DisplayAvailable(displayName, out string reason))
        {
            host.Log.Error(string.Format(NoDisplayHint, reason));
            return ExitNoDisplay;
        }
        ConfigFlags flags = 0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            host.Log.Error(string.Format(NoDisplayHint, "the window could not be created"));
            return ExitNoDisplay;
        }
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
                return ExitGraphicsFailed;
            }
            using (renderer)
            using (var ui = new UiDrawer())
            using (RawButtonListener? raw = PreferRawPointerEvents ? RawButtonListener.TryOpen(displayName) : null)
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
        return ExitOk;
    }

    private void Loop(GameHost host, WindowOptions options, SceneRenderer renderer, UiDrawer ui, PointerReader pointer)
    {
        FramesDrawn = 0;
        var clock = Stopwatch.StartNew();
        long previous = clock.ElapsedTicks;
        bool screenshotTaken = false;
        while (!Raylib.WindowShouldClose())
        {
            long now = clock.ElapsedTicks;
            float realDelta = (float)((now - previous) / (double)Stopwatch.Frequency);
            previous = now;
            bool last = options.MaxFrames is { } max && FramesDrawn + 1 >= max;

            Letterbox view = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.Screen.Width, host.Screen.Height);
            options.BeforeFrame?.Invoke(host);
            pointer.Flush(host.Pointer, view);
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
