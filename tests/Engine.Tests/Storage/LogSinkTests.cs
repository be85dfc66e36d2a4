/*
 * Checks the two log sinks through a real Log rather than by calling them directly. The file sink
 * is judged by the bytes it leaves on disk after being closed and reopened, the console sink by
 * the exact text a StringWriter collects. xUnit builds a new instance for each test and disposes
 * it afterwards, so no test sees another's temporary folder.
 */
using System.Text;
using System.Text.RegularExpressions;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Engine.Tests.Storage;

public sealed class LogSinkTests : IDisposable
{
    private const string _russianError = "Игра запущена не со сцены-менеджера, переход по уровням невозможен.";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void FileSink_AppendsTimestampedLinesWithTheirLevel_InUtf8()
    {
        string file = _folder.File(Path.Combine("state", "foamstrike.log"));
        using (var sink = new FileLogSink(file))
        {
            var log = new Log();
            log.AddSink(sink);
            log.Info("Level start: 1");
            log.Error(_russianError);
        }
        // Reopening the same path must append: a sink that truncated would leave one line, not
        // three.
        using (var again = new FileLogSink(file))
        {
            var log = new Log();
            log.AddSink(again);
            log.Warning("Нет ни одного активного оружия.");
        }

        byte[] bytes = File.ReadAllBytes(file);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte-order mark");
        // GetString keeps a byte-order mark as a character, so one written on reopening would
        // break the stamp match on the third line.
        string[] lines = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        var stamp = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d ");
        Assert.All(lines, line => Assert.Matches(stamp, line));
        Assert.EndsWith(" INFO Level start: 1", lines[0]);
        Assert.EndsWith(" ERROR " + _russianError, lines[1]);
        Assert.EndsWith(" WARNING Нет ни одного активного оружия.", lines[2]);
    }

    [Fact]
    public void FileSink_ThatCannotOpen_FallsSilentWithoutThrowing()
    {
        // An ordinary file stands where the sink needs a directory, so the log path below it
        // cannot be opened.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        using var sink = new FileLogSink(Path.Combine(blocker, "foamstrike.log"));
        var log = new Log();
        log.AddSink(sink);
        var seen = new List<string>();
        log.MessageLogged += (_, text) => seen.Add(text);

        log.Info("one");
        log.Info("two");

        Assert.Equal(new[] { "one", "two" }, seen);
    }

    [Fact]
    public void ConsoleSink_WritesLevelAndExactText()
    {
        var writer = new StringWriter();
        var log = new Log();
        log.AddSink(new ConsoleLogSink(writer));

        log.Error(_russianError);
        log.Info("Level end: 3 Result: win Playtime: 41");

        // The bare "\n" is part of the contract, even where the writer's own NewLine is "\r\n".
        Assert.Equal("ERROR: " + _russianError + "\nINFO: Level end: 3 Result: win Playtime: 41\n", writer.ToString());
    }
}
