namespace Foamstrike.Engine.Animation;

/// <summary>A state of a controller: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private AnimationClip? _clip;
    private float _speed = 1f;
    private string? _speedParameter;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        _clip = clip;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    /// <summary>The clip played, or none for an empty state that animates nothing.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            Controller.Touch();
        }
    }

    /// <summary>Playback speed of this state, multiplied with the animator's and the multiplier parameter.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A state speed is a finite number.");
            }
            _speed = value;
            Controller.Touch();
        }
    }

    /// <summary>A number parameter the speed is multiplied by each frame, or none.</summary>
    public string? SpeedParameter => _speedParameter;

    /// <summary>Loops when its clip does.</summary>
    public bool IsLooping => _clip?.IsLooping ?? false;

    /// <summary>Transitions out of this state, checked in order; the first that holds is taken.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState WithSpeed(float speed)
    {
        Speed = speed;
        return this;
    }

    /// <summary>Multiplies the speed by a number parameter (declared on the controller if it is not yet).</summary>
    public AnimatorState SpeedFollows(string? numberParameter)
    {
        if (numberParameter is not null && !Controller.TryDeclare(numberParameter, AnimatorParameterKind.Float, out string? error))
        {
            throw new ArgumentException(error);
        }
        _speedParameter = numberParameter;
        Controller.Touch();
        return this;
    }

    /// <summary>Adds a transition to another state (or to this one, which restarts it).</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        if (destination.Controller != Controller)
        {
            throw new ArgumentException($"State '{destination.Name}' belongs to another controller.", nameof(destination));
        }
        var transition = new AnimatorTransition(Controller, this, destination);
        _transitions.Add(transition);
        Controller.Touch();
        return transition;
    }

    public override string ToString() => $"AnimatorState '{Name}'";
}
