using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Data;

/// <summary>
/// A scene stored as a JSON file. Each build reads the file afresh, so an edited file shows on the
/// next load; a broken file fails the build with every fault found, and the game stays where it was.
/// </summary>
public sealed class SceneFile : ISceneSource
{
    private readonly SceneLoader _loader;

    internal SceneFile(SceneLoader loader, string fullPath, string displayPath)
    {
        _loader = loader;
        FilePath = fullPath;
        DisplayPath = displayPath;
        Name = Path.GetFileNameWithoutExtension(fullPath);
    }

    /// <summary>The file's name without its extension.</summary>
    public string Name { get; }

    public string FilePath { get; }

    /// <summary>The path as messages show it: as written in the scene list or on the command line.</summary>
    public string DisplayPath { get; }

    /// <summary>
    /// Fills the dormant scene from the file. On any fault returns false with one line per fault,
    /// each "file:line:column: path: fault"; never throws.
    /// </summary>
    public bool TryBuild(GameHost host, Scene scene, out string? error)
    {
        try
        {
            var reader = new SceneReader(_loader, host, scene);
            return reader.Build(FilePath, DisplayPath, out error);
        }
        catch (Exception e)
        {
            error = $"{DisplayPath}: the scene could not be read: {e.Message}";
            return false;
        }
    }

    public override string ToString() => DisplayPath;
}
