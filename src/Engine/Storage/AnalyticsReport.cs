namespace Foamstrike.Engine.Storage;

/// <summary>One report as the analytics integration received it: a level start or a level finish.</summary>
/// <param name="Event"><see cref="LevelStartEvent"/> or <see cref="LevelFinishEvent"/>.</param>
/// <param name="Result">0 win, 1 lose, 2 manual restart; 0 for a start report.</param>
/// <param name="Playtime">Whole seconds of play; 0 for a start report.</param>
public sealed record AnalyticsReport(
    string Event,
    string LevelId,
    bool MeasureFrameRate,
    int Result,
    int Playtime,
    string Skin,
    string Reason,
    string Enemy,
    string GameType)
{
    public const string LevelStartEvent = "level_start";
    public const string LevelFinishEvent = "level_finish";

    public bool IsStart => Event == LevelStartEvent;

    public static AnalyticsReport Start(string levelId, bool measureFrameRate, string skin, string gameType) =>
        new(LevelStartEvent, levelId, measureFrameRate, 0, 0, skin, string.Empty, string.Empty, gameType);

    public static AnalyticsReport Finish(string levelId, int result, int playtime, string reason, string enemy, string gameType) =>
        new(LevelFinishEvent, levelId, false, result, playtime, string.Empty, reason, enemy, gameType);
}
