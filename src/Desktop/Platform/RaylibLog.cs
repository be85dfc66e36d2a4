using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Storage;
using Raylib_cs;

namespace Foamstrike.Desktop.Platform;

/// <summary>
/// raylib's warnings and errors, routed into the game's log while a window is open, and the one
/// place that sees the graphics library fail to reach the display, open a window or load its GL
/// functions.
/// </summary>
/// <remarks>
/// raylib carries on after such a failure and crashes a moment later, so the message it logs is
/// the last chance: the game writes its own message, flushes the log and ends the process with its
/// own exit code from inside the callback. raylib's log callback is one for the process, hence the
/// one instance.
/// </remarks>
internal sealed unsafe class RaylibLog
{
    // raylib's own texts, as it logs them when GLFW cannot start or cannot make the window.
    internal const string GlfwInitFailedText = "GLFW: Failed to initialize GLFW";
    internal const string GlfwWindowFailedText = "GLFW: Failed to initialize Window";
    // The window opened but its GL context was not current when the function table was loaded:
    // every GL entry is then null and raylib's next step calls one.
    internal const string GladFailedText = "GLAD: Cannot load OpenGL extensions";
    private const string _refusedReason = "the display refused the graphics library's connection";
    private const string _windowFailedText = "The graphics library could not open the game window. Run with --headless to play without a window.";

    private readonly Log _log;

    private RaylibLog(Log log) => _log = log;

    /// <summary>The log raylib's messages go to while a window is open; none between windows.</summary>
    public static RaylibLog? Instance { get; private set; }

    /// <summary>Sends raylib's warnings and errors to this log from now on.</summary>
    public static void Attach(Log log)
    {
        Instance = new RaylibLog(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Back to raylib's own printing.</summary>
    public static void Detach()
    {
        Raylib.SetTraceLogCallback(null);
        Instance = null;
    }

    /// <summary>The exit code a raylib message means the process must end with, or none to go on.</summary>
    internal static ExitCode? FatalCode(string format) => format switch
    {
        GlfwInitFailedText => ExitCode.NoDisplay,
        GlfwWindowFailedText or GladFailedText => ExitCode.GraphicsFailed,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        string format = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        Instance?.Report(level, format, message);
    }

    private void Report(int level, string format, string message)
    {
        ExitCode? fatal = FatalCode(format);
        if (fatal is null)
        {
            if (level >= (int)TraceLogLevel.Error)
            {
                _log.Error("raylib: " + message);
            }
            else
            {
                _log.Warning("raylib: " + message);
            }
            return;
        }
        _log.Warning("raylib: " + message);
        _log.Error(fatal == ExitCode.NoDisplay
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, DesktopWindow.NoDisplayHint, _refusedReason)
            : _windowFailedText);
        _log.Flush();
        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit((int)fatal.Value);
    }
}
