using System.Text.Json;

namespace Foamstrike.Engine.Data;

/// <summary>
/// Reads a field value of one type from data. On a fault it calls <see cref="ValueContext.Fail"/>
/// and returns false; it must not throw and must not keep <paramref name="value"/> after it returns.
/// </summary>
public delegate bool ValueConverter(JsonElement value, ValueContext context, out object? result);
