namespace Foamstrike.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another, taken when all its conditions hold and,
/// with an exit time, once the source state has played that far.
/// </summary>
/// <remarks>
/// Taking it consumes the triggers its conditions test. With a blend duration the animator blends
/// from the pose it showed at that moment to the new state over that many seconds (scaled by the
/// animator's speed); with none it switches at once. Either way the state left stops playing at
/// that moment, so its later events do not fire.
/// </remarks>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();
    private float _exitTime;
    private float _duration;
    private bool _hasExitTime;
    private bool _canTransitionToSelf;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        _controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>The state it leaves, or none for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime => _hasExitTime;

    /// <summary>
    /// In lengths of the source clip. Below 1 on a looping clip the transition may be taken each
    /// loop at that point; otherwise from that point on.
    /// </summary>
    public float ExitTime => _exitTime;

    /// <summary>Seconds of blending, 0 for a cut.</summary>
    public float Duration => _duration;

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf => _canTransitionToSelf;

    /// <summary>Needs the trigger set; taking the transition consumes it.</summary>
    public AnimatorTransition OnTrigger(string trigger) => AddCondition(new AnimatorCondition(trigger, AnimatorConditionMode.Trigger));

    public AnimatorTransition IfTrue(string flag) => AddCondition(new AnimatorCondition(flag, AnimatorConditionMode.True));

    public AnimatorTransition IfFalse(string flag) => AddCondition(new AnimatorCondition(flag, AnimatorConditionMode.False));

    public AnimatorTransition IfGreater(string number, float threshold) =>
        AddCondition(new AnimatorCondition(number, AnimatorConditionMode.Greater, threshold));

    public AnimatorTransition IfLess(string number, float threshold) =>
        AddCondition(new AnimatorCondition(number, AnimatorConditionMode.Less, threshold));

    public AnimatorTransition IfEquals(string number, float value) =>
        AddCondition(new AnimatorCondition(number, AnimatorConditionMode.Equals, value));

    /// <summary>
    /// Adds a condition. A parameter not yet declared on the controller is declared with the kind
    /// the condition tests; one declared with another kind is refused.
    /// </summary>
    public AnimatorTransition AddCondition(AnimatorCondition condition)
    {
        if (!_controller.TryDeclare(condition.Parameter, condition.ParameterKind, out string? error))
        {
            throw new ArgumentException(error);
        }
        if (!float.IsFinite(condition.Threshold))
        {
            throw new ArgumentException($"Condition on '{condition.Parameter}' has a threshold that is not a finite number.");
        }
        _conditions.Add(condition);
        _controller.Touch();
        return this;
    }

    /// <param name="normalizedTime">In lengths of the source clip, 0 or more.</param>
    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time is 0 or more clip lengths.");
        }
        _hasExitTime = true;
        _exitTime = normalizedTime;
        _controller.Touch();
        return this;
    }

    public AnimatorTransition WithoutExitTime()
    {
        _hasExitTime = false;
        _controller.Touch();
        return this;
    }

    /// <param name="seconds">Blend length, 0 for a cut.</param>
    public AnimatorTransition Blend(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A blend lasts 0 or more seconds.");
        }
        _duration = seconds;
        _controller.Touch();
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        _canTransitionToSelf = allow;
        _controller.Touch();
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
