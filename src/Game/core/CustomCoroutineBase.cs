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
    private readonly Component _owner;
    private Routine? _coroutine;

    // Counts starts, so a run that was replaced while still in its first step can tell.
    private int _run;

    protected CustomCoroutineBase(Component owner)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
    }

    /// <summary>True from <c>Start</c> until the run ends by itself or is stopped.</summary>
    public bool IsProcessing => _coroutine is not null;

    /// <summary>Raised once each time a started run ends by itself; never for a stopped run.</summary>
    public event Action? Finished;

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

    /// <summary>
    /// Stops a run in progress silently and starts a fresh one of <paramref name="routine"/> with
    /// these arguments; the routine is made, and runs to its first wait, before this returns.
    /// </summary>
    protected void Run<TArgs>(Func<TArgs, IEnumerator<object?>?> routine, TArgs args)
    {
        Stop();
        int run = ++_run;
        Routine started = _owner.StartRoutine(Process(routine, args, run));
        if (run != _run)
        {
            // The run's first step started the wrapper again: the newer run is the one that counts.
            _owner.StopRoutine(started);
            return;
        }
        if (started.IsRunning)
        {
            _coroutine = started;
        }
    }

    private IEnumerator<object?> Process<TArgs>(Func<TArgs, IEnumerator<object?>?> routine, TArgs args, int run)
    {
        IEnumerator<object?>? body = routine(args);
        if (body is not null)
        {
            yield return body;
        }
        // The wrapped routine has ended. A run replaced meanwhile raises nothing; otherwise the
        // handle is cleared first, so a Finished subscriber sees the wrapper idle and may start it again.
        if (run != _run)
        {
            yield break;
        }
        _coroutine = null;
        Finished?.Invoke();
    }
}
