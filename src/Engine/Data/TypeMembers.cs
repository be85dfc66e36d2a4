using System.Reflection;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Data;

/// <summary>
/// The members of one type that data may set: <c>[Designer]</c> fields and properties, and for
/// value records also their public fields. Built once per type per loader.
/// </summary>
internal sealed class TypeMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Dictionary<string, DataMember> _settable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _other = new(StringComparer.Ordinal);

    public TypeMembers(Type type, bool publicFieldsToo)
    {
        IncludesPublicFields = publicFieldsToo;
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(Declared))
            {
                DesignerAttribute? designer = field.GetCustomAttribute<DesignerAttribute>();
                if (designer is null && field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }
                if ((designer is not null || (publicFieldsToo && field.IsPublic)) && !field.IsStatic)
                {
                    _settable.TryAdd(field.Name, new DataMember(field, designer));
                }
                else
                {
                    _other.Add(field.Name);
                }
            }
            foreach (PropertyInfo property in t.GetProperties(Declared))
            {
                DesignerAttribute? designer = property.GetCustomAttribute<DesignerAttribute>();
                if (designer is not null && property.CanWrite)
                {
                    _settable.TryAdd(property.Name, new DataMember(property, designer));
                }
                else
                {
                    _other.Add(property.Name);
                }
            }
        }
    }

    public IEnumerable<string> Names => _settable.Keys;

    /// <summary>A value record's public fields count as settable too.</summary>
    public bool IncludesPublicFields { get; }

    public DataMember? Find(string name) => _settable.GetValueOrDefault(name);

    /// <summary>Whether the type has a member of that name that data may not set.</summary>
    public bool HasUnsettable(string name) => _other.Contains(name);
}
