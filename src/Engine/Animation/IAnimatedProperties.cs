namespace Foamstrike.Engine.Animation;

/// <summary>
/// A component whose properties clips may animate by name (a UI image's colour and alpha, a text's
/// colour, a rectangle's position and scale).
/// </summary>
public interface IAnimatedProperties
{
    /// <summary>Sets one animated property; false when this component has no such property.</summary>
    bool SetAnimatedProperty(string property, ReadOnlySpan<float> values);
}
