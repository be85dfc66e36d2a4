namespace Foamstrike.Content.Tests;

/// <summary>
/// The tests that count a frame's bytes run alone: the collector's no-collection region is the
/// whole process's (two at once throw), and other tests' allocations could use it up mid-measure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationTestsCollection
{
    public const string Name = "Allocation";
}
