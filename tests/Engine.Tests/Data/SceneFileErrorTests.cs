/*
 * Feeds broken scene files to the loader and checks that they come back as messages with a place.
 * A row of the table goes as text through the fixture's TryBuild, and the test then looks for the
 * line of the message that names the fault. Text that a string can't carry to disk unchanged, such
 * as bytes that aren't UTF-8, is written into the content folder as raw bytes, opened through the
 * loader and built directly. The last test takes the other side: escapes that resemble the refused
 * ones must be read.
 */
using System.Text.RegularExpressions;

namespace Foamstrike.Engine.Tests.Data;

/// <summary>
/// A row's fault text must fit within one line of the message, since the message is searched line
/// by line. Its path is the full path as printed: simple keys are joined by dots
/// (objects[0].set.Health), while override keys that hold a dot stand in brackets and quotes, as in
/// objects[0].set['Health._hitPoints']. A row may cause further faults without failing, because
/// lines without the fault text are ignored.
/// </summary>
public sealed class SceneFileErrorTests
{
    // Columns: a broken file (single quotes stand for double ones), the JSON path of the fault, and what the message says.
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "{ 'objects': [ { 'id' 'a' } ] }", "", "malformed JSON" },
        { "", "", "malformed JSON" },
        { "{ 'objects': [ { 'id': 'a' } ] } trailing", "", "malformed JSON" },
        { "[ 1, 2 ]", "", "a scene file is a JSON object" },
        { "{ 'object': [] }", "object", "unknown key 'object' in a scene file (did you mean 'objects'?)" },
        { "{ 'objects': [ { 'positon': [0, 0, 0] } ] }", "objects[0].positon", "unknown key 'positon' in an object (did you mean 'position'?)" },
        { "{ 'objects': [ { 'id': 'a', 'id': 'b' } ] }", "objects[0].id", "this key appears twice" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover' }, { 'type': 'Moover' } ] } ] }", "objects[0].components[1].type", "unknown component type 'Moover' (did you mean 'Mover'?)" },
        { "{ 'objects': [ { 'components': [ { '_speed': 1 } ] } ] }", "objects[0].components[0]", "a component needs a \"type\"" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_sped': 1 } ] } ] }", "objects[0].components[0]._sped", "unknown field '_sped'" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_runtimeOnly': 1 } ] } ] }", "objects[0].components[0]._runtimeOnly", "'_runtimeOnly' of 'Mover' is not designer-set" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_speed': 'fast' } ] } ] }", "objects[0].components[0]._speed", "expected a number (float), found the text \"fast\"" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_speed': 12 } ] } ] }", "objects[0].components[0]._speed", "12 is out of range: the largest value this field takes is 10" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_offset': [1e39, 0, 0] } ] } ] }", "objects[0].components[0]._offset[0]", "expected a number in a list of 3 numbers" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_count': 2.5 } ] } ] }", "objects[0].components[0]._count", "expected a whole number (int), found 2.5" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_offset': [1, 2] } ] } ] }", "objects[0].components[0]._offset", "expected a list of 3 numbers [x, y, z]" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_tint': [255, 0, 0, 1] } ] } ] }", "objects[0].components[0]._tint[0]", "colour parts go from 0 to 1" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_tint': [1, 0, 0] } ] } ] }", "objects[0].components[0]._tint", "a colour as 4 numbers" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_gait': 'Fly' } ] } ] }", "objects[0].components[0]._gait", "unknown Gait 'Fly'; one of: Walk, Run" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_ease': [[0]] } ] } ] }", "objects[0].components[0]._ease[0]", "expected a curve key" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_next': '@ghost' } ] } ] }", "objects[0].components[0]._next", "dangling reference '@ghost'" },
        { "{ 'objects': [ { 'id': 'b' }, { 'components': [ { 'type': 'Mover', '_next': '@b' } ] } ] }", "objects[1].components[0]._next", "'@b' has no Mover" },
        { "{ 'objects': [ { 'id': 'b' }, { 'components': [ { 'type': 'Mover', '_next': 'b' } ] } ] }", "objects[1].components[0]._next", "write '@b'" },
        { "{ 'objects': [ { 'id': 'b' }, { 'components': [ { 'type': 'Mover', '_group': ['@b'] } ] } ] }", "objects[1].components[0]._group[0]", "'@b' has no Mover" },
        { "{ 'objects': [ { 'id': 'b' }, { 'components': [ { 'type': 'Mover', '_tuning': '@b' } ] } ] }", "objects[1].components[0]._tuning", "names an object, but this field takes a settings asset (AimTuning)" },
        { "{ 'objects': [ { 'id': 'e', 'prefab': 'Enemy' }, { 'components': [ { 'type': 'Mover', '_head': '@e/Body/Hed' } ] } ] }", "objects[1].components[0]._head", "the object 'e' has no child 'Hed'" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', '_material': 'Chrome' } ] } ] }", "objects[0].components[0]._material", "the game has no Material named 'Chrome'" },
        { "{ 'objects': [ { 'id': 'a' }, { 'id': 'a' } ] }", "objects[1].id", "duplicate id 'a'" },
        { "{ 'objects': [ { 'id': 'a/b' } ] }", "objects[0].id", "not a usable id" },
        { "{ 'objects': [ { 'id': 'a', 'parent': '@a' } ] }", "objects[0].parent", "can't be the parent" },
        { "{ 'objects': [ { 'layer': 'Sky' } ] }", "objects[0].layer", "unknown layer 'Sky'" },
        { "{ 'objects': [ { 'layer': 40 } ] }", "objects[0].layer", "a number from 0 to 31" },
        { "{ 'objects': [ { 'prefab': 'Enemyy' } ] }", "objects[0].prefab", "unknown prefab 'Enemyy' (did you mean 'Enemy'?)" },
        { "{ 'objects': [ { 'set': { 'Health._hitPoints': 3 } } ] }", "objects[0].set", "apply to prefab instances only" },
        { "{ 'objects': [ { 'prefab': 'Enemy', 'set': { 'Health': 3 } } ] }", "objects[0].set.Health", "bad override path 'Health'" },
        { "{ 'objects': [ { 'prefab': 'Enemy', 'set': { 'Body/Nose:Counter._onDone': null } } ] }", "objects[0].set['Body/Nose:Counter._onDone']", "bad override path 'Body/Nose:Counter._onDone': the prefab 'Enemy' has no child 'Nose'" },
        { "{ 'objects': [ { 'prefab': 'Enemy', 'set': { 'Counter._onDone': null } } ] }", "objects[0].set['Counter._onDone']", "the prefab 'Enemy' has no Counter" },
        { "{ 'objects': [ { 'prefab': 'Enemy', 'set': { 'Health._hitPoints': 0 } } ] }", "objects[0].set['Health._hitPoints']", "the smallest value this field takes is 1" },
        { "{ 'objects': [ { 'prefab': 'Enemy', 'set': { 'Health._hitPointz': 3 } } ] }", "objects[0].set['Health._hitPointz']", "unknown field '_hitPointz'" },
        { "{ 'assets': [ { 'id': 's', 'type': 'AimTunning' } ] }", "assets[0].type", "unknown settings asset type 'AimTunning' (did you mean 'AimTuning'?)" },
        { "{ 'assets': [ { 'id': 's', 'type': 'AimTuning', 'enabled': true } ] }", "assets[0].enabled", "unknown field 'enabled'" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Counter', 'enabled': false } ] } ] }", "objects[0].components[0].enabled", "'Counter' can't be switched off" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Mover', 'id': 'm' } ] } ] }", "objects[0].components[0].id", "a component has no id" },
        { "{ 'assets': [ { 'type': 'AimTuning' } ] }", "assets[0]", "needs an \"id\"" },
        { "{ 'assets': [ { 'id': 's', 'type': 'AimTuning', '_sensitivity': 3 } ] }", "assets[0]._sensitivity", "the largest value this field takes is 2" },
        { "{ 'assets': [ { 'id': 's', 'type': 'AimTuning', '_parts': [ { 'Type': 'Head', 'Damage': 2 } ] } ] }", "assets[0]._parts[0].Damage", "unknown field 'Damage'" },
        { "{ 'assets': [ { 'id': 's', 'type': 'AimTuning', '_parts': [ { 'Type': 'Tail' } ] } ] }", "assets[0]._parts[0].Type", "unknown PartKind 'Tail'" },
        { "{ 'imports': ['../outside.json'] }", "imports[0]", "leaves the content folder" },
        { "{ 'imports': ['/etc/hostname'] }", "imports[0]", "is absolute" },
        { "{ 'imports': ['missing.json'] }", "imports[0]", "no assets file 'missing.json'" },
        { Action("'operation': 'Hidden'"), "objects[1].components[0]._onDone[0].operation", "'Counter' has no operation 'Hidden' that data may call" },
        { Action("'operation': 'Add', 'argument': 'x'"), "objects[1].components[0]._onDone[0].argument", "expected a whole number (int)" },
        { Action("'operation': 'Add'"), "objects[1].components[0]._onDone[0]", "'Counter.Add' needs an \"argument\"" },
        { Action("'operation': 'Finish', 'argument': 1"), "objects[1].components[0]._onDone[0].argument", "'Counter.Finish' takes no argument" },
        { Action("'operation': 'Choose', 'argument': 'Fly'"), "objects[1].components[0]._onDone[0].argument", "unknown Gait 'Fly'" },
        { Action("'operation': 'Add', 'argument': 1, 'target': '@nobody'"), "objects[1].components[0]._onDone[0].target", "dangling reference '@nobody'" },
    };

    /// <summary>
    /// Passes when one line of the message both holds the fault and starts with the right place.
    /// For the row with '_speed': 12, that line must contain "12 is out of range" and name
    /// objects[0].components[0]._speed after the file, line and column. Line and column may be any
    /// digits here; the next test pins exact ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFile_FailsWithFilePlaceAndFault(string json, string path, string fault)
    {
        using var data = new DataFixture();
        Assert.False(data.TryBuild(json, out string? error));

        Assert.NotNull(error);
        // First throws when no line holds the fault, so a missing or reworded message fails here,
        // before the place is looked at.
        string line = error!.Split('\n').First(l => l.Contains(fault, StringComparison.Ordinal));
        // "level.json:LINE:COLUMN: PATH: FAULT" (no path for faults of the whole file).
        string expectedStart = path.Length == 0 ? @"^level\.json:\d+:\d+: " : $@"^level\.json:\d+:\d+: {Regex.Escape(path)}: ";
        // The path is escaped inside the pattern because, read as a regular expression, the [0] in
        // objects[0].id would be a set of characters and the path would not match its own text.
        Assert.Matches(expectedStart, line);
    }

    // A file's second line, one byte per character (the first line is "{ 'objects': [" and the last
    // "] }"), and the message with its place. Columns count characters: "é" (C3 A9) is one.
    [Theory]
    [InlineData("{ \"name\": \"caf\xc3\xa9 \xff\" }", "level.json:2:17: malformed text: these bytes are not UTF-8")]
    [InlineData("{ \"name\": \"ab\xe2\x82\" }", "level.json:2:14: malformed text: these bytes are not UTF-8")]
    [InlineData("{ \"na\xc0\xafme\": 1 }", "level.json:2:6: malformed text: these bytes are not UTF-8")]
    [InlineData("{ \"name\": \"a\\uD83D\" }", "level.json:2:13: malformed text: \\uD83D is half of a surrogate pair")]
    [InlineData("{ \"name\": \"a\\uDE00\\uD83D\" }", "level.json:2:13: malformed text: \\uDE00 is half of a surrogate pair")]
    [InlineData("{ \"prefab\": \"Enemy\\u0000\" }", "level.json:2:19: malformed text: \\u0000 is the NUL character")]
    [InlineData("{ \"imports\": 1, \"x\\u0000\": 1 }", "level.json:2:19: malformed text: \\u0000 is the NUL character")]
    [InlineData("{ \"name\": tru\u0000e,\n \"tag\": 1 }", "level.json:2:14: malformed JSON: 'tru\\u0000e, \"tag\": 1 }")]
    public void TextTheRuntimeCannotRead_IsRefusedWithItsPlace(string line, string expected)
    {
        using var data = new DataFixture();
        byte[] bytes = [.. "{ \"objects\": [\n"u8, .. line.Select(c => (byte)c), .. "\n] }"u8];
        // Writing a string instead would encode it as UTF-8 and turn \xff into two valid bytes.
        File.WriteAllBytes(Path.Combine(data.Content, "level.json"), bytes);
        // Opening succeeds even for this text; the malformed content is reported by TryBuild.
        Assert.True(data.Loader.TryOpen("level.json", out var file, out string? error), error);

        // In the first row é takes column 15 and the space column 16, which puts \xff at column
        // 17; counted in bytes it would be 18. For a bad escape the column is that of its
        // backslash.
        Assert.False(file!.TryBuild(data.Host, new Foamstrike.Engine.Core.Scene(data.Host, "level", -1), out error));

        Assert.True(error!.StartsWith(expected, StringComparison.Ordinal), error);
        Assert.DoesNotContain('\n', error); // one fault, one line, even where the runtime quotes the file
    }

    /// <summary>
    /// A C# string may hold a NUL, but a path may not, and .NET methods such as Path.GetFullPath
    /// throw on it. The loader has to answer with false and a message, since an exception would
    /// fail the test before its asserts.
    /// </summary>
    [Fact]
    public void PathWithANul_IsRefusedWithoutThrowing()
    {
        using var data = new DataFixture();

        Assert.False(data.Loader.TryOpen("level\0.json", out _, out string? error));

        Assert.Contains("NUL character", error);
    }

    [Theory]
    [InlineData("{ \"name\": \"pair \\uD83D\\uDE00 and a backslash \\\\u0000\" }")]
    public void SoundEscapes_AreRead(string line)
    {
        using var data = new DataFixture();
        Assert.True(data.TryBuild("{ 'objects': [\n" + line + "\n] }", out string? error), error);
    }

    /// <summary>An action list on object 1 aimed at the Counter of object 0 ('c'); extra keys override the target.</summary>
    private static string Action(string entry)
    {
        // An entry with its own target must not get the default as well, or the object would hold
        // the key twice, which is a fault of its own. The search includes the single quotes, so
        // rows have to write the key with them.
        string target = entry.Contains("'target'") ? "" : "'target': '@c', ";
        // The Counter aimed at comes first, so the list under test sits on the second object and
        // its entry has the path objects[1].components[0]._onDone[0] that the rows expect.
        return "{ 'objects': [ { 'id': 'c', 'components': [ { 'type': 'Counter' } ] }, "
            + "{ 'components': [ { 'type': 'Counter', '_onDone': [ { " + target + "'component': 'Counter', " + entry + " } ] } ] } ] }";
    }
}
