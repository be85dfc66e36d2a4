namespace Foamstrike.Engine.Animation;

/// <summary>An animation event in data.</summary>
/// <param name="Argument">None, a number, true/false or a text (an enumeration value by name).</param>
public sealed record AnimationEventData(float Time, string Operation, object? Argument = null);
