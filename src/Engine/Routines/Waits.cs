namespace Foamstrike.Engine.Routines;

/// <summary>
/// Wait objects a routine yields. They hold no per-run state, so one instance can be cached and
/// yielded again and again without allocating.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame's routine pass (yielding null does the same).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume after the next physics step.</summary>
    public static readonly Wait NextPhysicsStep = new PhysicsStepWait();

    private sealed class NextFrameWait : Wait
    {
    }

    private sealed class PhysicsStepWait : Wait
    {
    }
}

/// <summary>Waits a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits a number of real seconds, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits while a condition holds; the delegate is kept, so cache it.</summary>
public sealed class WaitWhile : Wait
{
    public WaitWhile(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
