using System.Text.Json;

namespace Foamstrike.Engine.Storage;

/// <summary>
/// Preferences kept in a JSON file of integers by key (<c>{ "CurrentLevel": 4 }</c>), written through
/// to disk on every change.
/// </summary>
/// <remarks>
/// A save writes a temporary file beside the real one, flushes it to the disk and renames it over the
/// old file, so a crash or a kill at any moment leaves either the old values or the new ones. A file
/// that cannot be read as such an object is moved aside (<c>preferences.json.damaged-TIMESTAMP</c>)
/// with a warning on the log, and play starts from the defaults. Nothing is thrown: a save that
/// fails is logged as an error and the values stay in memory.
/// </remarks>
public sealed class FilePreferences : IPreferences
{
    private const string _tempSuffix = ".tmp";
    private const string _damagedSuffix = ".damaged-";

    private static readonly JsonWriterOptions _writerOptions = new() { Indented = true };

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;

    /// <summary>Opens the store at this path and reads what it holds; a missing file is an empty store.</summary>
    public FilePreferences(string filePath, Log? log = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved when the store opened, or none.</summary>
    public string? SetAsidePath { get; private set; }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Called at each stage of a save; the crash tests stop the process there.</summary>
    internal Action<SaveStage>? SaveStageReached { get; set; }

    private string TempPath => FilePath + _tempSuffix;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            // A temporary file left by a save that never finished holds nothing we trust.
            if (File.Exists(TempPath))
            {
                File.Delete(TempPath);
            }
            if (!File.Exists(FilePath))
            {
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Preferences '{FilePath}' could not be read ({e.Message}); play starts from the defaults.");
            return;
        }

        if (!TryParse(bytes, _values, out string? fault))
        {
            _values.Clear();
            SetAside(fault!);
        }
    }

    private static bool TryParse(byte[] bytes, SortedDictionary<string, int> values, out string? fault)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                fault = $"the top level is {Describe(root.ValueKind)}, not an object of numbers";
                return false;
            }
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                {
                    fault = $"the value of \"{property.Name}\" is not a whole number";
                    return false;
                }
                values[property.Name] = value;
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
            // The next save replaces the damaged file all the same.
            _log?.Warning($"Preferences '{FilePath}' are damaged ({fault}) and could not be moved aside ({e.Message}); play starts from the defaults.");
        }
    }

    private void Save()
    {
        string temp = TempPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, _writerOptions))
                {
                    writer.WriteStartObject();
                    foreach (KeyValuePair<string, int> pair in _values)
                    {
                        writer.WriteNumber(pair.Key, pair.Value);
                    }
                    writer.WriteEndObject();
                }
                stream.WriteByte((byte)'\n');
                SaveStageReached?.Invoke(SaveStage.TempWritten);
                stream.Flush(flushToDisk: true);
                SaveStageReached?.Invoke(SaveStage.Flushed);
            }
            // rename(2) replaces the old file in one step: readers see the old file or the new one.
            File.Move(temp, FilePath, overwrite: true);
            SaveStageReached?.Invoke(SaveStage.Renamed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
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
