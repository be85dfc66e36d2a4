/*
 * Takes log lines by level, whether they end in a file or on standard error.
 */
namespace Foamstrike.Engine.Storage;

public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>
    /// Does nothing in a sink whose Write leaves no line waiting.
    /// </summary>
    void Flush();
}
