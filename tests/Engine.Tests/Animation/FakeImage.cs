/*
 * Gives an animator an alpha and a colour to drive without any real UI: both methods switch on the
 * same property names, one writing and one reading, and return false for other names.
 */
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Tests.Animation;

/// <summary>A UI-like component with animatable colour and alpha, as the UI's images offer them.</summary>
public sealed class FakeImage : Component, IAnimatedProperties
{
    public float Alpha { get; set; } = 1f;

    public float[] Color { get; } = { 1f, 1f, 1f, 1f };

    public bool SetAnimatedProperty(string property, ReadOnlySpan<float> values)
    {
        switch (property)
        {
            case AnimatedPropertyNames.Alpha:
                Alpha = values[0];
                return true;
            case AnimatedPropertyNames.Color:
                // Copies into the existing array. Fewer than four values leave the remaining
                // channels as they were; more than four throw.
                values.CopyTo(Color);
                return true;
            default:
                return false;
        }
    }

    public bool TryGetAnimatedProperty(string property, Span<float> values)
    {
        switch (property)
        {
            case AnimatedPropertyNames.Alpha:
                values[0] = Alpha;
                return true;
            case AnimatedPropertyNames.Color:
                // The caller's span needs room for all four channels, or the copy throws.
                Color.CopyTo(values);
                return true;
            default:
                return false;
        }
    }
}
