/*
 * Covers routines that fail or start at awkward moments: a wait condition that throws, during a
 * frame or inside the start call, and a start from a component being destroyed. Small behaviours
 * set up the situation, a TestWorld runs the frames, and the scheduler's count must return to 0 so
 * that no dead routine stays behind.
 */
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Engine.Tests.Routines;

[Collection(Measurements.Name)]
public class RoutineEdgeTests
{
    private sealed class Waiter : Behaviour
    {
        public int LateUpdates;
        public bool Throw;
        public Routine? Routine;
        private WaitWhile? _wait;

        public IEnumerator<object?> WaitOnCondition()
        {
            // The condition reads Throw at every evaluation, so a test can make a wait that is
            // already running fail by setting the field. Until then it returns true and the wait
            // does not end.
            _wait ??= new WaitWhile(() => Throw ? throw new InvalidOperationException("bad condition") : true);
            yield return _wait;
        }

        protected override void OnLateUpdate() => LateUpdates++;
    }

    [Fact]
    public void ThrowingWaitCondition_EndsTheRoutine_AndTheFrameGoesOn()
    {
        using TestWorld world = TestWorld.Create();
        Waiter waiter = world.Spawn<Waiter>();
        waiter.Routine = waiter.StartRoutine(waiter.WaitOnCondition());
        world.RunFrames(2);
        Assert.True(waiter.Routine.IsRunning);
        int lateBefore = waiter.LateUpdates;

        waiter.Throw = true;
        world.RunFrames(3);

        Assert.False(waiter.Routine.IsRunning);
        // One late update for each of the three frames shows that the exception did not cut a
        // frame short.
        Assert.Equal(lateBefore + 3, waiter.LateUpdates);
        Assert.Equal(0, world.Host.Routines.Count);
        Assert.Contains(world.Messages, m => m.Text.Contains("bad condition"));
    }

    [Fact]
    public void ThrowingWaitCondition_WhenFirstYielded_EndsTheRoutineWithoutEscapingStart()
    {
        using TestWorld world = TestWorld.Create();
        Waiter waiter = world.Spawn<Waiter>();
        // Set before the start, because StartRoutine runs to the first yield and evaluates the
        // condition at once.
        waiter.Throw = true;

        Routine routine = waiter.StartRoutine(waiter.WaitOnCondition());

        Assert.False(routine.IsRunning);
        Assert.Equal(0, world.Host.Routines.Count);
    }

    private sealed class StartsOnDestroyed : Behaviour
    {
        public int Ticks;

        protected override void OnDestroyed() => StartRoutine(Tick());

        private IEnumerator<object?> Tick()
        {
            while (true)
            {
                // Counted before the first yield, so even the step made inside a start would show
                // up in Ticks.
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void RoutineStartedOnADestroyedComponent_DoesNotRun()
    {
        using TestWorld world = TestWorld.Create();
        StartsOnDestroyed c = world.Spawn<StartsOnDestroyed>();
        world.RunFrames(1);

        c.SceneObject.DestroyComponent(c);
        world.RunFrames(3);

        Assert.Equal(0, c.Ticks);
        Assert.Equal(0, world.Host.Routines.Count);
    }
}
