namespace Foamstrike.Engine.Animation;

/// <summary>A named parameter of a controller, with its kind and the value an animator starts with.</summary>
/// <param name="DefaultValue">For flags 0 or 1; for triggers always 0 (not set).</param>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, float DefaultValue = 0f);
