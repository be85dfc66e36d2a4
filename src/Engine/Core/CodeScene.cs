namespace Foamstrike.Engine.Core;

/// <summary>A scene built by code: for tests and for scenes made by builders rather than files.</summary>
public sealed class CodeScene : ISceneSource
{
    private readonly Action<GameHost, Scene> _build;

    public CodeScene(string name, Action<GameHost, Scene> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public bool TryBuild(GameHost host, Scene scene, out string? error)
    {
        _build(host, scene);
        error = null;
        return true;
    }
}
