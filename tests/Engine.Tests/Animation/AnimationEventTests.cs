using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Engine.Tests.Animation;

public class AnimationEventTests
{
    private static (Animator Animator, EventProbe Probe) Spawn(TestWorld world, AnimationClip clip)
    {
        SceneObject root = world.Spawn("Enemy");
        var probe = root.AddComponent<EventProbe>();
        var controller = new AnimatorController("Enemy");
        controller.AddState(clip.Name, clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, probe);
    }

    [Theory]
    // clip loops, event mark (s), animator speed, frame length (s), frames, expected calls
    [InlineData(false, 0.5f, 1f, 1f / 60f, 120, 1)]     // ordinary frames over the mark
    [InlineData(false, 0.25f, 1f, 1f / 60f, 120, 1)]    // mark on a frame boundary
    [InlineData(false, 0f, 1f, 1f / 60f, 120, 1)]       // mark at the start
    [InlineData(false, 1f, 1f, 1f / 60f, 120, 1)]       // mark at the very end
    [InlineData(false, 0.5f, 1f, 0.3f, 3, 1)]           // long frames jump past the mark
    [InlineData(false, 0.5f, 10f, 1f / 60f, 10, 1)]     // a fast clip jumps past it
    [InlineData(true, 0.5f, 1f, 1f / 60f, 180, 3)]      // once per loop
    [InlineData(true, 0.25f, 1f, 1f / 60f, 180, 3)]     // once per loop on frame boundaries
    [InlineData(true, 0f, 1f, 1f / 60f, 150, 3)]        // loop start: 0, 1 and 2 s
    [InlineData(true, 0.5f, 20f, 1f / 3f, 1, 7)]        // 6.67 loops in one frame
    public void Event_FiresOncePerPassOverItsMark(bool loop, float mark, float speed, float frame, int frames, int expected)
    {
        using var world = TestWorld.Create();
        (Animator animator, EventProbe probe) = Spawn(world,
            new AnimationClipBuilder("Run", 1f).Loop(loop).Event(mark, nameof(EventProbe.Step)).Build());
        animator.Speed = speed;

        world.Host.RunFrames(frames, frame);

        Assert.Equal(expected, probe.Steps);
    }

    [Fact]
    public void Events_DoNotFireWhileTheAnimatorIsOff()
    {
        using var world = TestWorld.Create();
        (Animator animator, EventProbe probe) = Spawn(world,
            new AnimationClipBuilder("Run", 1f).Event(0.5f, nameof(EventProbe.Step)).Build());

        // 0 s start · 0.25 s off · 1.25 s on again: the mark at 0.5 s of the clip comes at 1.5 s
        world.RunSeconds(0.25f);
        animator.Enabled = false;
        world.RunSeconds(1f);
        Assert.Equal(0, probe.Steps);

        animator.Enabled = true;
        world.RunSeconds(0.2f);
        Assert.Equal(0, probe.Steps);
        world.RunSeconds(0.1f);
        Assert.Equal(1, probe.Steps);
    }

    [Fact]
    public void EventSwitchingTheAnimatorOff_StopsTheRestOfItsFrame()
    {
        using var world = TestWorld.Create();
        (Animator animator, EventProbe probe) = Spawn(world,
            new AnimationClipBuilder("Run", 0.1f).Loop().Event(0.05f, nameof(EventProbe.Step)).Build());
        probe.OnStep = () => animator.Enabled = false;
        animator.Speed = 10f;

        // One frame spans several loops, but the first call switched the animator off.
        world.Host.RunFrame(0.2f);

        Assert.Equal(1, probe.Steps);
    }

    [Fact]
    public void EventArguments_ReachTheOperation_EnumerationsByName()
    {
        using var world = TestWorld.Create();
        (_, EventProbe probe) = Spawn(world, new AnimationClipBuilder("Run", 1f)
            .Event(0.1f, nameof(EventProbe.SaveLeadingLeg), "Right")
            .Event(0.6f, nameof(EventProbe.SaveLeadingLeg), "Left")
            .Event(0.7f, nameof(EventProbe.Number), 2.5f)
            .Build());

        world.RunSeconds(1f);

        Assert.Equal(new[] { TestLeg.Right, TestLeg.Left }, probe.Legs);
        Assert.Equal(new[] { 2.5f }, probe.Numbers);
    }

    [Theory]
    // operation, argument, part of the logged reason
    [InlineData(nameof(EventProbe.Hidden), null, "not marked callable")]
    [InlineData("Explode", null, "no component on the object has an operation 'Explode'")]
    [InlineData(nameof(EventProbe.SaveLeadingLeg), "Middle", "is not a TestLeg")]
    public void RefusedEvent_IsLoggedWhenBound_AndNeverCalled(string operation, string? argument, string reason)
    {
        using var world = TestWorld.Create();
        (_, EventProbe probe) = Spawn(world, new AnimationClipBuilder("Attack", 1f)
            .Event(0.2f, operation, argument)
            .Event(0.5f, nameof(EventProbe.Step))
            .Build());

        world.RunSeconds(1f);

        (LogLevel level, string text) = Assert.Single(world.Messages, m => m.Level == LogLevel.Error);
        Assert.Contains($"Animation event '{operation}'", text);
        Assert.Contains("clip 'Attack'", text);
        Assert.Contains(reason, text);
        Assert.Equal(0, probe.HiddenCalls);
        Assert.Empty(probe.Legs);
        // The rest of the clip still works.
        Assert.Equal(1, probe.Steps);
    }

    [Fact]
    public void FailingEventOperation_IsReported_AndPlaybackGoesOn()
    {
        using var world = TestWorld.Create();
        (_, EventProbe probe) = Spawn(world, new AnimationClipBuilder("Run", 1f).Loop()
            .Event(0.5f, nameof(EventProbe.Step))
            .Position("", (0f, Vector3.Zero), (1f, Vector3.UnitX))
            .Build());
        probe.OnStep = () => throw new InvalidOperationException("boom");

        world.RunSeconds(2.25f);

        Assert.Equal(2, probe.Steps);
        Assert.Equal(2, world.Host.FailureCount);
        Assert.Equal(0.25f, probe.Node.LocalPosition.X, 3);
    }
}
