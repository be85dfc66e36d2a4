namespace Foamstrike.Engine.Core;

/// <summary>Something that fills a scene with objects: a scene file or a builder in code.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>Fills the (not yet live) scene. On failure returns false with a message naming the fault.</summary>
    bool TryBuild(GameHost host, Scene scene, out string? error);
}
