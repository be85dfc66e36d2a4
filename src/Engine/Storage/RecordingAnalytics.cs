namespace Foamstrike.Engine.Storage;

/// <summary>Keeps the reports in memory, in order: for tests and runs that must not write files.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<AnalyticsReport> _reports = new();

    public IReadOnlyList<AnalyticsReport> Reports => _reports;

    public void LevelStart(string levelId, bool measureFrameRate, string skin, string gameType) =>
        _reports.Add(AnalyticsReport.Start(levelId, measureFrameRate, skin, gameType));

    public void LevelFinish(string levelId, int result, int playtime, string reason, string enemy, string gameType) =>
        _reports.Add(AnalyticsReport.Finish(levelId, result, playtime, reason, enemy, gameType));

    public void Clear() => _reports.Clear();
}
