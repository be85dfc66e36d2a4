using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Foamstrike.Engine.Data;

/// <summary>
/// One parsed data file with the line and column of every value, found by a reader pass that
/// walks the same paths the loader later reports.
/// </summary>
internal sealed class JsonSource : IDisposable
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly byte[] _bytes;
    private readonly List<int> _lineStarts = new() { 0 };
    private readonly Dictionary<string, int> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _duplicateOffsets = new(StringComparer.Ordinal);

    private JsonSource(string displayName, byte[] bytes)
    {
        DisplayName = displayName;
        _bytes = bytes;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                _lineStarts.Add(i + 1);
            }
        }
    }

    /// <summary>The file as messages name it.</summary>
    public string DisplayName { get; }

    public JsonElement Root => Document!.RootElement;

    /// <summary>Keys that appear twice in one object, by the path of the second one.</summary>
    public List<string> DuplicateKeys { get; } = new();

    private JsonDocument? Document { get; set; }

    /// <summary>Parses a file; on malformed JSON returns none with a message naming the file, line and column.</summary>
    public static JsonSource? TryParse(string displayName, byte[] bytes, out string? error)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.AsSpan().StartsWith(bom))
        {
            bytes = bytes[3..];
        }
        var source = new JsonSource(displayName, bytes);
        try
        {
            source.MapPositions();
            source.Document = JsonDocument.Parse(bytes, DocumentOptions);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            error = $"{displayName}:{line}:{column}: malformed JSON: {TrimPosition(e.Message)}";
            return null;
        }
        catch (MalformedTextException e)
        {
            error = $"{source.Locate(e.Offset)}: malformed text: {e.Message}";
            return null;
        }
        error = null;
        return source;
    }

    /// <summary>"file:line:column" of the value or key at the path (the file alone when unknown).</summary>
    public string Where(string path)
    {
        return _offsets.TryGetValue(path, out int offset) ? Locate(offset) : DisplayName;
    }

    private string Locate(int offset)
    {
        int line = _lineStarts.BinarySearch(offset);
        if (line < 0)
        {
            line = ~line - 1;
        }
        int column = 1;
        for (int i = _lineStarts[line]; i < offset; i++)
        {
            // Count characters, not bytes: continuation bytes of UTF-8 start with 10.
            if ((_bytes[i] & 0xC0) != 0x80)
            {
                column++;
            }
        }
        return $"{DisplayName}:{line + 1}:{column}";
    }

    public void Dispose() => Document?.Dispose();

    private void MapPositions()
    {
        var reader = new Utf8JsonReader(_bytes, ReaderOptions);
        var containers = new Stack<Frame>();
        string? pendingProperty = null;
        while (reader.Read())
        {
            int offset = (int)reader.TokenStartIndex;
            if (reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.String)
            {
                CheckText(reader.ValueSpan, offset + 1);
            }
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                {
                    Frame frame = containers.Peek();
                    string name = reader.GetString() ?? "";
                    pendingProperty = DataPath.Property(frame.Path, name);
                    if (!frame.Keys!.Add(name))
                    {
                        // The first one keeps its place; the message points at the second.
                        DuplicateKeys.Add(pendingProperty);
                        _duplicateOffsets.TryAdd(pendingProperty, offset);
                    }
                    else
                    {
                        _offsets[pendingProperty] = offset;
                    }
                    continue;
                }
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    containers.Pop();
                    continue;
            }
            string path = ValuePath(containers, ref pendingProperty, offset);
            if (reader.TokenType == JsonTokenType.StartObject)
            {
                containers.Push(new Frame(path, new HashSet<string>(StringComparer.Ordinal)));
            }
            else if (reader.TokenType == JsonTokenType.StartArray)
            {
                containers.Push(new Frame(path, null));
            }
        }
    }

    /// <summary>
    /// Refuses, with its place, a text the runtime could not turn into a string or a path could not
    /// hold: bytes that are not UTF-8, an escape of half a surrogate pair, the NUL character.
    /// </summary>
    /// <param name="raw">The text between its quotes, escapes as written.</param>
    /// <param name="start">Where the text starts in the file.</param>
    private static void CheckText(ReadOnlySpan<byte> raw, int start)
    {
        if (!Utf8.IsValid(raw))
        {
            throw new MalformedTextException(start + FirstInvalidByte(raw), "these bytes are not UTF-8; save the file as UTF-8");
        }
        for (int i = raw.IndexOf((byte)'\\'); i >= 0 && i < raw.Length - 1; i = NextEscape(raw, i))
        {
            if (raw[i + 1] != (byte)'u' || !TryHex(raw, i + 2, out int unit))
            {
                continue;
            }
            if (unit == 0)
            {
                throw new MalformedTextException(start + i, "\\u0000 is the NUL character, which no text here may hold");
            }
            bool high = unit is >= 0xD800 and <= 0xDBFF, low = unit is >= 0xDC00 and <= 0xDFFF;
            if (high && i + 7 < raw.Length && raw[i + 6] == (byte)'\\' && raw[i + 7] == (byte)'u'
                && TryHex(raw, i + 8, out int next) && next is >= 0xDC00 and <= 0xDFFF)
            {
                i += 6; // the pair's low half is sound
                continue;
            }
            if (high || low)
            {
                throw new MalformedTextException(start + i, $"\\u{unit:X4} is half of a surrogate pair with no other half, so it is no character");
            }
        }
    }

    private static int NextEscape(ReadOnlySpan<byte> raw, int at)
    {
        // Skip the escaped character: \\u0000 in the file is a backslash, then "u0000".
        int from = at + 2;
        if (from >= raw.Length)
        {
            return -1;
        }
        int next = raw[from..].IndexOf((byte)'\\');
        return next < 0 ? -1 : from + next;
    }

    private static bool TryHex(ReadOnlySpan<byte> raw, int at, out int value)
    {
        value = 0;
        if (at + 4 > raw.Length)
        {
            return false;
        }
        for (int i = at; i < at + 4; i++)
        {
            int digit = HexDigit(raw[i]);
            if (digit < 0)
            {
                return false;
            }
            value = value * 16 + digit;
        }
        return true;
    }

    private static int HexDigit(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    private static int FirstInvalidByte(ReadOnlySpan<byte> raw)
    {
        int at = 0;
        while (at < raw.Length)
        {
            OperationStatus status = Rune.DecodeFromUtf8(raw[at..], out _, out int consumed);
            if (status != OperationStatus.Done)
            {
                return at;
            }
            at += consumed;
        }
        return 0;
    }

    private string ValuePath(Stack<Frame> containers, ref string? pendingProperty, int offset)
    {
        if (containers.Count == 0)
        {
            _offsets[""] = offset;
            return "";
        }
        Frame frame = containers.Peek();
        if (frame.Keys is null)
        {
            string element = DataPath.Index(frame.Path, frame.NextIndex++);
            _offsets[element] = offset;
            return element;
        }
        string property = pendingProperty ?? frame.Path;
        pendingProperty = null;
        return property;
    }

    /// <summary>"file:line:column" of the second of two equal keys.</summary>
    public string WhereDuplicate(string path) =>
        _duplicateOffsets.TryGetValue(path, out int offset) ? Locate(offset) : Where(path);

    /// <summary>
    /// The runtime's message without its own position, on one line: it may quote the file, newlines and
    /// NULs included, and every fault is one line of the report.
    /// </summary>
    private static string TrimPosition(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        string text = cut >= 0 ? message[..cut] : message;
        var line = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c))
            {
                if (line.Length > 0 && line[^1] != ' ')
                {
                    line.Append(' ');
                }
            }
            else if (char.IsControl(c))
            {
                line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                line.Append(c);
            }
        }
        return line.ToString().TrimEnd(' ', '.', '|') + ".";
    }

    private sealed class MalformedTextException(int offset, string message) : Exception(message)
    {
        public int Offset { get; } = offset;
    }

    private sealed class Frame(string path, HashSet<string>? keys)
    {
        public string Path { get; } = path;

        public HashSet<string>? Keys { get; } = keys;

        public int NextIndex { get; set; }
    }
}
