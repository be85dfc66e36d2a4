namespace Foamstrike.Engine.Storage;

/// <summary>The analytics integration that receives the level reports.</summary>
public interface IAnalytics
{
    void LevelStart(string levelId, bool measureFrameRate, string skin, string gameType);

    /// <param name="result">0 win, 1 lose, 2 manual restart.</param>
    /// <param name="playtime">Whole seconds of play.</param>
    void LevelFinish(string levelId, int result, int playtime, string reason, string enemy, string gameType);
}
