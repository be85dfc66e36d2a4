namespace Foamstrike.Desktop.Cli;

/// <summary>The developer flags of the executable; a player passes none.</summary>
public sealed record LaunchOptions
{
    /// <summary>Test launch at this level (the manager scene's launch mode).</summary>
    public int? Level { get; init; }

    /// <summary>One level scene file opened on its own, without the manager scene.</summary>
    public string? SceneFile { get; init; }

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    /// <summary>How many finished levels end a headless run.</summary>
    public int Levels { get; init; } = 1;

    public string? Screenshot { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public bool Autoplay { get; init; }

    public bool Idle { get; init; }

    /// <summary>The benchmark scene to run (<c>--bench</c> alone: the stress scene); none plays the game.</summary>
    public string? BenchScene { get; init; }

    public bool Bench => BenchScene is not null;

    /// <summary>Window: every frame is exactly 1/60 s of game and real time, as headless.</summary>
    public bool FixedTime { get; init; }

    /// <summary>Window: frames drawn per second at most; 0 draws as fast as it can. The bench ignores it.</summary>
    public int Fps { get; init; } = DefaultFps;

    public const int DefaultFps = 60;

    /// <summary>Window: the sun's shadow map instead of blob shadows; headless ignores it.</summary>
    public bool ShadowMap { get; init; }

    /// <summary>Print a hash of every scene object's and particle's pose when the run ends.</summary>
    public bool PoseHash { get; init; }

    /// <summary>A level file to check: findings, then a headless play by the bot.</summary>
    public string? CheckFile { get; init; }

    /// <summary>Print the reference of every component a level may use, then stop.</summary>
    public bool ListComponents { get; init; }

    public bool Help { get; init; }
}
