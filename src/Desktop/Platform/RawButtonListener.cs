using System.Runtime.InteropServices;

namespace Foamstrike.Desktop.Platform;

/// <summary>
/// Left-button presses and releases straight from the X server (XInput 2 raw events on our
/// display connection), in order, however close together: raylib keeps only the button's state at
/// each poll, so a press and release between two polls never shows there.
/// </summary>
/// <remarks>
/// Raw events come from every window; the reader keeps presses only while the cursor is over the
/// game window. Unavailable (no XInput 2, not X11) means the reader falls back to raylib's state.
/// </remarks>
internal sealed unsafe partial class RawButtonListener : IDisposable
{
    private const string X11Library = "libX11.so.6";
    private const string XiLibrary = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;
    // XGenericEventCookie and XIRawEvent field offsets on 64-bit Linux.
    private const int CookieExtensionOffset = 32;
    private const int CookieEvtypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawDetailOffset = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    // One XEvent (a union of 24 longs), reused for every read.
    private readonly IntPtr _event = Marshal.AllocHGlobal(24 * sizeof(long));

    private RawButtonListener(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener on the window's display connection (kept open by its owner), or none when XInput 2 is not there.</summary>
    public static RawButtonListener? TryOpen(DisplayConnection display)
    {
        if (!OperatingSystem.IsLinux() || display.Handle == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            return Open(display.Handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static RawButtonListener? Open(IntPtr display)
    {
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
        {
            return null;
        }
        // 2.1 or later: raw events arrive during the implicit grab that a press starts on the
        // game window; a 2.0 client would get the press and never the release.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0)
        {
            return null;
        }
        byte* bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (XiRawButtonPress - 8);
        bits[2] = 1 << (XiRawButtonRelease - 16);
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 3, Mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XFlush(display);
        return new RawButtonListener(display, opcode);
    }

    /// <summary>Reads what has arrived; calls back true for a press, false for a release, in order.</summary>
    public void Drain(Action<bool> onButton)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            byte* e = (byte*)_event;
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtensionOffset) != _opcode)
            {
                continue;
            }
            if (XGetEventData(_display, _event) == 0)
            {
                continue;
            }
            int evtype = *(int*)(e + CookieEvtypeOffset);
            byte* data = *(byte**)(e + CookieDataOffset);
            if (data is not null && *(int*)(data + RawDetailOffset) == LeftButton)
            {
                if (evtype == XiRawButtonPress)
                {
                    onButton(true);
                }
                else if (evtype == XiRawButtonRelease)
                {
                    onButton(false);
                }
            }
            XFreeEventData(_display, _event);
        }
    }

    // The connection is its owner's to close; the selection ends with it.
    public void Dispose() => Marshal.FreeHGlobal(_event);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11Library)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11Library)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11Library)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11Library)]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport(X11Library)]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11Library)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(XiLibrary)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XiLibrary)]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
