using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Data;

/// <summary>
/// What every scene file of a game is read with: the content folder, the known component and
/// settings types, converters for further field types, and the physics layers by name.
/// </summary>
/// <remarks>
/// Set it up at start-up, then open scene files through it. Type members are looked up once per
/// type and kept here; nothing of this is touched per frame.
/// </remarks>
public sealed class SceneLoader
{
    private readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, bool), TypeMembers> _members = new();

    /// <summary>The folder of the content folder that holds prefabs written as data, one file each.</summary>
    public const string PrefabFolder = "Prefabs";

    private const string PrefabExtension = ".json";

    public SceneLoader(ContentFolder content, ComponentTypeRegistry types)
    {
        Content = content;
        Types = types;
        DefineLayer("Default", Layers.Default);
        DefineLayer("TransparentFX", Layers.TransparentFx);
        DefineLayer("IgnoreRaycast", Layers.IgnoreRaycast);
        DefineLayer("Water", Layers.Water);
        DefineLayer("UI", Layers.UI);
    }

    public SceneLoader(string contentRoot, ComponentTypeRegistry types)
        : this(new ContentFolder(contentRoot), types)
    {
    }

    public ContentFolder Content { get; }

    public ComponentTypeRegistry Types { get; }

    public ValueConverterRegistry Converters { get; } = new();

    public IEnumerable<string> LayerNames => _layers.Keys;

    /// <summary>Gives a physics layer (0..31) a name that scene files may use.</summary>
    public void DefineLayer(string name, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, 31);
        _layers[name] = index;
    }

    public bool TryGetLayer(string name, out int index) => _layers.TryGetValue(name, out index);

    /// <summary>A scene file named relative to the content folder; refused when the path leaves it.</summary>
    public bool TryOpen(string relativePath, out SceneFile? scene, out string? error)
    {
        if (!Content.TryResolve(relativePath, out string fullPath, out string? fault))
        {
            scene = null;
            error = $"{relativePath}: {fault}";
            return false;
        }
        scene = new SceneFile(this, fullPath, relativePath);
        error = null;
        return true;
    }

    /// <summary>
    /// A scene file from anywhere, for the developer's command line. Paths written inside it are
    /// still read from the content folder.
    /// </summary>
    public SceneFile OpenFile(string path) => new(this, Path.GetFullPath(path), path);

    /// <summary>Where the data prefab of that name lives, as data paths are written.</summary>
    public static string PrefabPath(string name) => $"{PrefabFolder}/{name}{PrefabExtension}";

    /// <summary>
    /// The file of a prefab written as data (<c>Prefabs/NAME.json</c>), when there is one. A name is
    /// letters, digits, '_' and '-' only, so it can't reach outside that folder.
    /// </summary>
    public bool TryFindPrefabFile(string name, out string? fullPath)
    {
        fullPath = null;
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
        {
            return false;
        }
        if (!Content.TryResolve(PrefabPath(name), out string path, out _) || !File.Exists(path))
        {
            return false;
        }
        fullPath = path;
        return true;
    }

    /// <summary>The names of the prefabs written as data (for messages).</summary>
    public IEnumerable<string> PrefabFileNames()
    {
        string folder = Path.Combine(Content.Root, PrefabFolder);
        if (!Directory.Exists(folder))
        {
            return [];
        }
        return Directory.EnumerateFiles(folder, "*" + PrefabExtension).Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList();
    }

    internal TypeMembers MembersOf(Type type, bool publicFieldsToo)
    {
        if (!_members.TryGetValue((type, publicFieldsToo), out TypeMembers? members))
        {
            members = new TypeMembers(type, publicFieldsToo);
            _members[(type, publicFieldsToo)] = members;
        }
        return members;
    }
}
