/*
 * Severity that Log hands unchanged, with each message, to sinks and listeners.
 */
namespace Foamstrike.Engine.Storage;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
