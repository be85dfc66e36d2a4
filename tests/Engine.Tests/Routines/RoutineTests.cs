/*
 * Checks when routines resume: after a nested routine, a game or real time wait, a physics step or
 * the end of another routine, and that cached waits cost no memory. Owner's iterators write to Log
 * or count Ticks as they pass their yields. Tests start them through StartRoutine, which runs the
 * first part immediately, then advance the TestWorld and compare the log, whose order is the order
 * of execution.
 */
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Engine.Tests.Routines;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps them from
/// disturbing the allocation measurement.
/// </summary>
[Collection(Measurements.Name)]
public class RoutineTests
{
    private sealed class Owner : Behaviour
    {
        public readonly List<string> Log = new();
        public int Ticks;
        /// <summary>
        /// Waits are created once and yielded again and again; a new one per yield would allocate
        /// and break CachedWaits_AllocateNothingPerFrame.
        /// </summary>
        private static readonly WaitSeconds _oneSecond = new(1f);
        private static readonly WaitRealSeconds _oneRealSecond = new(1f);
        private static readonly WaitSeconds _tiny = new(0.01f);

        public IEnumerator<object?> Outer()
        {
            Log.Add("outer start");
            yield return Inner();
            Log.Add("outer after inner");
        }

        private IEnumerator<object?> Inner()
        {
            Log.Add("inner start");
            yield return null;
            Log.Add("inner end");
        }

        public IEnumerator<object?> GameSecond()
        {
            yield return _oneSecond;
            Log.Add("game second");
        }

        public IEnumerator<object?> RealSecond()
        {
            yield return _oneRealSecond;
            Log.Add("real second");
        }

        public IEnumerator<object?> Steps(int count)
        {
            for (int i = 0; i < count; i++)
            {
                yield return Wait.NextPhysicsStep;
                Log.Add($"step {Host.Time.FixedTime:0.00}");
            }
        }

        public IEnumerator<object?> WaitFor(Routine other)
        {
            yield return other;
            Log.Add("other ended");
        }

        public IEnumerator<object?> Forever()
        {
            // One lap passes through a frame wait, a physics wait and a timed wait, so the
            // allocation test covers all three kinds.
            while (true)
            {
                Ticks++;
                yield return null;
                yield return Wait.NextPhysicsStep;
                yield return _tiny;
            }
        }
    }

    [Fact]
    public void NestedRoutine_RunsInPlace_AndOuterGoesOnInTheSamePass()
    {
        using var world = TestWorld.Create();
        var owner = world.Spawn<Owner>();
        owner.StartRoutine(owner.Outer());
        // Both entries are there before any frame has run: the start goes through Outer into Inner
        // up to its first yield.
        Assert.Equal(new[] { "outer start", "inner start" }, owner.Log);
        world.RunFrames(1);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer after inner" }, owner.Log);
    }

    [Fact]
    public void GameSeconds_StandStillAtTimeScaleZero_RealSecondsDoNot()
    {
        using var world = TestWorld.Create();
        var owner = world.Spawn<Owner>();
        world.Host.Time.TimeScale = 0f;
        owner.StartRoutine(owner.GameSecond());
        owner.StartRoutine(owner.RealSecond());
        world.RunSeconds(1f);
        Assert.Equal(new[] { "real second" }, owner.Log);
        world.Host.Time.TimeScale = 1f;
        // The game wait made no progress while the scale was 0, so it needs this second of scaled
        // time to end.
        world.RunSeconds(1f);
        Assert.Equal(new[] { "real second", "game second" }, owner.Log);
    }

    [Fact]
    public void PhysicsStepWait_ResumesAfterEachStep()
    {
        using var world = TestWorld.Create();
        var owner = world.Spawn<Owner>();
        owner.StartRoutine(owner.Steps(3));
        // 0 s start · 1/60 s no step yet · 2/60 s step at 0.02 · 3/60 s step at 0.04 · 4/60 s step at 0.06
        world.RunFrames(4);
        Assert.Equal(new[] { "step 0.02", "step 0.04", "step 0.06" }, owner.Log);
    }

    [Fact]
    public void WaitingForAnotherRoutine_ResumesWhenItEnds_AlsoWhenStopped()
    {
        using var world = TestWorld.Create();
        var owner = world.Spawn<Owner>();
        Routine slow = owner.StartRoutine(owner.GameSecond());
        owner.StartRoutine(owner.WaitFor(slow));
        world.RunFrames(5);
        // Five frames are far less than the second that slow waits for, so the waiting routine
        // must still be held.
        Assert.Empty(owner.Log);
        owner.StopRoutine(slow);
        world.RunFrames(1);
        // "game second" is missing because the stopped routine never got past its yield; stopping
        // still counts as ending for the one that waits.
        Assert.Equal(new[] { "other ended" }, owner.Log);
    }

    [Fact]
    public void CachedWaits_AllocateNothingPerFrame()
    {
        using var world = TestWorld.Create();
        var owner = world.Spawn<Owner>();
        owner.StartRoutine(owner.Forever());
        world.RunFrames(30); // warm up
        using var window = AllocationWindow.Start();
        // The counter covers the current thread only, so it measures what RunFrames does on the
        // calling thread. The difference is taken before the assertions, which may allocate
        // themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty success: a routine that had died early would allocate nothing
        // either.
        Assert.True(owner.Ticks > 20);
        Assert.Equal(0, allocated);
    }
}
