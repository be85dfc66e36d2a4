using Foamstrike.Engine.Rendering;

namespace Foamstrike.Engine.Data;

/// <summary>
/// Engine assets by name (meshes, materials, sprites, textures, clips, controllers, settings made in
/// code), filled by the content project; scene files name them as plain text.
/// </summary>
/// <remarks>Filled at start-up; look-ups happen while scene files load, never per frame.</remarks>
public sealed class AssetLibrary
{
    private readonly Dictionary<Type, Dictionary<string, object>> _byType = new();

    /// <summary>Adds an asset under a name; a later one of the same kind and name replaces it.</summary>
    public void Add<T>(string name, T asset) where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!_byType.TryGetValue(typeof(T), out Dictionary<string, object>? named))
        {
            named = new Dictionary<string, object>(StringComparer.Ordinal);
            _byType[typeof(T)] = named;
        }
        named[name] = asset;
    }

    public void Add(Mesh mesh) => Add(mesh.Name, mesh);

    public void Add(Material material) => Add(material.Name, material);

    public void Add(Sprite sprite) => Add(sprite.Name, sprite);

    public void Add(Texture texture) => Add(texture.Name, texture);

    public T? Get<T>(string name) where T : class => TryGet(typeof(T), name, out object? asset) ? (T)asset! : null;

    /// <summary>An asset of that name usable as <paramref name="type"/>: added as that type or a subtype.</summary>
    public bool TryGet(Type type, string name, out object? asset)
    {
        if (_byType.TryGetValue(type, out Dictionary<string, object>? exact) && exact.TryGetValue(name, out asset))
        {
            return true;
        }
        foreach (KeyValuePair<Type, Dictionary<string, object>> pair in _byType)
        {
            if (pair.Key != type && type.IsAssignableFrom(pair.Key) && pair.Value.TryGetValue(name, out asset))
            {
                return true;
            }
        }
        asset = null;
        return false;
    }

    /// <summary>The names of every asset usable as <paramref name="type"/>, sorted (for messages).</summary>
    public List<string> NamesOf(Type type)
    {
        var names = new List<string>();
        foreach (KeyValuePair<Type, Dictionary<string, object>> pair in _byType)
        {
            if (type.IsAssignableFrom(pair.Key))
            {
                names.AddRange(pair.Value.Keys);
            }
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
