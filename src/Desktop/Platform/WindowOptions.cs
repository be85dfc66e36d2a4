using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Core;

namespace Foamstrike.Desktop.Platform;

/// <summary>How <see cref="DesktopWindow.Run"/> opens the window and how long it runs.</summary>
public sealed class WindowOptions
{
    public const string DefaultTitle = "Foamstrike";

    /// <summary>Window size in screen pixels; portrait like a phone by default.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Resizable { get; init; } = true;

    public string Title { get; init; } = DefaultTitle;

    /// <summary>Stop after this many frames; none runs until the window is closed.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to save the last frame as PNG (the whole window, letterbox and UI included).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game seconds every frame advances; none uses the real frame time (tests set it for determinism).</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>
    /// Called at the start of every frame, after the real pointer's events are queued and before
    /// the frame runs (the autoplay bot queues its synthetic pointer events here, after the mouse's).
    /// </summary>
    public Action<GameHost>? BeforeFrame { get; init; }

    /// <summary>Blob shadows, or the sun's shadow map (a developer option: it costs frame rate).</summary>
    public ShadowMode Shadows { get; init; } = ShadowMode.Blob;

    /// <summary>Wait for the display's refresh between frames (off for measurements, and when frames are not paced).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frames drawn per second at most (a virtual display's swap does not wait); 0 draws as fast as it can.</summary>
    public int FramesPerSecond { get; init; } = 60;
}
