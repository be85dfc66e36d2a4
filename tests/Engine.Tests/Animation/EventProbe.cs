using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Tests.Animation;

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
