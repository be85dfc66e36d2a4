/*
 * Checks the analytics writer that appends reports as JSON lines and also raises them through
 * Reported. One test follows reports to the file, to the subscriber and back through ReadAll; the
 * other blocks the file and requires that the subscriber is still told.
 */
using Foamstrike.Engine.Storage;

namespace Foamstrike.Engine.Tests.Storage;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Reports_AreAppendedAsOneJsonLineEach_WithExactlyTheirValues()
    {
        // The "state" folder does not exist yet, so the writer has to create it.
        string file = _folder.File(Path.Combine("state", "analytics.jsonl"));
        var analytics = new JsonLinesAnalytics(file);
        var seen = new List<AnalyticsReport>();
        analytics.Reported += seen.Add;

        analytics.LevelStart("level_4", true, "", "");
        analytics.LevelFinish("level_4", 0, 41, "", "", "");
        // A second instance on the same file must append, not start over. It has no subscriber, so
        // its report is in the file but not in seen.
        new JsonLinesAnalytics(file).LevelFinish("level_5", 2, 12, "", "", "");

        string[] lines = File.ReadAllLines(file);
        // Compares the exact text, which fixes field names, their order and the absence of spaces.
        Assert.Equal(
            new[]
            {
                "{\"event\":\"level_start\",\"level\":\"level_4\",\"measure_fps\":true,\"skin\":\"\",\"game_type\":\"\"}",
                "{\"event\":\"level_finish\",\"level\":\"level_4\",\"result\":0,\"playtime\":41,\"reason\":\"\",\"enemy\":\"\",\"game_type\":\"\"}",
                "{\"event\":\"level_finish\",\"level\":\"level_5\",\"result\":2,\"playtime\":12,\"reason\":\"\",\"enemy\":\"\",\"game_type\":\"\"}",
            },
            lines);
        Assert.Equal(
            new[] { AnalyticsReport.Start("level_4", true, "", ""), AnalyticsReport.Finish("level_4", 0, 41, "", "", "") },
            seen);
        Assert.Equal(
            new[]
            {
                AnalyticsReport.Start("level_4", true, "", ""),
                AnalyticsReport.Finish("level_4", 0, 41, "", "", ""),
                AnalyticsReport.Finish("level_5", 2, 12, "", "", ""),
            },
            JsonLinesAnalytics.ReadAll(file));
    }

    [Fact]
    public void ReportThatCannotBeWritten_IsLoggedAndStillObserved()
    {
        // A plain file stands where the folder should be, so the write below it has to fail.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        var log = new Log();
        var errors = new List<string>();
        log.MessageLogged += (_, text) => errors.Add(text);
        var analytics = new JsonLinesAnalytics(Path.Combine(blocker, "analytics.jsonl"), log);
        var seen = new List<AnalyticsReport>();
        analytics.Reported += seen.Add;

        analytics.LevelStart("level_1", true, "", "");

        Assert.Single(errors);
        // Observers get the report even though the write failed, and the failure does not reach
        // the caller as an exception.
        Assert.Single(seen);
    }
}
