namespace Foamstrike.Engine.Animation;

/// <summary>A declared parameter in data.</summary>
/// <param name="Kind">"Trigger", "Bool" or "Float".</param>
/// <param name="Default">A number for a Float, true/false (or 0/1) for a Bool, nothing for a Trigger.</param>
public sealed record AnimatorParameterData(string Name, string Kind, object? Default = null);
