using System.Reflection;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Data;

/// <summary>
/// The component and settings-asset types scene files may name, by their class name. Only types
/// registered here are ever made from data; a file cannot name an arbitrary type.
/// </summary>
/// <remarks>
/// The engine's own components are known from the start; the game and content projects add theirs
/// with <see cref="RegisterAssembly"/> at start-up. Two known types may not share a name.
/// </remarks>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _settings = new(StringComparer.Ordinal);

    public ComponentTypeRegistry()
    {
        RegisterAssembly(typeof(Component).Assembly);
    }

    public IEnumerable<string> ComponentNames => _components.Keys;

    public IEnumerable<string> SettingsNames => _settings.Keys;

    /// <summary>Adds every non-abstract component and settings-asset type of the assembly.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (Type type in assembly.GetTypes())
        {
            if (IsLoadable(type))
            {
                Register(type);
            }
        }
    }

    public void Register<T>() => Register(typeof(T));

    /// <summary>Adds one type; it must be a non-abstract, non-generic component or settings asset with a parameterless constructor.</summary>
    public void Register(Type type)
    {
        if (!IsLoadable(type))
        {
            throw new ArgumentException($"'{type.FullName}' is not a non-abstract component or settings-asset type with a parameterless constructor.", nameof(type));
        }
        Dictionary<string, Type> table = typeof(Component).IsAssignableFrom(type) ? _components : _settings;
        if (_components.TryGetValue(type.Name, out Type? known) || _settings.TryGetValue(type.Name, out known))
        {
            if (known == type)
            {
                return;
            }
            throw new InvalidOperationException($"Two data types are named '{type.Name}': '{known.FullName}' and '{type.FullName}'.");
        }
        table[type.Name] = type;
    }

    public bool TryGetComponentType(string name, out Type type) => _components.TryGetValue(name, out type!);

    public bool TryGetSettingsType(string name, out Type type) => _settings.TryGetValue(name, out type!);

    public bool IsKnown(Type type) =>
        (_components.TryGetValue(type.Name, out Type? c) && c == type) || (_settings.TryGetValue(type.Name, out Type? s) && s == type);

    private static bool IsLoadable(Type type) =>
        type is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }
        && (typeof(Component).IsAssignableFrom(type) || typeof(SettingsAsset).IsAssignableFrom(type))
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
