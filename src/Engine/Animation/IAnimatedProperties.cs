namespace Foamstrike.Engine.Animation;

/// <summary>
/// A component whose properties clips may animate by name (a UI image's colour and alpha, a text's
/// colour, a rectangle's position and scale).
/// </summary>
public interface IAnimatedProperties
{
    /// <summary>Sets one animated property; false when this component has no such property.</summary>
    bool SetAnimatedProperty(string property, ReadOnlySpan<float> values);

    /// <summary>
    /// Reads a property's current value, so a transition can blend from it; false when the
    /// component cannot tell (the new state's value is then taken at once).
    /// </summary>
    bool TryGetAnimatedProperty(string property, Span<float> values) => false;
}
