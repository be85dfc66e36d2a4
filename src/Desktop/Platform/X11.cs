using System.Runtime.InteropServices;

namespace Foamstrike.Desktop.Platform;

/// <summary>The few Xlib calls needed to see whether a display can be opened at all.</summary>
internal static partial class X11
{
    private const string LibraryName = "libX11.so.6";

    /// <summary>
    /// Held around opening and closing our own connections: Xlib without XInitThreads fails
    /// connections opened from several threads at once (test discovery does exactly that).
    /// </summary>
    internal static readonly object ConnectionLock = new();

    // A live server now and then refuses a connection when several open at once (seen under
    // Xvfb while tests are discovered in parallel); a missing one fails every try.
    private const int OpenAttempts = 3;
    private const int RetryMilliseconds = 30;

    /// <summary>Opens a connection, trying again briefly before giving up; zero when it cannot.</summary>
    internal static IntPtr OpenDisplay(string name)
    {
        for (int attempt = 1; ; attempt++)
        {
            IntPtr display;
            lock (ConnectionLock)
            {
                display = XOpenDisplay(name);
            }
            if (display != IntPtr.Zero || attempt == OpenAttempts)
            {
                return display;
            }
            Thread.Sleep(RetryMilliseconds);
        }
    }

    internal static void CloseDisplay(IntPtr display)
    {
        lock (ConnectionLock)
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport(LibraryName, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(LibraryName)]
    private static partial int XCloseDisplay(IntPtr display);
}
