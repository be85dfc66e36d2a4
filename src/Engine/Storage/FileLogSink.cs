using System.Globalization;
using System.Text;

namespace Foamstrike.Engine.Storage;

/// <summary>
/// Appends log lines to a file, each with its local time and level:
/// <c>2025-03-01 14:05:09.127 +01:00 INFO Level start: 1</c>. UTF-8, texts exactly as given.
/// </summary>
/// <remarks>
/// The file opens on the first line, creating its folder. Each line goes to the file's end in one
/// write, so games sharing the folder neither splice nor lose lines, and a crash loses nothing. A file
/// that cannot be opened or written is reported once on standard error and the sink falls silent; the
/// game goes on.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const string _timeFormat = "yyyy-MM-dd HH:mm:ss.fff zzz";

    private readonly TimeProvider _clock;
    private AppendOnlyFile? _file;
    private byte[] _line = new byte[256];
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
            AppendOnlyFile file = _file ??= AppendOnlyFile.Open(FilePath);
            string text = $"{_clock.GetLocalNow().ToString(_timeFormat, CultureInfo.InvariantCulture)} {LevelName(level)} {message}\n";
            int length = Encoding.UTF8.GetMaxByteCount(text.Length);
            if (_line.Length < length)
            {
                _line = new byte[length];
            }
            file.Append(_line.AsSpan(0, Encoding.UTF8.GetBytes(text, _line)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Console.Error.WriteLine($"The log file '{FilePath}' cannot be written ({e.Message}); logging to it stops.");
        }
    }

    /// <summary>Nothing waits: every line was written whole when it came.</summary>
    public void Flush()
    {
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        _ => "ERROR",
    };
}
