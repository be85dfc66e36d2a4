namespace Foamstrike.Engine.Routines;

/// <summary>A running routine on a component's scheduler: a stack of iterators and what it waits for.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<object?>> _stack = new();
    internal WaitKind _wait;
    internal double _resumeAt;
    internal long _resumeFrame;
    internal Routine? _awaited;
    internal Func<bool>? _condition;

    internal Routine(Core.Component owner) => Owner = owner;

    public Core.Component Owner { get; }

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
