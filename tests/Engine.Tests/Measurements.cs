namespace Foamstrike.Engine.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates run on their own: other games stepping their physics
/// on other threads at the same moment make the count unreliable.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Measurements
{
    public const string Name = "Measurements";
}
