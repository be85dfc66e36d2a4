using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Engine.Tests.Routines;

/// <summary>An ended routine object started again in place of a new one: when it may be, and that it behaves as new.</summary>
[Collection(Measurements.Name)]
public sealed class RoutineReuseTests
{
    private sealed class Host : Behaviour
    {
    }

    private static IEnumerator<object?> Frames(List<string> trace, string label, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            trace.Add(label + i);
            yield return null;
        }
    }

    private static IEnumerator<object?> Steps(List<string> trace, string label, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            trace.Add(label + i);
            yield return Wait.NextPhysicsStep;
        }
    }

    [Fact]
    public void EndedRoutineOfTheSameOwner_IsStartedAgain_ARunningOneOrAnotherOwnersNot()
    {
        using TestWorld world = TestWorld.Create();
        Host a = world.Spawn<Host>("A");
        Host b = world.Spawn<Host>("B");
        var trace = new List<string>();
        RoutineScheduler routines = world.Host.Routines;

        Routine first = routines.Start(a, Frames(trace, "x", 1));
        Routine whileRunning = routines.Start(a, Frames(trace, "y", 1), first);
        Assert.NotSame(first, whileRunning);
        world.RunFrames(2);
        Assert.False(first.IsRunning);

        Assert.NotSame(first, routines.Start(b, Frames(trace, "z", 1), first));
        Routine again = routines.Start(a, Frames(trace, "w", 2), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        world.RunFrames(3);

        Assert.False(again.IsRunning);
        Assert.Equal(new[] { "x0", "y0", "z0", "w0", "w1" }, trace);
        Assert.Equal(0, routines.Count);
    }

    [Fact]
    public void RestartedInsideAResumePass_WaitsForTheNextPass_LikeANewRoutine()
    {
        using TestWorld world = TestWorld.Create();
        Host owner = world.Spawn<Host>();
        var trace = new List<string>();
        RoutineScheduler routines = world.Host.Routines;
        Routine? later = null;

        IEnumerator<object?> Restarter()
        {
            yield return Wait.NextPhysicsStep;
            // In the physics pass, before the other routine's turn: end it and start it again in place.
            routines.Stop(later!);
            Routine restarted = routines.Start(owner, Steps(trace, "again", 3), later);
            trace.Add(ReferenceEquals(restarted, later) ? "reused" : "new");
        }

        routines.Start(owner, Restarter());
        later = routines.Start(owner, Steps(trace, "first", 5));
        // One frame of exactly one physics step, so one physics resume pass.
        world.Host.RunFrame(GameTime.DefaultFixedDeltaTime);

        // The restarted routine made its first step inside Start and no second one in that same pass.
        Assert.Equal(new[] { "first0", "again0", "reused" }, trace);
        world.Host.RunFrame(GameTime.DefaultFixedDeltaTime);
        Assert.Equal(new[] { "first0", "again0", "reused", "again1" }, trace);
    }
}
