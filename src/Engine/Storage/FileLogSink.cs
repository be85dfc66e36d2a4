using System.Globalization;
using System.Text;

namespace Foamstrike.Engine.Storage;

/// <summary>
/// Appends log lines to a file, each with its local time and level:
/// <c>2025-03-01 14:05:09.127 +01:00 INFO Level start: 1</c>. UTF-8, texts exactly as given.
/// </summary>
/// <remarks>
/// The file opens on the first line, creating its folder; every line is flushed at once so a crash
/// loses nothing. A file that cannot be opened or written is reported once on standard error and the
/// sink falls silent; the game goes on.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const string _timeFormat = "yyyy-MM-dd HH:mm:ss.fff zzz";

    private readonly TimeProvider _clock;
    private StreamWriter? _writer;
    private bool _failed;

    public FileLogSink(string filePath, TimeProvider? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _clock = clock ?? TimeProvider.System;
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        if (_failed)
        {
            return;
        }
        try
        {
            StreamWriter writer = _writer ??= Open();
            writer.Write(_clock.GetLocalNow().ToString(_timeFormat, CultureInfo.InvariantCulture));
            writer.Write(' ');
            writer.Write(LevelName(level));
            writer.Write(' ');
            writer.Write(message);
            writer.Write('\n');
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Console.Error.WriteLine($"The log file '{FilePath}' cannot be written ({e.Message}); logging to it stops.");
        }
    }

    public void Flush()
    {
        try
        {
            _writer?.Flush();
        }
        catch (IOException)
        {
            _failed = true;
        }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        _ => "ERROR",
    };

    private StreamWriter Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }
}
