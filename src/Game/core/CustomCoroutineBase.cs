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

    // The last run's routine handle and the wrapper's step object, taken again by the next start.
    private Routine? _last;
    private object? _runner;

    // Counts starts, so a run that was replaced while still in its first step can tell.
    private int _run;

    protected CustomCoroutineBase(Component owner)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _last = owner.Host.Routines.Prepare(owner);
    }

    /// <summary>Makes the step object for runs with these arguments now, so the first start makes nothing.</summary>
    protected void Prepare<TArgs>() => _runner = new Runner<TArgs>(this);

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
        // The last run's handle and step are taken again once that run is over, so starting the
        // wrapper again and again allocates nothing of its own; a start from inside a run that is
        // still going (its first step, its Finished) gets new ones.
        if (_runner is not Runner<TArgs> { Busy: false } runner)
        {
            runner = new Runner<TArgs>(this);
            _runner = runner;
        }
        runner.Begin(routine, args, run);
        Routine started = _owner.Host.Routines.Start(_owner, runner, _last);
        _last = started;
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

    /// <summary>The wrapped routine has ended by itself.</summary>
    private void Ended(int run)
    {
        // A run replaced meanwhile raises nothing; otherwise the handle is cleared first, so a
        // Finished subscriber sees the wrapper idle and may start it again.
        if (run != _run)
        {
            return;
        }
        _coroutine = null;
        Finished?.Invoke();
    }

    /// <summary>The wrapper's own step around the wrapped routine: makes it, runs it nested, then reports its end.</summary>
    private sealed class Runner<TArgs> : IEnumerator<object?>
    {
        private readonly CustomCoroutineBase _wrapper;
        private Func<TArgs, IEnumerator<object?>?>? _routine;
        private TArgs _args = default!;
        private int _run;
        private int _step;

        public Runner(CustomCoroutineBase wrapper) => _wrapper = wrapper;

        public object? Current { get; private set; }

        object? System.Collections.IEnumerator.Current => Current;

        /// <summary>From its start until its run is over (ended or stopped): on a routine's stack.</summary>
        public bool Busy { get; private set; }

        public void Begin(Func<TArgs, IEnumerator<object?>?> routine, TArgs args, int run)
        {
            _routine = routine;
            _args = args;
            _run = run;
            _step = 0;
            Current = null;
            Busy = true;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                IEnumerator<object?>? body = _routine!(_args);
                if (body is not null)
                {
                    Current = body;
                    return true;
                }
            }
            if (_step == 1)
            {
                _step = 2;
                Current = null;
                _wrapper.Ended(_run);
                Busy = false;
                _routine = null;
                _args = default!;
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            Current = null;
            Busy = false;
            _routine = null;
            _args = default!;
        }
    }
}
