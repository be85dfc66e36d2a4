using System.Collections.Concurrent;
using System.Reflection;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Data;

/// <summary>
/// Sets designer-set fields from code, the way a scene file would: prefab builders use it so that
/// components keep their fields private. Only fields marked <see cref="DesignerAttribute"/> are reached.
/// </summary>
/// <remarks>For building templates and scenes, not for every frame: it goes through reflection.</remarks>
public static class DesignerFields
{
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> _cache = new();

    /// <summary>Sets the field and returns the object, so a builder can chain several.</summary>
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        MemberInfo member = Find(target.GetType(), field)
            ?? throw new ArgumentException($"'{target.GetType().Name}' has no designer-set field '{field}'.", nameof(field));
        switch (member)
        {
            case FieldInfo f:
                f.SetValue(target, value);
                break;
            case PropertyInfo p:
                p.SetValue(target, value);
                break;
        }
        return target;
    }

    public static object? Get(object target, string field) => Find(target.GetType(), field) switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => throw new ArgumentException($"'{target.GetType().Name}' has no designer-set field '{field}'.", nameof(field)),
    };

    private static MemberInfo? Find(Type type, string name) => _cache.GetOrAdd((type, name), key =>
    {
        for (Type? t = key.Item1; t is not null; t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            FieldInfo? field = t.GetField(key.Item2, flags);
            if (field?.GetCustomAttribute<DesignerAttribute>() is not null)
            {
                return field;
            }
            PropertyInfo? property = t.GetProperty(key.Item2, flags);
            if (property?.GetCustomAttribute<DesignerAttribute>() is not null && property.CanWrite)
            {
                return property;
            }
        }
        return null;
    });
}
