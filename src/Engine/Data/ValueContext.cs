using System.Text.Json;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Data;

/// <summary>
/// What a <see cref="ValueConverter"/> gets besides the value: the game, the field's type, and ways
/// to report a fault at the value's place or to read nested values with the loader's own rules.
/// </summary>
/// <remarks>Valid only during the converter call.</remarks>
public sealed class ValueContext
{
    private readonly SceneReader _reader;
    private readonly SceneReader.Place _place;

    internal ValueContext(SceneReader reader, SceneReader.Place place, Type fieldType)
    {
        _reader = reader;
        _place = place;
        FieldType = fieldType;
    }

    public GameHost Host => _reader.Host;

    /// <summary>The type of the field being filled.</summary>
    public Type FieldType { get; }

    /// <summary>The file, line, column and JSON path of the value, as messages show them.</summary>
    public string Where => _reader.Describe(_place);

    public bool Failed { get; private set; }

    /// <summary>Records a fault at the value's place; the scene will not be entered.</summary>
    public void Fail(string fault)
    {
        Failed = true;
        _reader.Fail(_place, fault);
    }

    /// <summary>Reads a value at this place as another type (reporting its own faults).</summary>
    public bool TryRead(JsonElement value, Type type, out object? result) => Track(_reader.TryRead(value, type, null, _place, out result));

    /// <summary>Reads a property of an object value; an absent property gives none and succeeds.</summary>
    public bool TryReadProperty(JsonElement value, string name, Type type, out object? result)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty(name, out JsonElement property))
        {
            result = null;
            return true;
        }
        return Track(_reader.TryRead(property, type, null, _place.Child(name), out result));
    }

    /// <summary>Reads one item of a list value.</summary>
    public bool TryReadItem(JsonElement value, int index, Type type, out object? result)
    {
        if (value.ValueKind != JsonValueKind.Array || index < 0 || index >= value.GetArrayLength())
        {
            Fail($"there is no item {index} in the list");
            result = null;
            return false;
        }
        return Track(_reader.TryRead(value[index], type, null, _place.Item(index), out result));
    }

    /// <summary>Resolves '@id' or '@id/Child/Path' to the object, node, component or settings asset <paramref name="wanted"/> asks for.</summary>
    public bool TryResolveReference(string reference, Type wanted, out object? result) =>
        Track(_reader.TryResolveReference(reference, wanted, _place, out result));

    private bool Track(bool ok)
    {
        if (!ok)
        {
            Failed = true;
        }
        return ok;
    }
}
