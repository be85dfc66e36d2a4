using Foamstrike.Engine.Storage;

namespace Foamstrike.Engine.Core;

/// <summary>What a running game is given from outside: where its data goes and its seed.</summary>
public sealed class GameHostOptions
{
    public Log? Log { get; init; }

    public IPreferences? Preferences { get; init; }

    public IAnalytics? Analytics { get; init; }

    public int Seed { get; init; } = 1;
}
