using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Foamstrike.Content;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Desktop.Cli;

/// <summary>
/// The reference of every component and settings asset a level may name, with its designer-set
/// fields, read from the loader's registry and the fields' designer marks: what
/// <c>--list-components</c> prints and docs/level-format.md carries between its two markers.
/// </summary>
public static class ComponentReference
{
    public const string BeginMarker = "<!-- components:begin (written by --list-components; do not edit by hand) -->";
    public const string EndMarker = "<!-- components:end -->";

    private const BindingFlags _declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The whole reference, as Markdown, for the game's own loader.</summary>
    public static string Text() => Text(GameContent.CreateLoader().Types);

    public static string Text(ComponentTypeRegistry types)
    {
        var text = new StringBuilder();
        text.Append("### Components\n\n");
        foreach (string name in types.ComponentNames.Order(StringComparer.Ordinal))
        {
            types.TryGetComponentType(name, out Type type);
            AppendType(text, name, type);
        }
        text.Append("### Settings assets\n\n");
        foreach (string name in types.SettingsNames.Order(StringComparer.Ordinal))
        {
            types.TryGetSettingsType(name, out Type type);
            AppendType(text, name, type);
        }
        return text.ToString();
    }

    /// <summary>The designer-set members of a type, from the type down to its bases, as the loader walks them.</summary>
    public static IEnumerable<(string Name, Type Type, DesignerAttribute Designer, MemberInfo Member)> FieldsOf(Type type)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(_declared))
            {
                if (!field.IsStatic && field.GetCustomAttribute<DesignerAttribute>() is DesignerAttribute d && seen.Add(field.Name))
                {
                    yield return (field.Name, field.FieldType, d, field);
                }
            }
            foreach (PropertyInfo property in t.GetProperties(_declared))
            {
                if (property.CanWrite && property.GetCustomAttribute<DesignerAttribute>() is DesignerAttribute d && seen.Add(property.Name))
                {
                    yield return (property.Name, property.PropertyType, d, property);
                }
            }
        }
    }

    private static void AppendType(StringBuilder text, string name, Type type)
    {
        text.Append("#### ").Append(name).Append('\n').Append('\n');
        object? sample = NewSample(type);
        var fields = FieldsOf(type).OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            text.Append("Can be switched off (`enabled`).\n\n");
        }
        if (fields.Count == 0)
        {
            text.Append("No designer-set fields.\n\n");
            return;
        }
        text.Append("| field | type | range | default |\n|---|---|---|---|\n");
        foreach ((string field, Type fieldType, DesignerAttribute designer, MemberInfo member) in fields)
        {
            string range = Range(designer);
            if (designer.Required)
            {
                range = range.Length == 0 ? "required" : range + ", required";
            }
            text.Append("| `").Append(field).Append("` | ").Append(TypeName(fieldType)).Append(" | ")
                .Append(range).Append(" | ").Append(Default(sample, member)).Append(" |\n");
        }
        text.Append('\n');
    }

    private static object? NewSample(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception)
        {
            return null; // a constructor that needs the running game: no defaults to show
        }
    }

    private static string Range(DesignerAttribute designer) => (double.IsNaN(designer.Min), double.IsNaN(designer.Max)) switch
    {
        (false, false) => $"{Number(designer.Min)} to {Number(designer.Max)}",
        (false, true) => $"{Number(designer.Min)} or more",
        (true, false) => $"{Number(designer.Max)} or less",
        _ => "",
    };

    /// <summary>The value kind as a designer writes it (see the values table above).</summary>
    public static string TypeName(Type type)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return TypeName(nullable);
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            return "whole number";
        }
        if (type == typeof(float) || type == typeof(double))
        {
            return "number";
        }
        if (type == typeof(bool))
        {
            return "flag";
        }
        if (type == typeof(string))
        {
            return "text";
        }
        if (type.IsEnum)
        {
            return $"{type.Name}: {string.Join(", ", Enum.GetNames(type))}";
        }
        if (type == typeof(Node) || type == typeof(SceneObject))
        {
            return "object `@id`";
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            return $"{type.Name} of `@id`";
        }
        if (type == typeof(Foamstrike.Engine.Mathematics.Rgba))
        {
            return "colour";
        }
        if (type == typeof(Foamstrike.Engine.Mathematics.Rect))
        {
            return "rectangle";
        }
        if (type == typeof(Foamstrike.Engine.Mathematics.Curve))
        {
            return "curve";
        }
        if (type == typeof(ActionList))
        {
            return "action list";
        }
        if (typeof(SettingsAsset).IsAssignableFrom(type))
        {
            return $"{type.Name} asset `@id`";
        }
        if (type.IsArray)
        {
            return $"list of {TypeName(type.GetElementType()!)}";
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return $"list of {TypeName(type.GetGenericArguments()[0])}";
        }
        // A value record is written as an object of its public and designer-set fields.
        List<string> parts = type.GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name)
            .Union(FieldsOf(type).Select(f => f.Name)).ToList();
        if (parts.Count > 0 && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null))
        {
            return $"`{type.Name}` {{ {string.Join(", ", parts)} }}";
        }
        // Meshes, materials, sprites, themes: what the game registers under a name.
        return $"`{type.Name}` by name";
    }

    private static string Default(object? sample, MemberInfo member)
    {
        if (sample is null)
        {
            return "";
        }
        object? value = member switch
        {
            FieldInfo f => f.GetValue(sample),
            PropertyInfo p => p.CanRead ? p.GetValue(sample) : null,
            _ => null,
        };
        return Value(value);
    }

    private static string Value(object? value) => value switch
    {
        null => "none",
        bool b => b ? "`true`" : "`false`",
        string s => s.Length == 0 ? "`\"\"`" : $"`\"{s.Replace("|", "\\|", StringComparison.Ordinal)}\"`",
        Enum e => $"`{e}`",
        float f => $"`{Number(f)}`",
        double d => $"`{Number(d)}`",
        int or long or short or byte or uint => $"`{Convert.ToString(value, CultureInfo.InvariantCulture)}`",
        Vector2 v => $"`[{Number(v.X)}, {Number(v.Y)}]`",
        Vector3 v => $"`[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]`",
        Vector4 v => $"`[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}, {Number(v.W)}]`",
        Foamstrike.Engine.Mathematics.Rgba c => $"`[{Number(c.R)}, {Number(c.G)}, {Number(c.B)}, {Number(c.A)}]`",
        Foamstrike.Engine.Mathematics.Rect r => $"`[{Number(r.X)}, {Number(r.Y)}, {Number(r.Width)}, {Number(r.Height)}]`",
        ActionList a => a.Count == 0 ? "`[]`" : $"{a.Count} actions",
        ICollection c => c.Count == 0 ? "`[]`" : $"{c.Count} items",
        _ => "(made in code)",
    };

    private static string Number(double value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
