namespace Foamstrike.Engine.Routines;

/// <summary>A running routine on a component's scheduler: a stack of iterators and what it waits for.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<object?>> _stack = new(4);
    internal WaitKind _wait;
    internal double _resumeAt;
    internal long _resumeFrame;
    internal Routine? _awaited;
    internal Func<bool>? _condition;

    /// <summary>Inside the scheduler's advance of this routine: not to be restarted from under it.</summary>
    internal bool _advancing;

    /// <summary>The resume pass it was (re)started in; that pass does not advance it again.</summary>
    internal long _startPass = -1;

    internal Routine(Core.Component owner) => Owner = owner;

    public Core.Component Owner { get; }

    /// <summary>Whether an ended routine may be started again in place of a new one.</summary>
    internal bool CanRestart(Core.Component owner) => !IsRunning && !_advancing && Owner == owner;

    /// <summary>False once the routine ended by itself or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind
    {
        Frame,
        GameSeconds,
        RealSeconds,
        PhysicsStep,
        Routine,
        Condition,
    }
}
