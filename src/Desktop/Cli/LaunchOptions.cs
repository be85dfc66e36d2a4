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

    public bool Bench { get; init; }

    /// <summary>Window: the sun's shadow map instead of blob shadows; headless ignores it.</summary>
    public bool ShadowMap { get; init; }

    /// <summary>Headless: print a hash of every body's and particle's pose when the run ends.</summary>
    public bool PoseHash { get; init; }

    public bool Help { get; init; }
}
