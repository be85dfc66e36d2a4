namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// What the process's exit code says, one value per cause; the README's table lists the same.
/// When several causes meet, the first one that stopped the run wins (the window or the level it
/// could not load before an exception escaping a hook, that before the safety limit).
/// </summary>
public enum ExitCode
{
    Ok = 0,

    /// <summary>A scene the run needed could not be loaded (the log names the file, place and fault).</summary>
    LevelNotLoaded = 2,

    /// <summary>An exception escaped a component hook or an engine system; the run went on to its end.</summary>
    ExceptionEscaped = 3,

    /// <summary>A headless run without --frames hit its safety limit before its levels finished.</summary>
    SafetyLimit = 4,

    /// <summary>No display to open the window on, or it refused the connection.</summary>
    NoDisplay = 5,

    /// <summary>The display was there but the graphics driver could not open a window or draw the game.</summary>
    GraphicsFailed = 6,

    /// <summary>A level check (--check) found an error, or the bot did not win the level.</summary>
    LevelCheckFindings = 7,

    /// <summary>The command line could not be read (the usage text follows the complaint).</summary>
    BadArguments = 64,
}
