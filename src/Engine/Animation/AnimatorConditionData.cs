namespace Foamstrike.Engine.Animation;

/// <summary>A transition condition in data.</summary>
/// <param name="Mode">"Trigger", "True", "False", "Greater", "Less" or "Equals".</param>
/// <param name="Threshold">For Greater, Less and Equals.</param>
public sealed record AnimatorConditionData(string Parameter, string Mode, float Threshold = 0f);
