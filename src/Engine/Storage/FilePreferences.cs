using System.Text.Json;

namespace Foamstrike.Engine.Storage;

/// <summary>
/// Preferences kept in a JSON file of integers by key (<c>{ "CurrentLevel": 4 }</c>), written through
/// to disk on every change.
/// </summary>
/// <remarks>
/// A save writes a temporary file beside the real one, flushes it to the disk and renames it over the
/// old file, so a crash or a kill at any moment leaves either the old values or the new ones. A byte-order
/// mark is read past. Keys whose values are not whole numbers belong to someone else: they are ignored
/// and written back as they were. A file that is not such an object is moved aside
/// (<c>preferences.json.damaged-TIMESTAMP</c>) with a warning on the log, and play starts from the
/// defaults. A file that exists but cannot be read (or moved aside) is never overwritten: the store
/// says so once and saves nothing this run. Nothing is thrown: a save that fails is logged once as an
/// error and the values stay in memory.
/// </remarks>
public sealed class FilePreferences : IPreferences
{
    private const string _tempSuffix = ".tmp";
    private const string _damagedSuffix = ".damaged-";

    private static readonly JsonWriterOptions _writerOptions = new() { Indented = true };
    private static readonly byte[] _byteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Values that are not whole numbers, as the file held them (raw JSON), by key.</summary>
    private readonly SortedDictionary<string, string> _foreign = new(StringComparer.Ordinal);

    private readonly Log? _log;
    private readonly Func<string, byte[]> _readAllBytes;

    /// <summary>Set when the file could not be read or kept: it must never be overwritten.</summary>
    private bool _savesOff;

    /// <summary>Set once a save fault was told, so a blocked save does not repeat it at every save.</summary>
    private bool _saveFaultTold;

    /// <summary>Opens the store at this path and reads what it holds; a missing file is an empty store.</summary>
    public FilePreferences(string filePath, Log? log = null)
        : this(filePath, log, File.ReadAllBytes)
    {
    }

    /// <summary>Opens the store reading through <paramref name="readAllBytes"/>, so tests can make a read fail.</summary>
    internal FilePreferences(string filePath, Log? log, Func<string, byte[]> readAllBytes)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _readAllBytes = readAllBytes;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved when the store opened, or none.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when the file could not be read: it is left alone and nothing is saved this run.</summary>
    public bool SavesOff => _savesOff;

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Called at each stage of a save; the crash tests stop the process there.</summary>
    internal Action<SaveStage>? SaveStageReached { get; set; }

    private string TempPath => FilePath + _tempSuffix;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_foreign.Remove(key, out string? raw))
        {
            // The log keeps what the file held, so nothing is lost without a trace.
            _log?.Warning($"Preferences '{FilePath}': \"{key}\" held {raw}, not a whole number; it is replaced by {value}.");
        }
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) | _foreign.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        // A temporary file left by a save that never finished holds nothing we trust.
        try
        {
            if (File.Exists(TempPath))
            {
                File.Delete(TempPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next save writes over it, or says why it cannot.
        }
        TellIfFolder(TempPath);
        if (TellIfFolder(FilePath) || !File.Exists(FilePath))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = _readAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _savesOff = true;
            _log?.Warning($"Preferences '{FilePath}' exist but cannot be read ({e.Message}). The file is left as it is and "
                + "nothing is saved until the game restarts; play starts from the defaults. Make the file readable to get that progress back.");
            return;
        }

        if (!TryParse(bytes, _values, _foreign, out string? fault))
        {
            _values.Clear();
            _foreign.Clear();
            SetAside(fault!);
        }
    }

    /// <summary>Says once that a folder stands where a save must write a file; saves go on trying.</summary>
    private bool TellIfFolder(string path)
    {
        if (!Directory.Exists(path))
        {
            return false;
        }
        _saveFaultTold = true;
        _log?.Warning($"Preferences cannot be saved: '{path}' is a folder, not a file. Play goes on, but progress "
            + "is kept only until the game closes; remove that folder to save again.");
        return true;
    }

    private static bool TryParse(byte[] bytes, SortedDictionary<string, int> values, SortedDictionary<string, string> foreign, out string? fault)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(_byteOrderMark))
        {
            json = json[_byteOrderMark.Length..];
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                fault = $"the top level is {Describe(root.ValueKind)}, not an object of numbers";
                return false;
            }
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int value))
                {
                    values[property.Name] = value;
                    foreign.Remove(property.Name);
                }
                else
                {
                    foreign[property.Name] = property.Value.GetRawText();
                    values.Remove(property.Name);
                }
            }
            fault = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            fault = e.Message;
            return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a flag",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private void SetAside(string fault)
    {
        string aside = FilePath + _damagedSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = FilePath + _damagedSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'") + "-" + n;
        }
        try
        {
            File.Move(FilePath, aside);
            SetAsidePath = aside;
            _log?.Warning($"Preferences '{FilePath}' are damaged ({fault}); the file was moved to '{aside}' and play starts from the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What cannot be kept aside is not written over either.
            _savesOff = true;
            _log?.Warning($"Preferences '{FilePath}' are damaged ({fault}) and could not be moved aside ({e.Message}). "
                + "The file is left as it is and nothing is saved until the game restarts; play starts from the defaults.");
        }
    }

    private void Save()
    {
        if (_savesOff)
        {
            return;
        }
        string temp = TempPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, _writerOptions))
                {
                    WriteObject(writer);
                }
                stream.WriteByte((byte)'\n');
                SaveStageReached?.Invoke(SaveStage.TempWritten);
                stream.Flush(flushToDisk: true);
                SaveStageReached?.Invoke(SaveStage.Flushed);
            }
            // rename(2) replaces the old file in one step: readers see the old file or the new one.
            File.Move(temp, FilePath, overwrite: true);
            SaveStageReached?.Invoke(SaveStage.Renamed);
            _saveFaultTold = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFaultTold)
            {
                _saveFaultTold = true;
                _log?.Error($"Preferences could not be saved to '{FilePath}': {e.Message}. Play goes on; failed saves are not reported again until one succeeds.");
            }
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left for the next start to remove.
            }
        }
    }

    /// <summary>Both kinds of value in one key order, so the file reads the same whoever wrote it.</summary>
    private void WriteObject(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        SortedDictionary<string, int>.Enumerator numbers = _values.GetEnumerator();
        SortedDictionary<string, string>.Enumerator others = _foreign.GetEnumerator();
        bool moreNumbers = numbers.MoveNext(), moreOthers = others.MoveNext();
        while (moreNumbers || moreOthers)
        {
            if (moreNumbers && (!moreOthers || string.CompareOrdinal(numbers.Current.Key, others.Current.Key) < 0))
            {
                writer.WriteNumber(numbers.Current.Key, numbers.Current.Value);
                moreNumbers = numbers.MoveNext();
            }
            else
            {
                writer.WritePropertyName(others.Current.Key);
                writer.WriteRawValue(others.Current.Value, skipInputValidation: true);
                moreOthers = others.MoveNext();
            }
        }
        writer.WriteEndObject();
    }

    internal enum SaveStage
    {
        /// <summary>The new file is written but not yet flushed.</summary>
        TempWritten,

        /// <summary>The new file is on the disk under its temporary name.</summary>
        Flushed,

        /// <summary>The new file has replaced the old one.</summary>
        Renamed,
    }
}
