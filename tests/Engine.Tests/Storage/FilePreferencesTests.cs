/*
 * Checks the preference store against real files in a temporary folder: what it reads back, what
 * it does with damaged, foreign or unreadable content, and how it reports failing saves. A typical
 * test prepares the file, constructs a FilePreferences, changes values and then opens a second
 * store on the same path, because only a fresh instance proves what reached the disk. Messages
 * from the shared log are collected in _messages, so tests can require silence or exactly one
 * report. Problems must not stop play: values stay usable in memory even when saving fails.
 */
using System.Text;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Engine.Tests.Storage;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so folder, log and messages
    /// start empty every time.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly List<(LogLevel Level, string Text)> _messages = new();

    /// <summary>
    /// Subscribed before a store exists, because loading happens in the FilePreferences constructor
    /// and may already log.
    /// </summary>
    public FilePreferencesTests() => _log.MessageLogged += (level, text) => _messages.Add((level, text));

    private string PrefsFile => _folder.File(GamePaths.PreferencesFileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_RoundTripThroughTheFile()
    {
        var first = new FilePreferences(PrefsFile, _log);
        Assert.False(first.HasKey("CurrentLevel"));
        Assert.Equal(1, first.GetInt("CurrentLevel", 1));

        first.SetInt("CurrentLevel", 12);
        first.SetInt("BuildableWasPassed", 1);
        first.SetInt("Lowest", int.MinValue);
        first.SetInt("Highest", int.MaxValue);
        first.SetInt("Уровень", 7);
        first.SetInt("Gone", 3);
        first.DeleteKey("Gone");
        first.SetInt("CurrentLevel", 13);

        // No save call comes before this: SetInt and DeleteKey write the file themselves.
        var second = new FilePreferences(PrefsFile, _log);
        Assert.Equal(13, second.GetInt("CurrentLevel"));
        Assert.Equal(1, second.GetInt("BuildableWasPassed"));
        Assert.Equal(int.MinValue, second.GetInt("Lowest"));
        Assert.Equal(int.MaxValue, second.GetInt("Highest"));
        Assert.Equal(7, second.GetInt("Уровень"));
        Assert.False(second.HasKey("Gone"));
        // Six keys were set and "Gone" was deleted, which leaves five; setting CurrentLevel twice
        // replaced its value.
        Assert.Equal(5, second.Values.Count);
        Assert.Empty(_messages);
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void MissingFolder_IsCreatedOnFirstSave()
    {
        // Neither "a" nor "b" exists, so the constructor has to accept a missing folder and the
        // save has to create both levels.
        string nested = Path.Combine(_folder.Path, "a", "b", GamePaths.PreferencesFileName);
        var preferences = new FilePreferences(nested, _log);
        Assert.Empty(preferences.Values);

        preferences.SetInt("CurrentLevel", 2);

        Assert.Equal(2, new FilePreferences(nested, _log).GetInt("CurrentLevel"));
    }

    // Contents of a file that cannot be the store's, as text.
    public static TheoryData<string> DamagedContents => new()
    {
        "",
        "{\"CurrentLevel\": 4",
        "not json at all",
        "[1, 2, 3]",
        "7",
        "null",
        "{\"CurrentLevel\": 4} trailing",
        "\u0000\u0000\u0000\u0000",
    };

    /// <summary>
    /// The cases cover empty, cut-off and non-JSON text, valid JSON whose root is not an object,
    /// and an object followed by extra text. Being parseable is therefore not enough to count as
    /// sound.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void DamagedFile_IsSetAsideWithAWarning_AndPlayStartsFromDefaults(string content)
    {
        File.WriteAllText(PrefsFile, content);

        var preferences = new FilePreferences(PrefsFile, _log);

        Assert.Empty(preferences.Values);
        Assert.Equal(1, preferences.GetInt("CurrentLevel", 1));
        (LogLevel level, string text) = Assert.Single(_messages);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(PrefsFile, text);
        // The damaged file is moved, not copied, which frees the path for the next save while its
        // content stays available under the new name.
        Assert.False(File.Exists(PrefsFile));
        Assert.NotNull(preferences.SetAsidePath);
        Assert.StartsWith(PrefsFile + ".damaged-", preferences.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(preferences.SetAsidePath!));

        // Play goes on and saves a sound file again.
        preferences.SetInt("CurrentLevel", 2);
        Assert.Equal(2, new FilePreferences(PrefsFile, _log).GetInt("CurrentLevel"));
        Assert.Single(_messages);
    }

    [Fact]
    public void ByteOrderMark_IsReadPast()
    {
        // Written as raw bytes so that the UTF-8 mark EF BB BF surely comes first. It is not part
        // of the JSON, so a reader that did not skip it would treat a good file as damaged.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"CurrentLevel\": 3}")]);

        var preferences = new FilePreferences(PrefsFile, _log);

        Assert.Equal(3, preferences.GetInt("CurrentLevel"));
        Assert.Empty(_messages);
        Assert.Null(preferences.SetAsidePath);
    }

    // A key the game does not know, with a value that is not a whole number, as JSON.
    [Theory]
    [InlineData("\"Volume\": 0.5")]
    [InlineData("\"Name\": \"Анна\"")]
    [InlineData("\"Seen\": [1, 2, 3]")]
    [InlineData("\"Window\": {\"width\": 540, \"tall\": true}")]
    [InlineData("\"Big\": 99999999999")]
    [InlineData("\"Muted\": false")]
    [InlineData("\"Nothing\": null")]
    public void ForeignValues_AreKeptInTheFileAndIgnored(string entry)
    {
        // The foreign entry stands between two known ones, so reading must go on correctly after
        // it, also when it is an array or object.
        File.WriteAllText(PrefsFile, "{\"CurrentLevel\": 3, " + entry + ", \"BuildableWasPassed\": 1}");
        // Takes the text between the first two quotes: "Volume": 0.5 gives Volume.
        string key = entry[1..entry.IndexOf('"', 1)];

        var preferences = new FilePreferences(PrefsFile, _log);

        Assert.Equal(3, preferences.GetInt("CurrentLevel"));
        Assert.Equal(1, preferences.GetInt("BuildableWasPassed"));
        Assert.False(preferences.HasKey(key));
        // To callers the key looks absent, so the passed default comes back. 99999999999 falls
        // under this too, as it exceeds int.MaxValue, 2147483647.
        Assert.Equal(7, preferences.GetInt(key, 7));
        Assert.Empty(_messages);
        Assert.Null(preferences.SetAsidePath);

        // A save writes the foreign value back unchanged.
        preferences.SetInt("CurrentLevel", 4);
        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        using var original = System.Text.Json.JsonDocument.Parse("{" + entry + "}");
        // Compares JSON values rather than text, so different spacing or escaping of the same
        // value does not matter.
        Assert.True(System.Text.Json.JsonElement.DeepEquals(original.RootElement.GetProperty(key), written.RootElement.GetProperty(key)));
        Assert.Equal(4, new FilePreferences(PrefsFile, _log).GetInt("CurrentLevel"));
        Assert.Empty(_messages);
    }

    [Fact]
    public void ForeignValueUnderAKeyTheGameStores_IsLoggedWhenReplaced()
    {
        File.WriteAllText(PrefsFile, "{\"CurrentLevel\": \"four\"}");
        var preferences = new FilePreferences(PrefsFile, _log);
        Assert.False(preferences.HasKey("CurrentLevel"));

        preferences.SetInt("CurrentLevel", 2);

        (LogLevel level, string text) = Assert.Single(_messages);
        Assert.Equal(LogLevel.Warning, level);
        // The save destroys the old value, so the warning has to quote it; the log is then the
        // only place that still holds it.
        Assert.Contains("\"four\"", text);
        Assert.Equal(2, new FilePreferences(PrefsFile, _log).GetInt("CurrentLevel"));
    }

    // Root may read every file, so the fault is put into the reader.
    [Theory]
    [InlineData(typeof(UnauthorizedAccessException))]
    [InlineData(typeof(IOException))]
    public void FileThatCannotBeRead_IsNeverOverwritten(Type fault)
    {
        const string stored = "{\"CurrentLevel\": 3}";
        File.WriteAllText(PrefsFile, stored);
        // The third argument replaces the file reader. Both exception types have a constructor
        // taking a message, which CreateInstance picks and the warning must repeat.
        var preferences = new FilePreferences(PrefsFile, _log, _ => throw (Exception)Activator.CreateInstance(fault, "Permission denied")!);

        Assert.False(preferences.HasKey("CurrentLevel"));
        // A file that cannot be read may still hold good values, so saving is switched off instead
        // of setting the file aside as with damage.
        Assert.True(preferences.SavesOff);
        (LogLevel level, string text) = Assert.Single(_messages);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(PrefsFile, text);
        Assert.Contains("Permission denied", text);

        preferences.SetInt("CurrentLevel", 2);
        preferences.SetInt("BuildableWasPassed", 1);
        preferences.DeleteKey("CurrentLevel");

        Assert.Equal(stored, File.ReadAllText(PrefsFile));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        // Changes still work in memory, and the three of them add no message to the one from
        // loading.
        Assert.Equal(1, preferences.GetInt("BuildableWasPassed"));
        Assert.Single(_messages);
    }

    // Which of the two paths a save writes is a folder.
    [Theory]
    [InlineData("")]
    [InlineData(".tmp")]
    public void FolderInPlaceOfTheFile_IsReportedOnce_AndPlayGoesOn(string suffix)
    {
        string folder = PrefsFile + suffix;
        Directory.CreateDirectory(folder);
        // With the ".tmp" suffix the folder only blocks the temporary file, so a real preferences
        // file can lie beside it and its level 3 is read. Otherwise the folder occupies the file's
        // own path and the default 1 applies.
        if (suffix.Length > 0)
        {
            File.WriteAllText(PrefsFile, "{\"CurrentLevel\": 3}");
        }

        var preferences = new FilePreferences(PrefsFile, _log);
        // What the file holds is still read.
        Assert.Equal(suffix.Length > 0 ? 3 : 1, preferences.GetInt("CurrentLevel", 1));
        // Three failing saves in a row, to show that the report is not repeated.
        for (int level = 2; level <= 4; level++)
        {
            preferences.SetInt("CurrentLevel", level);
        }

        (LogLevel level1, string text) = Assert.Single(_messages);
        Assert.Equal(LogLevel.Warning, level1);
        Assert.Contains($"'{folder}' is a folder", text);
        Assert.Equal(4, preferences.GetInt("CurrentLevel"));
        Assert.True(Directory.Exists(folder));

        // Once the folder is gone, saves reach the disk again.
        Directory.Delete(folder);
        preferences.SetInt("CurrentLevel", 5);
        Assert.Equal(5, new FilePreferences(PrefsFile, _log).GetInt("CurrentLevel"));
        Assert.Single(_messages);
    }

    [Fact]
    public void InvalidUtf8_CountsAsDamaged()
    {
        // C3 opens a two-byte UTF-8 sequence, but 28 is not a valid continuation byte. The bytes
        // around it form a proper object with the value 1, so the encoding alone makes the file
        // damaged.
        File.WriteAllBytes(PrefsFile, new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' });

        var preferences = new FilePreferences(PrefsFile, _log);

        Assert.Empty(preferences.Values);
        Assert.Equal(LogLevel.Warning, Assert.Single(_messages).Level);
        Assert.NotNull(preferences.SetAsidePath);
    }

    [Fact]
    public void SecondDamageInOneSecond_GetsItsOwnAsideFile()
    {
        File.WriteAllText(PrefsFile, "broken one");
        string first = new FilePreferences(PrefsFile, _log).SetAsidePath!;
        // The first damaged file was moved away, so this creates a new one. Both are usually set
        // aside within the same second, so a name built from the time alone could collide and lose
        // the first.
        File.WriteAllText(PrefsFile, "broken two");
        string second = new FilePreferences(PrefsFile, _log).SetAsidePath!;

        Assert.NotEqual(first, second);
        Assert.Equal("broken one", File.ReadAllText(first));
        Assert.Equal("broken two", File.ReadAllText(second));
    }

    [Fact]
    public void LeftoverTempFile_IsIgnoredAndRemoved()
    {
        File.WriteAllText(PrefsFile, "{\"CurrentLevel\": 3}");
        // A cut-off temporary file is what an interrupted save leaves behind. The main file still
        // holds the last complete state, so the leftover is dropped without a message.
        File.WriteAllText(PrefsFile + ".tmp", "{\"CurrentLe");

        var preferences = new FilePreferences(PrefsFile, _log);

        Assert.Equal(3, preferences.GetInt("CurrentLevel"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Empty(_messages);
    }

    [Fact]
    public void SaveThatCannotReachTheDisk_IsLoggedAndKeepsTheValueInMemory()
    {
        // The folder the file should live in is a plain file, so no save can succeed.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        var preferences = new FilePreferences(Path.Combine(blocker, GamePaths.PreferencesFileName), _log);

        preferences.SetInt("CurrentLevel", 5);
        preferences.SetInt("CurrentLevel", 6);

        // The latest value is kept although neither save reached the disk.
        Assert.Equal(6, preferences.GetInt("CurrentLevel"));
        // Said once, not at every save.
        Assert.Equal(LogLevel.Error, Assert.Single(_messages).Level);
    }

    [Fact]
    public void FileIsReadableJson()
    {
        var preferences = new FilePreferences(PrefsFile, _log);
        preferences.SetInt("CurrentLevel", 4);
        preferences.SetInt("BuildableWasPassed", 0);

        string text = File.ReadAllText(PrefsFile, Encoding.UTF8);
        // The keys come out in alphabetical order although CurrentLevel was set first. Line
        // endings are normalised so that the expected text holds on every platform.
        Assert.Equal("{\n  \"BuildableWasPassed\": 0,\n  \"CurrentLevel\": 4\n}\n", text.Replace("\r\n", "\n"));
    }
}
