using System.Buffers;
using System.Text.Json;

namespace Foamstrike.Engine.Storage;

/// <summary>
/// The analytics integration of the desktop game: each report is appended to a file as one JSON line,
/// with exactly the values the game sends.
/// </summary>
/// <remarks>
/// Lines look like
/// <c>{"event":"level_start","level":"level_1","measure_fps":true,"skin":"","game_type":""}</c> and
/// <c>{"event":"level_finish","level":"level_1","result":0,"playtime":41,"reason":"","enemy":"","game_type":""}</c>.
/// The file and its folder are created on the first report; each line goes to the file's end in one
/// write, so games sharing the folder lose no report, and is flushed to the disk before the call
/// returns. A report that cannot be written is logged as an error and dropped.
/// </remarks>
public sealed class JsonLinesAnalytics : IAnalytics
{
    private readonly Log? _log;
    private readonly ArrayBufferWriter<byte> _line = new(256);

    public JsonLinesAnalytics(string filePath, Log? log = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>Raised for every report, after its line was written (or failed to be).</summary>
    public event Action<AnalyticsReport>? Reported;

    public void LevelStart(string levelId, bool measureFrameRate, string skin, string gameType) =>
        Append(AnalyticsReport.Start(levelId, measureFrameRate, skin, gameType));

    public void LevelFinish(string levelId, int result, int playtime, string reason, string enemy, string gameType) =>
        Append(AnalyticsReport.Finish(levelId, result, playtime, reason, enemy, gameType));

    /// <summary>Reads back every report of a file written by this class, in order; for tools and tests.</summary>
    public static List<AnalyticsReport> ReadAll(string filePath)
    {
        var reports = new List<AnalyticsReport>();
        foreach (string line in File.ReadLines(filePath))
        {
            if (line.Length == 0)
            {
                continue;
            }
            using JsonDocument document = JsonDocument.Parse(line);
            JsonElement r = document.RootElement;
            string levelId = r.GetProperty("level").GetString()!;
            string gameType = r.GetProperty("game_type").GetString()!;
            reports.Add(r.GetProperty("event").GetString() == AnalyticsReport.LevelStartEvent
                ? AnalyticsReport.Start(levelId, r.GetProperty("measure_fps").GetBoolean(), r.GetProperty("skin").GetString()!, gameType)
                : AnalyticsReport.Finish(levelId, r.GetProperty("result").GetInt32(), r.GetProperty("playtime").GetInt32(),
                    r.GetProperty("reason").GetString()!, r.GetProperty("enemy").GetString()!, gameType));
        }
        return reports;
    }

    private void Append(AnalyticsReport report)
    {
        try
        {
            _line.ResetWrittenCount();
            using (var writer = new Utf8JsonWriter(_line))
            {
                writer.WriteStartObject();
                writer.WriteString("event", report.Event);
                writer.WriteString("level", report.LevelId);
                if (report.IsStart)
                {
                    writer.WriteBoolean("measure_fps", report.MeasureFrameRate);
                    writer.WriteString("skin", report.Skin);
                }
                else
                {
                    writer.WriteNumber("result", report.Result);
                    writer.WriteNumber("playtime", report.Playtime);
                    writer.WriteString("reason", report.Reason);
                    writer.WriteString("enemy", report.Enemy);
                }
                writer.WriteString("game_type", report.GameType);
                writer.WriteEndObject();
            }
            _line.Write("\n"u8);
            using AppendOnlyFile file = AppendOnlyFile.Open(FilePath);
            file.Append(_line.WrittenSpan);
            file.FlushToDisk();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"An analytics report could not be written to '{FilePath}': {e.Message}");
        }
        Reported?.Invoke(report);
    }
}
