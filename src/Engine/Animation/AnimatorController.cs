namespace Foamstrike.Engine.Animation;

/// <summary>
/// A shareable animation controller asset: parameters with kinds and defaults, states with clips,
/// a default state, transitions between states and from any state. Many animators may play one
/// controller; each keeps its own parameter values and playback.
/// </summary>
/// <remarks>
/// Built in code (<see cref="AddState"/>, <see cref="AnimatorState.AddTransition"/>, ...) or read
/// with <see cref="FromData"/>. Changing a controller that animators already play makes them
/// rebind on their next frame.
/// </remarks>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();
    private AnimatorState? _defaultState;
    private AnimatorLayout? _layout;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked before the current state's, whatever it is (also during a blend).</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && value.Controller != this)
            {
                throw new ArgumentException($"State '{value.Name}' belongs to another controller.", nameof(value));
            }
            _defaultState = value;
            Touch();
        }
    }

    /// <summary>Grows with every change, so animators know to rebind.</summary>
    internal int Version { get; private set; }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, 0f);

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        AddParameter(name, AnimatorParameterKind.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(name, AnimatorParameterKind.Float, defaultValue);

    /// <summary>Declares a parameter, or sets the default of one already declared with this kind.</summary>
    public AnimatorController AddParameter(string name, AnimatorParameterKind kind, float defaultValue)
    {
        if (!TryAddParameter(name, kind, defaultValue, out string? error))
        {
            throw new ArgumentException(error);
        }
        return this;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (AnimatorParameter p in _parameters)
        {
            if (p.Name == name)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>Adds a state; the first one added becomes the default state.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("A state needs a name.", nameof(name));
        }
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        }
        var state = new AnimatorState(this, name, clip);
        _states.Add(state);
        _defaultState ??= state;
        Touch();
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>Adds a transition taken from whichever state plays.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.Controller != this)
        {
            throw new ArgumentException($"State '{destination.Name}' belongs to another controller.", nameof(destination));
        }
        var transition = new AnimatorTransition(this, null, destination);
        _anyStateTransitions.Add(transition);
        Touch();
        return transition;
    }

    /// <summary>Reads a controller from its data form; on a fault, none and the reason.</summary>
    public static AnimatorController? FromData(AnimatorControllerData data, out string? error) =>
        AnimationDataReader.ReadController(data, out error);

    internal bool TryAddParameter(string name, AnimatorParameterKind kind, float defaultValue, out string? error)
    {
        if (string.IsNullOrEmpty(name))
        {
            error = $"controller '{Name}' has a parameter without a name";
            return false;
        }
        if (!float.IsFinite(defaultValue))
        {
            error = $"parameter '{name}' has a default that is not a finite number";
            return false;
        }
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Name != name)
            {
                continue;
            }
            if (_parameters[i].Kind != kind)
            {
                error = $"parameter '{name}' of controller '{Name}' is a {_parameters[i].Kind}, not a {kind}";
                return false;
            }
            _parameters[i] = new AnimatorParameter(name, kind, Normalise(kind, defaultValue));
            Touch();
            error = null;
            return true;
        }
        _parameters.Add(new AnimatorParameter(name, kind, Normalise(kind, defaultValue)));
        Touch();
        error = null;
        return true;
    }

    /// <summary>Makes sure a parameter of this kind exists, declaring it with its kind's default if not.</summary>
    internal bool TryDeclare(string name, AnimatorParameterKind kind, out string? error)
    {
        AnimatorParameter? existing = FindParameter(name);
        if (existing is null)
        {
            return TryAddParameter(name, kind, 0f, out error);
        }
        if (existing.Kind != kind)
        {
            error = $"parameter '{name}' of controller '{Name}' is a {existing.Kind}, not a {kind}";
            return false;
        }
        error = null;
        return true;
    }

    internal void Touch()
    {
        Version++;
        _layout = null;
    }

    /// <summary>The controller flattened for playback; made again after a change.</summary>
    internal AnimatorLayout GetLayout() => _layout ??= new AnimatorLayout(this, Version);

    private static float Normalise(AnimatorParameterKind kind, float value) => kind switch
    {
        AnimatorParameterKind.Trigger => 0f,
        AnimatorParameterKind.Bool => value != 0f ? 1f : 0f,
        _ => value,
    };

    public override string ToString() => $"AnimatorController '{Name}'";
}
