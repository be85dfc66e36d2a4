namespace Foamstrike.Engine.Data;

/// <summary>
/// Readers for field types the loader does not know itself (animator controllers, later kinds of
/// data), by field type. A converter for a type also serves its subtypes unless they have their own.
/// </summary>
public sealed class ValueConverterRegistry
{
    private readonly Dictionary<Type, ValueConverter> _converters = new();

    public void Add(Type fieldType, ValueConverter converter) => _converters[fieldType] = converter;

    public void Add<T>(ValueConverter converter) => Add(typeof(T), converter);

    public bool TryFind(Type fieldType, out ValueConverter converter)
    {
        for (Type? t = fieldType; t is not null; t = t.BaseType)
        {
            if (_converters.TryGetValue(t, out converter!))
            {
                return true;
            }
        }
        converter = null!;
        return false;
    }
}
