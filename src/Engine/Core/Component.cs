using System.Numerics;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to a scene object. The engine calls its hooks in the
/// frame order documented on <see cref="GameHost"/>.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    // Where the component is in its life; its object moves it along, the host marks the first frame.
    internal ComponentLifecycle _lifecycle;
    internal List<Routine>? _routines;
    private List<Action>? _removals;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Node Node => SceneObject.Node;

    public GameHost Host => SceneObject.Host;

    public string Name => SceneObject.Name;

    /// <summary>True while the object is active in the hierarchy and, for a behaviour, enabled.</summary>
    public bool IsLive => _lifecycle.Live;

    public bool IsDestroyed => _lifecycle.Destroyed;

    /// <summary>Whether its creation hook has run.</summary>
    internal bool IsCreated => _lifecycle.Created;

    /// <summary>Whether its first-frame hook has run (or is running).</summary>
    internal bool HasStarted => _lifecycle.Started;

    /// <summary>Marks the first frame as begun; false when it has begun before or the component is not live.</summary>
    internal bool TryBeginFirstFrame()
    {
        if (_lifecycle.Started || !_lifecycle.Live)
        {
            return false;
        }
        _lifecycle.Started = true;
        return true;
    }

    internal bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Whether this component takes part in the frame: behaviours can be switched off.</summary>
    internal virtual bool WantsLive => true;

    internal void InvokeCreate() => OnCreate();
    internal void InvokeActivate() => OnActivate();
    internal void InvokeDeactivate() => OnDeactivate();
    internal void InvokeFirstFrame() => OnFirstFrame();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokeDestroyed() => OnDestroyed();

    // Hooks. The defaults do nothing.

    /// <summary>Once, the first time the object is active in the hierarchy.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Every time the component becomes live (object active and behaviour enabled).</summary>
    protected virtual void OnActivate() { }

    /// <summary>Every time the component stops being live.</summary>
    protected virtual void OnDeactivate() { }

    /// <summary>Once, before the component's first per-frame update.</summary>
    protected virtual void OnFirstFrame() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    /// <summary>Every physics step, before the world steps.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Once, when the component or its object is destroyed (also on scene unload).</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>
    /// Subscribes to another object's events and records the removal, which runs when this
    /// component is destroyed: <c>SubscribeUntilDestroyed(hub, h =&gt; h.OnDefeat += Stop, h =&gt; h.OnDefeat -= Stop)</c>.
    /// </summary>
    /// <remarks>
    /// Does nothing and returns false when <paramref name="source"/> is none (no hub in the scene).
    /// The removal runs right after <see cref="OnDestroyed"/>, also on scene unload; it is skipped
    /// when the source is a component that has been destroyed already (a hub gone first). Call it
    /// once per subscription, not per frame: each call keeps one small record.
    /// </remarks>
    protected bool SubscribeUntilDestroyed<TSource>(TSource? source, Action<TSource> subscribe, Action<TSource> unsubscribe)
        where TSource : class
    {
        if (source is null)
        {
            return false;
        }
        subscribe(source);
        (_removals ??= new List<Action>()).Add(() =>
        {
            if (source is not Component { IsDestroyed: true })
            {
                unsubscribe(source);
            }
        });
        return true;
    }

    /// <summary>Runs the recorded removals, once; a failing one is reported and the rest still run.</summary>
    internal void RunRemovals()
    {
        List<Action>? removals = _removals;
        if (removals is null)
        {
            return;
        }
        _removals = null;
        foreach (Action removal in removals)
        {
            try
            {
                removal();
            }
            catch (Exception e)
            {
                Host.ReportFailure(this, e);
            }
        }
    }

    /// <summary>Starts a routine on this component's scheduler; it runs to its first wait before this returns.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Host.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Makes a copy of a template object into the active scene (or under a parent).</summary>
    public SceneObject Instantiate(SceneObject template, Node? parent = null) => Host.Instantiate(template, parent);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Node? parent = null) =>
        Host.Instantiate(template, position, rotation, parent);

    /// <summary>Called on a copy made from a template; the default copy is field by field.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetCloneState()
    {
        _sceneObject = null;
        _lifecycle = default;
        _routines = null;
        _removals = null;
        ResetSystemState();
    }

    /// <summary>A copy drops the state an engine system keeps on its original (a body's library body, ...).</summary>
    internal virtual void ResetSystemState()
    {
    }

    public override string ToString() => $"{GetType().Name} on '{_sceneObject?.Name}'";
}
