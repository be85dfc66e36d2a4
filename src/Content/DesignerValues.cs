using System.Reflection;
using Foamstrike.Engine.Core;

namespace Foamstrike.Content;

/// <summary>
/// Sets a component's designer fields from a builder, the way the scene loader sets them from a
/// file: only fields marked designer-set, found by name up the class chain.
/// </summary>
public static class DesignerValues
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <exception cref="ArgumentException">The type has no designer field of that name (a builder bug, found at start-up).</exception>
    public static T Set<T>(this T component, string field, object? value) where T : Component
    {
        for (Type? t = component.GetType(); t is not null; t = t.BaseType)
        {
            FieldInfo? info = t.GetField(field, Declared);
            if (info is not null && info.GetCustomAttribute<DesignerAttribute>() is not null)
            {
                info.SetValue(component, value);
                return component;
            }
        }
        throw new ArgumentException($"{component.GetType().Name} has no designer field '{field}'.", nameof(field));
    }
}
