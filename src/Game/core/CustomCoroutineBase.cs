using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Core;

/// <summary>
/// A restartable routine owned by one component: start, restart, stop and ask whether it runs,
/// without keeping scheduler handles. Made once by its owner and started many times.
/// </summary>
/// <remarks>
/// A run that the scheduler ends on its own account (the owner switched off or destroyed, or the
/// routine failed) is left as it is: the handle stays, so <see cref="IsProcessing"/> reads true until
/// the next <c>Start</c> or <see cref="Stop"/>, and <see cref="Finished"/> is not raised.
/// </remarks>
public abstract class CustomCoroutineBase
{
    protected readonly Component _owner;
    protected Routine? _coroutine;

    // Counts starts, so a run that was replaced while still in its first step can tell.
    private int _run;

    protected CustomCoroutineBase(Component owner)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
    }

    /// <summary>True from <c>Start</c> until the run ends by itself or is stopped.</summary>
    public bool IsProcessing => _coroutine is not null;

    /// <summary>Raised once each time a started run ends by itself; never for a stopped run.</summary>
    public abstract event Action? Finished;

    /// <summary>Stops the run, if any, without raising <see cref="Finished"/>. Harmless when idle.</summary>
    public void Stop()
    {
        Routine? running = _coroutine;
        if (running is null)
        {
            return;
        }
        _coroutine = null;
        _owner.StopRoutine(running);
    }

    /// <summary>Stops the current run and opens a new one; returns its number for <see cref="Launch"/> and <see cref="EndRun"/>.</summary>
    protected int BeginRun()
    {
        Stop();
        return ++_run;
    }

    /// <summary>Starts the wrapper routine; it runs to its first wait here, so a run that never waits ends here.</summary>
    protected void Launch(IEnumerator<object?> process, int run)
    {
        Routine routine = _owner.StartRoutine(process);
        if (run != _run)
        {
            // The run's first step started the wrapper again: the newer run is the one that counts.
            _owner.StopRoutine(routine);
            return;
        }
        if (routine.IsRunning)
        {
            _coroutine = routine;
        }
    }

    /// <summary>
    /// Called by the wrapper routine when the wrapped routine has ended: clears the handle, so a
    /// <see cref="Finished"/> subscriber sees the wrapper idle and may start it again. False when the
    /// run was replaced meanwhile and must not raise <see cref="Finished"/>.
    /// </summary>
    protected bool EndRun(int run)
    {
        if (run != _run)
        {
            return false;
        }
        _coroutine = null;
        return true;
    }
}
