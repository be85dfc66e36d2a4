namespace Foamstrike.Engine.Animation;

/// <summary>A state in data.</summary>
/// <param name="Clip">Name of a clip listed with the controller, or none for an empty state.</param>
/// <param name="SpeedParameter">A number parameter the speed is multiplied by, or none.</param>
public sealed record AnimatorStateData(
    string Name,
    string? Clip = null,
    float Speed = 1f,
    string? SpeedParameter = null,
    AnimatorTransitionData[]? Transitions = null);
