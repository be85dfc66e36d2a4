/*
 * Lets a field and a property be set through one shape: the constructor used copies the name and
 * type from the reflection object, and SetValue writes through whichever of the two was given.
 */
using System.Reflection;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Data;

/// <summary>A field (or settable property) data may set, with its designer range.</summary>
internal sealed class DataMember
{
    /// <summary>
    /// Exactly one of these two is non-null, decided by the constructor; SetValue relies on that.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public DataMember(FieldInfo field, DesignerAttribute? designer)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        Designer = designer;
    }

    public DataMember(PropertyInfo property, DesignerAttribute designer)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Designer = designer;
    }

    public string Name { get; }

    public Type Type { get; }

    public DesignerAttribute? Designer { get; }

    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}
