using System.Runtime.InteropServices;

namespace Foamstrike.Desktop.Platform;

/// <summary>The few Xlib calls needed to see whether a display can be opened at all.</summary>
internal static partial class X11
{
    private const string LibraryName = "libX11.so.6";

    [LibraryImport(LibraryName, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(LibraryName)]
    internal static partial int XCloseDisplay(IntPtr display);
}
