using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Animation;

/// <summary>
/// Plays an animation controller on its object: named parameters (triggers, flags, numbers) drive
/// states and transitions; clips move nodes and UI properties below it and call its components'
/// callable operations at marked times. Switching it off freezes the pose.
/// </summary>
/// <remarks>
/// The host's animation system advances it once per frame, after routines and before after-update
/// hooks. Bindings (paths to nodes, components, event operations) are resolved on the first frame
/// it plays, and again after <see cref="Rebind"/> or a change of controller; a frame of playback
/// allocates nothing. Parameters may be set before it plays (also without a controller, where they
/// are only kept).
/// </remarks>
public sealed partial class Animator : Behaviour
{
    /// <summary>The controller played; shared, never changed by playing.</summary>
    [Designer]
    private AnimatorController? _controller;

    /// <summary>Game time or real time.</summary>
    [Designer]
    private AnimatorUpdateMode _updateMode = AnimatorUpdateMode.GameTime;

    /// <summary>Playback speed of the whole controller, 1 by default.</summary>
    [Designer]
    private float _speed = 1f;

    private RuntimeState? _runtime;

    public AnimatorController? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>Menus animate in real time, so they play while the game is paused.</summary>
    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    /// <summary>Playback speed of the whole controller (also scales blend times); 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => Runtime.Set(name, AnimatorParameterKind.Trigger, 1f);

    public void ResetTrigger(string name) => Runtime.Set(name, AnimatorParameterKind.Trigger, 0f);

    public bool IsTriggerSet(string name) => Runtime.Get(name) != 0f;

    public void SetBool(string name, bool value) => Runtime.Set(name, AnimatorParameterKind.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Runtime.Get(name) != 0f;

    public void SetFloat(string name, float value) => Runtime.Set(name, AnimatorParameterKind.Float, value);

    /// <summary>The number's value; the controller's default before it is set, 0 for an unknown name.</summary>
    public float GetFloat(string name) => Runtime.Get(name);

    /// <summary>Whether the controller has a state of that name.</summary>
    public bool HasState(string stateName) => _controller?.FindState(stateName) is not null;

    /// <summary>
    /// The state playing: the destination as soon as a transition is taken (the blend from the
    /// previous pose then runs, see <see cref="IsInTransition"/>). Before the first frame, the state
    /// it will start in. None without a controller or states.
    /// </summary>
    public string? CurrentStateName => Runtime.CurrentStateName(this);

    /// <summary>Clip lengths played since the current state was entered (counts on past 1 and through loops).</summary>
    public float NormalizedTime => GetCurrentStateInfo().NormalizedTime;

    /// <summary>True while blending from the previous pose into the current state.</summary>
    public bool IsInTransition => Runtime.InTransition;

    /// <summary>How far the blend has come, 0..1; 1 when no blend runs.</summary>
    public float TransitionProgress => Runtime.InTransition ? Math.Clamp(Runtime.BlendElapsed / Runtime.BlendDuration, 0f, 1f) : 1f;

    public AnimatorStateInfo GetCurrentStateInfo() => Runtime.StateInfo(this);

    /// <summary>
    /// Jumps to a state at once (no blend), at a point given in clip lengths. An unknown name is
    /// logged and changes nothing. Takes effect on the next frame it plays.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f) => Runtime.Play(this, stateName, normalizedTime);

    /// <summary>Resolves paths, components and event operations again on the next frame (after the hierarchy changed).</summary>
    public void Rebind() => Runtime.RebindRequested = true;

    private RuntimeState Runtime
    {
        get
        {
            RuntimeState? r = _runtime;
            // A copied animator starts with the template's state object: give it its own.
            if (r is null || !ReferenceEquals(r.Owner, this))
            {
                r = _runtime = new RuntimeState(this, r);
            }
            r.SyncParameters(this, _controller);
            return r;
        }
    }

    /// <summary>One frame of playback with this animator's clock; called by the animation system.</summary>
    internal void Advance(float deltaTime)
    {
        AnimatorController? controller = _controller;
        if (controller is null)
        {
            return;
        }
        RuntimeState r = Runtime;
        AnimatorLayout layout = controller.GetLayout();
        if (!ReferenceEquals(r.Layout, layout) || r.RebindRequested)
        {
            r.Bind(this, layout);
        }
        r.Step(this, layout, deltaTime);
    }
}
