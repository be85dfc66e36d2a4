using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Engine.Tests.Data;

/// <summary>
/// A content folder in a temporary directory, a loader that knows the test types, and a game whose
/// prefab library holds "Enemy" (root Health, children Body/Head with a Counter).
/// </summary>
internal sealed class DataFixture : IDisposable
{
    public DataFixture()
    {
        Root = Directory.CreateTempSubdirectory("foamstrike-data-").FullName;
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Content);
        var types = new ComponentTypeRegistry();
        types.Register<Mover>();
        types.Register<Counter>();
        types.Register<Health>();
        types.Register<AimTuning>();
        types.Register<Paver>();
        types.Register<Prober>();
        Loader = new SceneLoader(Content, types);
        Loader.DefineLayer("Enemies", 8);
        Log = new Log();
        Log.MessageLogged += (level, message) => Messages.Add((level, message));
        Host = new GameHost(new GameHostOptions { Log = Log, Seed = 1 });
        Host.Assets.Add(new Material("Red", new Rgba(1, 0, 0)));
        Host.Prefabs.Register("Enemy", host =>
        {
            var root = new SceneObject(host, "Enemy");
            root.AddComponent<Health>();
            var body = new SceneObject(host, "Body");
            body.Node.SetParent(root.Node, keepWorldPlacement: false);
            var head = new SceneObject(host, "Head");
            head.Node.SetParent(body.Node, keepWorldPlacement: false);
            head.AddComponent<Counter>();
            return root;
        });
    }

    /// <summary>The temporary directory; the content folder is inside it, so files beside it are outside.</summary>
    public string Root { get; }

    public string Content { get; }

    public SceneLoader Loader { get; }

    public GameHost Host { get; }

    public Log Log { get; }

    public List<(LogLevel Level, string Text)> Messages { get; } = new();

    /// <summary>Writes a file under the content folder; single quotes become double quotes.</summary>
    public string Write(string relativePath, string json)
    {
        string path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Json(json));
        return path;
    }

    public SceneFile Scene(string relativePath, string json)
    {
        Write(relativePath, json);
        Assert.True(Loader.TryOpen(relativePath, out SceneFile? scene, out string? error), error);
        return scene!;
    }

    /// <summary>Builds a file into a fresh scene that is not entered.</summary>
    public bool TryBuild(string json, out string? error, string relativePath = "level.json")
    {
        SceneFile file = Scene(relativePath, json);
        var scene = new Scene(Host, file.Name, -1);
        return file.TryBuild(Host, scene, out error);
    }

    public static string Json(string text) => text.Replace('\'', '"');

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
