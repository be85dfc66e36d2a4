using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Tests.Animation;

public enum TestLeg
{
    Left,
    Right,
}

/// <summary>Records the animation events that reach it.</summary>
public sealed class EventProbe : Component
{
    public int Steps { get; private set; }

    public List<TestLeg> Legs { get; } = new();

    public List<float> Numbers { get; } = new();

    public int HiddenCalls { get; private set; }

    /// <summary>Run from inside an event, to test what the animator does when an event changes it.</summary>
    public Action? OnStep { get; set; }

    [Callable]
    public void Step()
    {
        Steps++;
        OnStep?.Invoke();
    }

    [Callable]
    public void SaveLeadingLeg(TestLeg leg) => Legs.Add(leg);

    [Callable]
    public void Number(float value) => Numbers.Add(value);

    // Not marked: data must not reach it.
    public void Hidden() => HiddenCalls++;
}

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
                Color.CopyTo(values);
                return true;
            default:
                return false;
        }
    }
}
