namespace Foamstrike.Engine.Animation;

/// <summary>A transition in data.</summary>
/// <param name="To">Name of the destination state.</param>
/// <param name="ExitTime">In clip lengths; none for a transition that may be taken at any time.</param>
/// <param name="Duration">Blend seconds, 0 for a cut.</param>
/// <param name="CanTransitionToSelf">For a transition from any state: whether it may restart its own destination.</param>
public sealed record AnimatorTransitionData(
    string To,
    AnimatorConditionData[]? Conditions = null,
    float? ExitTime = null,
    float Duration = 0f,
    bool CanTransitionToSelf = false);
