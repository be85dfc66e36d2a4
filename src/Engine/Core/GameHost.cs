using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Routines;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;

namespace Foamstrike.Engine.Core;

/// <summary>
/// The running game: its services (time, input, random, scenes, physics, ...) and its frame loop.
/// Nothing here is static, so tests run several games side by side.
/// </summary>
/// <remarks>
/// One frame, in this order:
/// 1. input is sampled (real pointer or synthetic events, through the same queue);
/// 2. first-frame hooks of components that became live since the last frame;
/// 3. zero or more fixed physics steps, each: per-step hooks, the world steps, contacts and
///    triggers are reported, routines waiting for the physics step resume;
/// 4. UI pointer events are dispatched (topmost element first);
/// 5. first-frame hooks again (for objects woken by the steps or the UI), then per-frame updates;
/// 6. routines waiting a frame or seconds resume;
/// 7. animation controllers advance and fire their events;
/// 8. after-update hooks;
/// 9. particles advance and report collisions;
/// 10. a requested scene load happens;
/// then the host draws the frame (bodies interpolated between steps). Objects copied or activated
/// during a frame get their creation and activation hooks at once and their first-frame hook before
/// their first update.
/// </remarks>
public sealed class GameHost : IDisposable
{
    private readonly LiveList<Component> _updates = new();
    private readonly LiveList<Component> _lateUpdates = new();
    private readonly LiveList<Component> _physicsSteps = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<IComponentTracker> _trackers = new();
    private readonly PassBuffer<Component> _pass = new(256);
    private static readonly Predicate<Component> _isSettled = c => c.HasStarted || c.IsDestroyed;
    private Camera? _mainCamera;

    // The game whose frame runs on this thread; what the game's Instance singletons look through.
    [ThreadStatic]
    private static GameHost? _current;

    public GameHost(GameHostOptions? options = null)
    {
        _current = this;
        options ??= new GameHostOptions();
        Log = options.Log ?? new Log();
        Preferences = options.Preferences ?? new MemoryPreferences();
        Analytics = options.Analytics;
        Random = new GameRandom(options.Seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Particles = new ParticleSystems(this);
        Ui = new UiSystem(this);
        Renderers = new RendererRegistry();
        _trackers.Add(Physics);
        _trackers.Add(Animation);
        _trackers.Add(Particles);
        _trackers.Add(Ui);
        _trackers.Add(Renderers);
    }

    /// <summary>The game that last ran (was made, ran a frame or loaded a scene) on this thread.</summary>
    /// <remarks>
    /// Each game sets itself on its own frame thread, so games on other threads never meet here.
    /// Cleared when that game is disposed.
    /// </remarks>
    public static GameHost? Current => _current;

    /// <summary>This game's named singletons (see <see cref="HostSingletons"/>).</summary>
    public HostSingletons Singletons { get; } = new();

    public GameTime Time { get; } = new();

    public PointerInput Pointer { get; } = new();

    public GameScreen Screen { get; } = new();

    public GameRandom Random { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public AnimationSystem Animation { get; }

    public ParticleSystems Particles { get; }

    public UiSystem Ui { get; }

    /// <summary>Live renderers, for whoever draws.</summary>
    public RendererRegistry Renderers { get; }

    public Log Log { get; }

    public IPreferences Preferences { get; }

    /// <summary>The analytics integration; none in a run that sends no reports.</summary>
    public IAnalytics? Analytics { get; }

    /// <summary>Named templates (prefabs) that scenes and components copy.</summary>
    public PrefabLibrary Prefabs { get; } = new();

    /// <summary>Engine assets by name (meshes, materials, sprites, clips, ...) that scene files name.</summary>
    public AssetLibrary Assets { get; } = new();

    /// <summary>The camera marked main, or none.</summary>
    public Camera? MainCamera => _mainCamera;

    /// <summary>Raised when an exception escapes a component hook; the game goes on.</summary>
    public event Action<Exception>? HookFailed;

    /// <summary>Number of exceptions that escaped component hooks so far.</summary>
    public int FailureCount { get; private set; }

    /// <summary>Changes whenever a node is re-parented or moved among its siblings.</summary>
    /// <remarks>Caches of hierarchy order (the UI's draw order) compare it instead of walking the tree.</remarks>
    public int HierarchyVersion { get; private set; }

    internal void NoteHierarchyChanged() => HierarchyVersion++;

    public void AddTracker(IComponentTracker tracker) => _trackers.Add(tracker);

    internal void SetMainCamera(Camera camera) => _mainCamera = camera;

    internal void ClearMainCamera(Camera camera)
    {
        if (_mainCamera == camera)
        {
            _mainCamera = null;
        }
    }

    /// <summary>Runs one frame of the given real length (headless hosts pass 1/60).</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        _current = this;
        Time.BeginFrame(realDeltaSeconds);
        Pointer.Sample();
        RunPendingStarts();

        while (Time.TryConsumePhysicsStep())
        {
            Time.InPhysicsStep = true;
            RunPass(_physicsSteps, HookTable.Hooks.PhysicsStep);
            try
            {
                Physics.Step(Time.FixedDeltaTime);
            }
            catch (Exception e)
            {
                ReportSystemFailure(e);
            }
            Time.InPhysicsStep = false;
            Routines.ResumeAfterPhysicsStep();
        }

        try
        {
            Ui.DispatchPointer(Pointer);
            RunPendingStarts();
            RunPass(_updates, HookTable.Hooks.Update);
            Routines.ResumeFramePass();
            Animation.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
            RunPendingStarts();
            RunPass(_lateUpdates, HookTable.Hooks.LateUpdate);
            Particles.Advance(Time.DeltaTime);
        }
        catch (Exception e)
        {
            ReportSystemFailure(e);
        }
        try
        {
            Scenes.ProcessPendingLoad();
        }
        catch (Exception e)
        {
            // A scene-loaded listener failing must not end the frame half way.
            ReportSystemFailure(e);
        }
        Time.EndFrame();
    }

    /// <summary>Runs frames at a fixed real length.</summary>
    public void RunFrames(int count, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame(frameSeconds);
        }
    }

    /// <summary>
    /// Runs frames of a fixed real length until the condition holds (asked before each frame) or
    /// <paramref name="maxSeconds"/> of frames have run; whether it held.
    /// </summary>
    /// <remarks>For tools and tests that wait for something rather than for a number of frames.</remarks>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / frameSeconds - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame(frameSeconds);
        }
        return condition();
    }

    /// <summary>Loads a scene right away (outside the frame), for start-up and tests.</summary>
    public bool LoadSceneNow(int index)
    {
        _current = this;
        Scenes.LoadScene(index);
        return Scenes.ProcessPendingLoad();
    }

    public bool LoadSceneNow(ISceneSource source)
    {
        _current = this;
        Scenes.LoadScene(source);
        return Scenes.ProcessPendingLoad();
    }

    /// <summary>A new live object in the active scene.</summary>
    public SceneObject CreateObject(string name, Node? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is not null)
        {
            obj.Node.SetParent(parent, keepWorldPlacement: false);
        }
        else
        {
            Scenes.TargetScene.Add(obj);
        }
        return obj;
    }

    /// <summary>Copies a template (a prefab or a live object) with references inside it remapped.</summary>
    public SceneObject Instantiate(SceneObject template, Node? parent = null)
    {
        SceneObject copy = ObjectCopier.Copy(template, this);
        if (parent is not null)
        {
            copy.Node.SetParent(parent, keepWorldPlacement: false);
        }
        else
        {
            Scenes.TargetScene.Add(copy);
        }
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        SceneObject copy = ObjectCopier.Copy(template, this);
        copy.Node.Position = position;
        copy.Node.Rotation = rotation;
        if (parent is not null)
        {
            copy.Node.SetParent(parent, keepWorldPlacement: true);
        }
        else
        {
            Scenes.TargetScene.Add(copy);
        }
        return copy;
    }

    /// <summary>Every component of a type in the loaded scenes (a whole-scene query; not for every frame).</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        Scenes.GetComponents(results, includeInactive);
        return results;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        List<T> all = FindComponents<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    internal void ComponentJoined(Component c)
    {
        HookTable.Hooks hooks = HookTable.For(c.GetType());
        if ((hooks & HookTable.Hooks.Update) != 0)
        {
            _updates.Add(c);
        }
        if ((hooks & HookTable.Hooks.LateUpdate) != 0)
        {
            _lateUpdates.Add(c);
        }
        if ((hooks & HookTable.Hooks.PhysicsStep) != 0)
        {
            _physicsSteps.Add(c);
        }
        if (!c.HasStarted)
        {
            _pendingStarts.Add(c);
        }
        foreach (IComponentTracker tracker in _trackers)
        {
            tracker.Joined(c);
        }
    }

    internal void ComponentLeft(Component c)
    {
        HookTable.Hooks hooks = HookTable.For(c.GetType());
        if ((hooks & HookTable.Hooks.Update) != 0)
        {
            _updates.Remove(c);
        }
        if ((hooks & HookTable.Hooks.LateUpdate) != 0)
        {
            _lateUpdates.Remove(c);
        }
        if ((hooks & HookTable.Hooks.PhysicsStep) != 0)
        {
            _physicsSteps.Remove(c);
        }
        foreach (IComponentTracker tracker in _trackers)
        {
            tracker.Left(c);
        }
    }

    private void RunPendingStarts()
    {
        // Index loop: a first-frame hook may wake more components, which start in this same pass.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            Component c = _pendingStarts[i];
            if (!c.TryBeginFirstFrame())
            {
                continue;
            }
            try
            {
                c.InvokeFirstFrame();
            }
            catch (Exception e)
            {
                ReportFailure(c, e);
            }
        }
        _pendingStarts.RemoveAll(_isSettled);
    }

    private void RunPass(LiveList<Component> list, HookTable.Hooks hook)
    {
        int count = _pass.Fill(list);
        for (int i = 0; i < count; i++)
        {
            Component c = _pass.Take(i);
            if (!c.IsLive || !c.HasStarted)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case HookTable.Hooks.Update:
                        c.InvokeUpdate();
                        break;
                    case HookTable.Hooks.LateUpdate:
                        c.InvokeLateUpdate();
                        break;
                    case HookTable.Hooks.PhysicsStep:
                        c.InvokePhysicsStep();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportFailure(c, e);
            }
        }
    }

    private void ReportSystemFailure(Exception e)
    {
        FailureCount++;
        Log.Error($"Engine system failed: {e}");
        HookFailed?.Invoke(e);
    }

    internal void ReportFailure(Component c, Exception e)
    {
        FailureCount++;
        Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' failed: {e}");
        HookFailed?.Invoke(e);
    }

    public void Dispose()
    {
        GameHost? previous = _current;
        _current = this;
        Scenes.UnloadAll();
        Routines.Clear();
        Physics.Dispose();
        Log.Flush();
        // A game that is gone is nobody's current game.
        _current = previous == this ? null : previous;
    }
}
