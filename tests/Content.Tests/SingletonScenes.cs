namespace Foamstrike.Content.Tests;

/// <summary>Tests whose scenes set the game's per-scene singletons run one after another.</summary>
[CollectionDefinition(nameof(SingletonScenes), DisableParallelization = true)]
public sealed class SingletonScenes
{
}
