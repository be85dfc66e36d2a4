namespace Foamstrike.Engine.Animation;

/// <summary>One test a transition needs to pass; all of a transition's conditions must hold.</summary>
/// <param name="Threshold">The number compared against; unused by triggers and flags.</param>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>The kind of parameter this mode tests.</summary>
    public AnimatorParameterKind ParameterKind => Mode switch
    {
        AnimatorConditionMode.Trigger => AnimatorParameterKind.Trigger,
        AnimatorConditionMode.True or AnimatorConditionMode.False => AnimatorParameterKind.Bool,
        _ => AnimatorParameterKind.Float,
    };
}
