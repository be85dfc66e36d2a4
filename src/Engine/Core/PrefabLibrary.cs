namespace Foamstrike.Engine.Core;

/// <summary>
/// Named templates: dormant object trees built in code or read from data, copied on demand.
/// </summary>
public sealed class PrefabLibrary
{
    private readonly Dictionary<string, Func<GameHost, SceneObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Registers a builder; the template is built once, on first use.</summary>
    public void Register(string name, Func<GameHost, SceneObject> builder)
    {
        _builders[name] = builder;
        _built.Remove(name);
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>The dormant template of that name, or none.</summary>
    public SceneObject? GetTemplate(GameHost host, string name)
    {
        if (_built.TryGetValue(name, out SceneObject? template))
        {
            return template;
        }
        if (!_builders.TryGetValue(name, out Func<GameHost, SceneObject>? builder))
        {
            return null;
        }
        template = builder(host);
        _built[name] = template;
        return template;
    }
}
