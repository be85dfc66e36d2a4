namespace Foamstrike.Desktop.Platform;

/// <summary>
/// Our one connection to the X display, opened before the window and held while the graphics
/// library opens its own; the raw pointer listener then reads its events on it.
/// </summary>
/// <remarks>
/// A server that has just seen a connection close now and then refuses the next one (about one in
/// ten under Xvfb), and raylib crashes when its own open is refused. Opening once and holding the
/// connection means our check never closes a connection right before the library's open.
/// </remarks>
public sealed class DisplayConnection : IDisposable
{
    private DisplayConnection(string name, IntPtr handle)
    {
        Name = name;
        Handle = handle;
    }

    /// <summary>The display's name as DISPLAY gave it; empty where there is no X (other systems).</summary>
    public string Name { get; }

    /// <summary>The Xlib connection; zero where there is no X.</summary>
    internal IntPtr Handle { get; private set; }

    /// <summary>Opens the display DISPLAY names; none with the reason when it cannot.</summary>
    public static DisplayConnection? TryOpen(out string reason) =>
        TryOpen(Environment.GetEnvironmentVariable("DISPLAY"), out reason);

    internal static DisplayConnection? TryOpen(string? name, out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return new DisplayConnection("", IntPtr.Zero);
        }
        if (string.IsNullOrEmpty(name))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "DISPLAY is not set; the window needs X11 or XWayland"
                : "DISPLAY is not set";
            return null;
        }
        try
        {
            // By name rather than NULL, so the check follows this process's view of DISPLAY.
            IntPtr handle = X11.OpenDisplay(name);
            if (handle == IntPtr.Zero)
            {
                reason = $"cannot open display '{name}'";
                return null;
            }
            reason = "";
            return new DisplayConnection(name, handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed";
            return null;
        }
    }

    public void Dispose()
    {
        if (Handle != IntPtr.Zero)
        {
            X11.CloseDisplay(Handle);
            Handle = IntPtr.Zero;
        }
    }
}
