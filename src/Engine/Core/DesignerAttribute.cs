namespace Foamstrike.Engine.Core;

/// <summary>
/// Marks a field whose value a level designer sets in a scene file or prefab override. The loader
/// sets only fields that carry this mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DesignerAttribute : Attribute
{
    /// <summary>Smallest accepted value for numbers (inclusive), or NaN for none.</summary>
    public double Min { get; init; } = double.NaN;

    /// <summary>Largest accepted value for numbers (inclusive), or NaN for none.</summary>
    public double Max { get; init; } = double.NaN;

    /// <summary>Whether a reference field must be set for the component to work.</summary>
    public bool Required { get; init; }
}
