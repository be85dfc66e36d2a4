using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Foamstrike.Engine.Storage;

/// <summary>
/// A file that only grows: every <see cref="Append"/> lands whole at the file's end, even while other
/// processes append to the same file, so several games sharing one folder neither splice nor lose lines.
/// </summary>
/// <remarks>
/// .NET's append mode only seeks to the end once and then writes at a position it remembers, so two
/// writers overwrite each other's lines. On Linux and macOS the file is opened with O_APPEND and each
/// record goes out in one write(2), which the kernel places at the end as one piece. Elsewhere each
/// record seeks to the end first, which leaves a far smaller window.
/// </remarks>
internal sealed partial class AppendOnlyFile : IDisposable
{
    private const int _writeOnly = 0x1;
    private const int _eintr = 4;

    private readonly SafeFileHandle? _descriptor;
    private readonly FileStream? _stream;

    private AppendOnlyFile(SafeFileHandle? descriptor, FileStream? stream)
    {
        _descriptor = descriptor;
        _stream = stream;
    }

    /// <summary>Opens the file for appending, creating it and its folder when missing.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static AppendOnlyFile Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return new AppendOnlyFile(null, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        }
        // Created through .NET, so open(2) needs no mode argument (it is variadic in C).
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete).Dispose();
        int flags = _writeOnly | (OperatingSystem.IsMacOS() ? 0x8 | 0x1000000 : 0x400 | 0x80000); // O_APPEND | O_CLOEXEC
        int fd = OpenFile(path, flags);
        if (fd < 0)
        {
            throw Failure(path);
        }
        return new AppendOnlyFile(new SafeFileHandle(fd, ownsHandle: true), null);
    }

    /// <summary>Writes the record at the file's end in one piece.</summary>
    /// <exception cref="IOException">The write failed (a full disk, a lost device).</exception>
    public unsafe void Append(ReadOnlySpan<byte> record)
    {
        if (_stream is not null)
        {
            _stream.Seek(0, SeekOrigin.End);
            _stream.Write(record);
            _stream.Flush();
            return;
        }
        fixed (byte* start = record)
        {
            int done = 0;
            while (done < record.Length)
            {
                nint written = WriteFile(_descriptor!, start + done, record.Length - done);
                if (written < 0)
                {
                    if (Marshal.GetLastPInvokeError() == _eintr)
                    {
                        continue;
                    }
                    throw Failure(null);
                }
                done += (int)written;
            }
        }
    }

    /// <summary>Waits until what was appended is on the disk.</summary>
    public void FlushToDisk()
    {
        if (_stream is not null)
        {
            _stream.Flush(flushToDisk: true);
        }
        else if (SyncFile(_descriptor!) != 0)
        {
            throw Failure(null);
        }
    }

    public void Dispose()
    {
        _descriptor?.Dispose();
        _stream?.Dispose();
    }

    private static IOException Failure(string? path)
    {
        string reason = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        return new IOException(path is null ? reason : $"{reason} : '{path}'");
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint WriteFile(SafeFileHandle fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int SyncFile(SafeFileHandle fd);
}
