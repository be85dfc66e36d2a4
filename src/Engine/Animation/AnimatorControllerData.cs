namespace Foamstrike.Engine.Animation;

/// <summary>
/// The data form of a controller, as scene files hold it. Clips are listed with the controller
/// and named by its states. Read with <see cref="AnimatorController.FromData"/>.
/// </summary>
/// <param name="Parameters">Declared parameters; ones only named by conditions are declared with the kind the condition tests.</param>
/// <param name="DefaultState">The state to start in; the first listed when none.</param>
public sealed record AnimatorControllerData(
    string Name,
    AnimatorParameterData[]? Parameters = null,
    AnimationClipData[]? Clips = null,
    AnimatorStateData[]? States = null,
    string? DefaultState = null,
    AnimatorTransitionData[]? AnyStateTransitions = null);
