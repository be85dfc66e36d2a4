using System.Text;

namespace Foamstrike.Engine.Storage;

/// <summary>Writes log lines to standard error as UTF-8, whatever the terminal's locale: <c>WARNING: text</c>.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;

    /// <param name="writer">Where the lines go; standard error when none is given.</param>
    public ConsoleLogSink(TextWriter? writer = null)
    {
        _writer = writer ?? new StreamWriter(Console.OpenStandardError(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false))
        {
            AutoFlush = true,
        };
    }

    public void Write(LogLevel level, string message)
    {
        _writer.Write(FileLogSink.LevelName(level));
        _writer.Write(": ");
        _writer.Write(message);
        _writer.Write('\n');
    }

    public void Flush() => _writer.Flush();
}
