namespace Foamstrike.Engine.Data;

/// <summary>
/// A shared data object (aim tunings, body-part settings, face options) declared once in a scene or
/// assets file and referenced by many components. Its values are <c>[Designer]</c> fields.
/// </summary>
/// <remarks>
/// Subclasses need a parameterless constructor; the constructor defaults apply where the file sets
/// nothing. The loader makes one instance per declaration per scene load.
/// </remarks>
public abstract class SettingsAsset
{
    /// <summary>The id it was declared with in data, or the name given in code.</summary>
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
