namespace Foamstrike.Engine.Animation;

/// <summary>A read-back of the state an animator is playing.</summary>
/// <param name="NormalizedTime">Time in clip lengths since the state was entered: 2.25 is a quarter into the third loop.</param>
/// <param name="Length">The clip's length in seconds (0 for a state without a clip).</param>
/// <param name="Speed">The state's speed times its multiplier parameter (without the animator's own speed).</param>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool IsLooping, float Speed)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
