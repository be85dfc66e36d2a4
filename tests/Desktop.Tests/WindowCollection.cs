namespace Foamstrike.Desktop.Tests;

/// <summary>Tests that open the one raylib window of the process (or change DISPLAY) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
