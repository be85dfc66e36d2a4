namespace Foamstrike.Flow;

/// <summary>How a level ended, as the finish report and the log carry it.</summary>
public enum LevelResult
{
    /// <summary>Reported as 0, logged as "win".</summary>
    Win = 0,

    /// <summary>Reported as 1, logged as "lose".</summary>
    Lose = 1,

    /// <summary>Reported as 2, logged as "manual_restart".</summary>
    ManualRestart = 2,
}
