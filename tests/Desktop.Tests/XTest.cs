/*
 * Opens its own connection to the X server and sends pointer moves and left button presses through
 * the XTEST extension. The connection is held from constructor to Dispose, and the native calls
 * need it open.
 */
using System.Runtime.InteropServices;

namespace Foamstrike.Desktop.Tests;

/// <summary>Synthetic mouse input at the X server, as a person's mouse would arrive.</summary>
internal sealed partial class XTest : IDisposable
{
    private readonly IntPtr _display;

    public XTest()
    {
        string name = Environment.GetEnvironmentVariable("DISPLAY") ?? ":0";
        // Up to three tries, 30 ms apart, so one failed connection does not fail the test.
        for (int attempt = 0; attempt < 3 && _display == IntPtr.Zero; attempt++)
        {
            _display = XOpenDisplay(name);
            if (_display == IntPtr.Zero)
            {
                Thread.Sleep(30);
            }
        }
        Assert.True(_display != IntPtr.Zero, "could not open the display for input");
    }

    public void MoveTo(int x, int y)
    {
        // Screen -1 means the one the pointer is on; delay 0 sends the event at once.
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        // Xlib buffers requests, so without the flush the event could stay in this process.
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
