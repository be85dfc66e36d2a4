using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Routines;

/// <summary>
/// Runs the components' routines: C# iterators that yield waits. A routine belongs to its
/// component: switching the component's object off or destroying the component ends it.
/// </summary>
/// <remarks>
/// Resumption happens at two points of the frame: after each physics step (for physics-step waits)
/// and after the per-frame updates (for everything else). A wait yielded during a frame resumes in a
/// later frame, never in the same pass. Yield null or <see cref="Wait.NextFrame"/> for one frame, a
/// cached <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="Wait.NextPhysicsStep"/>,
/// an iterator to run nested, or another <see cref="Routine"/> to wait for its end.
/// </remarks>
public sealed class RoutineScheduler
{
    private readonly GameHost _host;
    private readonly LiveList<Routine> _active = new();
    private readonly PassBuffer<Routine> _pass = new(64);
    private long _passId;
    private bool _inPass;

    internal RoutineScheduler(GameHost host) => _host = host;

    public int Count => _active.Count;

    /// <summary>Starts a routine; it runs up to its first wait inside this call.</summary>
    public Routine Start(Component owner, IEnumerator<object?> body) => Start(owner, body, reuse: null);

    /// <summary>
    /// Starts a routine in an ended routine object of the same owner, when it can be restarted
    /// (ended, and not in the middle of its own step), so a routine started again and again
    /// allocates no new handle; otherwise in a new one. Only for a caller that owns the old handle
    /// and keeps no other copy of it: the old handle reads as running again.
    /// </summary>
    public Routine Start(Component owner, IEnumerator<object?> body, Routine? reuse)
    {
        Routine routine;
        if (reuse is not null && reuse.CanRestart(owner))
        {
            routine = reuse;
            routine._stack.Clear();
            routine._wait = Routine.WaitKind.Frame;
            routine._resumeAt = 0;
            routine._resumeFrame = 0;
            routine.IsRunning = true;
        }
        else
        {
            routine = new Routine(owner);
        }
        routine._startPass = _inPass ? _passId : -1;
        routine._stack.Push(body);
        if (owner.IsDestroyed || (!owner.IsLive && !owner.SceneObject.ActiveInHierarchy))
        {
            // A routine cannot run on an object that is switched off.
            routine.IsRunning = false;
            routine._stack.Clear();
            DisposeQuietly(body);
            _host.Log.Warning($"A routine was started on inactive '{owner.SceneObject.Path}'; it does not run.");
            return routine;
        }
        (owner._routines ??= new List<Routine>()).Add(routine);
        _active.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// An ended routine object for the owner, to hand to <see cref="Start(Component, IEnumerator{object?}, Routine?)"/>
    /// later: a component that starts the same routine over and over makes its handle at load, not
    /// at its first start in the middle of play.
    /// </summary>
    public Routine Prepare(Component owner)
    {
        owner._routines ??= new List<Routine>(4);
        return new Routine(owner) { IsRunning = false };
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }
        End(routine);
    }

    public void StopAll(Component owner)
    {
        List<Routine>? list = owner._routines;
        if (list is null)
        {
            return;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count)
            {
                End(list[i]);
            }
        }
    }

    internal void ResumeAfterPhysicsStep() => ResumePass(physicsStep: true);

    internal void ResumeFramePass() => ResumePass(physicsStep: false);

    private void ResumePass(bool physicsStep)
    {
        int count = _pass.Fill(_active);
        _passId++;
        _inPass = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Routine r = _pass.Take(i);
                // A routine ended and restarted in this pass is in the snapshot, but its first wait is for a later one.
                if (r.IsRunning && r._startPass != _passId && IsDue(r, physicsStep))
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            _inPass = false;
        }
    }

    private bool IsDue(Routine r, bool physicsStep)
    {
        GameTime time = _host.Time;
        switch (r._wait)
        {
            case Routine.WaitKind.PhysicsStep:
                return physicsStep;
            case Routine.WaitKind.Frame:
                return !physicsStep && time.FrameCount >= r._resumeFrame;
            case Routine.WaitKind.GameSeconds:
                return !physicsStep && time.FrameCount >= r._resumeFrame && time.Time + 1e-6 >= r._resumeAt;
            case Routine.WaitKind.RealSeconds:
                return !physicsStep && time.FrameCount >= r._resumeFrame && time.UnscaledTime + 1e-6 >= r._resumeAt;
            case Routine.WaitKind.Routine:
                return !physicsStep && r._awaited is { IsRunning: false };
            case Routine.WaitKind.Condition:
                return !physicsStep && !StillWaiting(r);
            default:
                return false;
        }
    }

    /// <summary>Runs the routine until it waits or ends.</summary>
    private void Advance(Routine r)
    {
        r._advancing = true;
        try
        {
            AdvanceSteps(r);
        }
        finally
        {
            r._advancing = false;
        }
    }

    private void AdvanceSteps(Routine r)
    {
        while (r.IsRunning)
        {
            IEnumerator<object?> top = r._stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failing routine ends; the game goes on.
                _host.Log.Error($"Routine on '{r.Owner.SceneObject.Path}' ({r.Owner.GetType().Name}) failed: {e}");
                End(r);
                return;
            }
            if (!r.IsRunning)
            {
                return; // stopped from inside its own step
            }
            if (!moved)
            {
                r._stack.Pop();
                if (r._stack.Count == 0)
                {
                    End(r);
                    return;
                }
                continue; // the outer routine goes on at once
            }
            if (SetWait(r, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested start).</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        GameTime time = _host.Time;
        r._resumeFrame = time.NextFrame;
        switch (yielded)
        {
            case null:
                r._wait = Routine.WaitKind.Frame;
                return true;
            case WaitSeconds seconds:
                r._wait = Routine.WaitKind.GameSeconds;
                r._resumeAt = time.Time + seconds.Seconds;
                return true;
            case WaitRealSeconds real:
                r._wait = Routine.WaitKind.RealSeconds;
                r._resumeAt = time.UnscaledTime + real.Seconds;
                return true;
            case Wait w when ReferenceEquals(w, Wait.NextPhysicsStep):
                r._wait = Routine.WaitKind.PhysicsStep;
                return true;
            case WaitWhile whileWait:
                r._wait = Routine.WaitKind.Condition;
                r._condition = whileWait.Condition;
                return StillWaiting(r) || !r.IsRunning;
            case Wait:
                r._wait = Routine.WaitKind.Frame;
                return true;
            case IEnumerator<object?> nested:
                r._stack.Push(nested);
                return false;
            case Routine other:
                if (!other.IsRunning)
                {
                    return false;
                }
                r._wait = Routine.WaitKind.Routine;
                r._awaited = other;
                return true;
            default:
                r._wait = Routine.WaitKind.Frame;
                return true;
        }
    }

    /// <summary>Asks the routine's condition; a throwing condition ends the routine like a throwing step.</summary>
    private bool StillWaiting(Routine r)
    {
        if (r._condition is null)
        {
            return true;
        }
        try
        {
            return r._condition();
        }
        catch (Exception e)
        {
            _host.Log.Error($"Routine on '{r.Owner.SceneObject.Path}' ({r.Owner.GetType().Name}) failed: {e}");
            End(r);
            return false;
        }
    }

    private void End(Routine r)
    {
        r.IsRunning = false;
        r._awaited = null;
        r._condition = null;
        while (r._stack.Count > 0)
        {
            DisposeQuietly(r._stack.Pop());
        }
        r.Owner._routines?.Remove(r);
        _active.Remove(r);
    }

    private void DisposeQuietly(IEnumerator<object?> e)
    {
        try
        {
            e.Dispose();
        }
        catch (Exception ex)
        {
            _host.Log.Error($"Routine clean-up failed: {ex.Message}");
        }
    }

    internal void Clear()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (i < _active.Count)
            {
                End(_active[i]);
            }
        }
    }
}
