/*
 * Runs an Animator frame by frame through small hand-built controllers and checks which state it
 * is in and which pose it shows. All tests but the last hand their controller to Spawn, set
 * parameters on the returned animator and then advance the world by frames of 1/60 s. Hold
 * supplies clips that keep "Body" at one height, so the height read back from the node tells which
 * state, or which mix of two, is playing. Parameters must be set before the frames that are meant
 * to react to them, because transitions are taken while frames run.
 */
using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// Clips address their target by name, so the child has to be called "Body" for the keys made
    /// by Hold to move it. The animator sits on the parent, and the child's node is returned for
    /// reading the pose.
    /// </summary>
    private static (Animator Animator, Node Body) Spawn(TestWorld world, AnimatorController controller)
    {
        SceneObject root = world.Spawn("Root");
        SceneObject body = world.Host.CreateObject("Body", root.Node);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, body.Node);
    }

    /// <summary>
    /// The single key at time 0 gives the same height at any moment of the clip. The clip lasts 1
    /// s, so normalized time and seconds in the state are the same number.
    /// </summary>
    private static AnimationClip Hold(string name, float y, bool loop = true) =>
        new AnimationClipBuilder(name, 1f).Loop(loop).Position("Body", (0f, new Vector3(0, y, 0))).Build();

    [Theory]
    // condition kind: trigger, flag true, flag false, number greater, less, equals
    [InlineData("trigger")]
    [InlineData("true")]
    [InlineData("false")]
    [InlineData("greater")]
    [InlineData("less")]
    [InlineData("equals")]
    public void Transition_IsTakenWhenItsConditionHolds_AndBlendsOverItsDuration(string kind)
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Jumper").AddBool("Grounded", true).AddFloat("Height", 0.5f);
        AnimatorState idle = controller.AddState("Idle", Hold("Idle", 0f));
        AnimatorState jump = controller.AddState("Jump", Hold("Jump", 2f));
        // A blend of 0.5 s takes 30 frames of 1/60 s.
        AnimatorTransition t = idle.AddTransition(jump).Blend(0.5f);
        // Each action moves a parameter from a value that fails its condition to one that meets
        // it. Height starts at 0.5, which is not above 1, not below 0 and not equal to 3; Grounded
        // starts true, so only clearing it satisfies "false".
        Action<Animator> satisfy = kind switch
        {
            "trigger" => a => a.SetTrigger("Go"),
            "true" => a => a.SetBool("Airborne", true),
            "false" => a => a.SetBool("Grounded", false),
            "greater" => a => a.SetFloat("Height", 1.5f),
            "less" => a => a.SetFloat("Height", -0.5f),
            _ => a => a.SetFloat("Height", 3f),
        };
        // The condition is chosen by the same key as the action above, so the two switches must be
        // kept in step. The discard is there only because a switch expression has to yield a
        // value.
        _ = kind switch
        {
            "trigger" => t.OnTrigger("Go"),
            "true" => t.IfTrue("Airborne"),
            "false" => t.IfFalse("Grounded"),
            "greater" => t.IfGreater("Height", 1f),
            "less" => t.IfLess("Height", 0f),
            _ => t.IfEquals("Height", 3f),
        };
        (Animator animator, Node body) = Spawn(world, controller);

        // Ten frames with the condition unmet show that the transition does not fire by itself.
        world.RunFrames(10);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, body.LocalPosition.Y);

        // The frame that takes the transition shows the old pose; 14 frames later the blend is 14/30 done.
        satisfy(animator);
        world.RunFrames(15);
        Assert.Equal("Jump", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        // The heights 0 and 2 are mixed by blend progress: 2 × 14/30 is about 0.933.
        Assert.Equal(2f * 14f / 30f, body.LocalPosition.Y, 3);

        // Twenty more frames bring the blend to 34 frames, past its 30, so only the pose of Jump
        // is left.
        world.RunFrames(20);
        Assert.False(animator.IsInTransition);
        Assert.Equal(2f, body.LocalPosition.Y, 5);
    }

    [Fact]
    public void Trigger_StaysSetUntilATransitionConsumesIt_AndIsConsumedOnce()
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Gun");
        AnimatorState idle = controller.AddState("Idle", Hold("Idle", 0f));
        AnimatorState fire = controller.AddState("Fire", Hold("Fire", 1f, loop: false));
        // Firing needs the gun ready as well as the trigger; it returns when the shot clip ends.
        idle.AddTransition(fire).OnTrigger("Fire").IfTrue("Ready");
        // The shot clip does not loop, so exit time 1 is reached once, after 1 s.
        fire.AddTransition(idle).AtExitTime(1f);
        (Animator animator, _) = Spawn(world, controller);

        // Ready is still false here, so the transition's other condition holds it back and the
        // trigger must survive all 30 frames.
        animator.SetTrigger("Fire");
        world.RunFrames(30);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Fire"));

        animator.SetBool("Ready", true);
        int entries = 0;
        string? last = animator.CurrentStateName;
        // 240 frames are 4 s, enough for the 1 s shot to end and for a second one to begin if the
        // trigger were still set, since Ready stays true.
        for (int i = 0; i < 240; i++)
        {
            world.RunFrames(1);
            // Comparing with the previous frame counts entries into Fire, not the frames spent
            // there.
            if (animator.CurrentStateName != last && animator.CurrentStateName == "Fire")
            {
                entries++;
            }
            last = animator.CurrentStateName;
        }
        Assert.Equal(1, entries);
        Assert.False(animator.IsTriggerSet("Fire"));
        Assert.Equal("Idle", animator.CurrentStateName);

        // A reset trigger is gone before anything could consume it.
        animator.SetTrigger("Fire");
        animator.ResetTrigger("Fire");
        // Ready is still true, so the trigger alone decides: had the reset failed, these frames
        // would enter Fire.
        world.RunFrames(5);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void TwoTriggersInOneFrame_PlayInTurn_ShakeThenRise()
    {
        // The camera's defeat: "Shaking" and "Rise" fired together; the shake plays out, then the rise.
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Camera");
        AnimatorState idle = controller.AddState("Idle", Hold("Idle", 0f));
        // The shake swings out to x = 0.2 at 0.25 s and is back at zero at 0.5 s.
        AnimatorState shaking = controller.AddState("Shaking", new AnimationClipBuilder("Shaking", 0.5f)
            .Position("Body", (0f, Vector3.Zero), (0.25f, new Vector3(0.2f, 0, 0)), (0.5f, Vector3.Zero)).Build());
        AnimatorState rise = controller.AddState("Rise", Hold("Rise", 3f, loop: false));
        idle.AddTransition(shaking).OnTrigger("Shaking");
        // Both conditions must hold: the trigger is already set when Shaking begins, but the exit
        // time keeps it waiting until the clip has played out.
        shaking.AddTransition(rise).OnTrigger("Rise").AtExitTime(1f).Blend(0.25f);
        (Animator animator, Node body) = Spawn(world, controller);
        world.RunFrames(1);

        animator.SetTrigger("Shaking");
        animator.SetTrigger("Rise");
        // Sixteen frames are about 0.27 s, near the peak of the swing and well before the clip's
        // end at 0.5 s, so Rise is still waiting.
        world.RunFrames(16);
        Assert.Equal("Shaking", animator.CurrentStateName);
        Assert.True(body.LocalPosition.X > 0.1f);
        Assert.True(animator.IsTriggerSet("Rise"));

        // One second covers the rest of the shake and the 0.25 s blend, so the pose is fully that
        // of Rise.
        world.RunSeconds(1f);
        Assert.Equal("Rise", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Rise"));
        Assert.Equal(3f, body.LocalPosition.Y, 5);
    }

    [Fact]
    public void AnyStateTransition_InterruptsABlend_ButDoesNotRestartItsOwnState()
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Enemy");
        AnimatorState run = controller.AddState("Run", Hold("Run", 0f));
        AnimatorState attack = controller.AddState("Attack", Hold("Attack", 1f));
        AnimatorState death = controller.AddState("HeadDeath", Hold("HeadDeath", -1f, loop: false));
        // The 1 s blend is long enough to be still under way when Dead is set ten frames later.
        run.AddTransition(attack).OnTrigger("Attack").Blend(1f);
        // Dead is a flag and is not consumed, so this condition goes on holding in every frame
        // after the death state is entered.
        controller.AddAnyStateTransition(death).IfTrue("Dead").Blend(0.1f);
        (Animator animator, Node body) = Spawn(world, controller);
        world.RunFrames(1);

        animator.SetTrigger("Attack");
        world.RunFrames(10);
        Assert.True(animator.IsInTransition);
        // Kept for comparison: the height lies between Run's 0 and Attack's 1 at this point.
        float midBlend = body.LocalPosition.Y;

        animator.SetBool("Dead", true);
        world.RunFrames(1);
        Assert.Equal("HeadDeath", animator.CurrentStateName);
        // The new blend starts from the pose shown mid-way through the old one.
        Assert.Equal(midBlend, body.LocalPosition.Y, 4);

        // Sixty frames are 1 s, ten times the 0.1 s blend. Normalized time can pass 0.9 only if
        // the state has run on without being re-entered.
        world.RunFrames(60);
        Assert.Equal("HeadDeath", animator.CurrentStateName);
        Assert.True(animator.NormalizedTime > 0.9f, "a flag that stays true must not restart the state every frame");
        Assert.Equal(-1f, body.LocalPosition.Y, 5);
    }

    [Fact]
    public void ExitTimeBelowOne_OnALoop_IsTakenAtTheMarkOfALoop()
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Runner");
        AnimatorState run = controller.AddState("Run", Hold("Run", 0f));
        AnimatorState stop = controller.AddState("Stop", Hold("Stop", 1f));
        run.AddTransition(stop).IfFalse("Move").AtExitTime(0.5f);
        (Animator animator, _) = Spawn(world, controller);
        // Set before the first frame, because IfFalse would otherwise hold from the start and the
        // mark at 0.5 s would already lead to Stop.
        animator.SetBool("Move", true);

        // 0 s run · 0.7 s "Move" off · the next mark of a loop is at 1.5 s
        world.RunSeconds(0.7f);
        animator.SetBool("Move", false);
        // This reaches 1.4 s. The mark at 0.5 s passed while Move was on, and having passed it
        // does not count later.
        world.RunSeconds(0.7f);
        Assert.Equal("Run", animator.CurrentStateName);
        // Now at 1.55 s, just beyond the mark at 1.5 s.
        world.RunSeconds(0.15f);
        Assert.Equal("Stop", animator.CurrentStateName);
    }

    [Fact]
    public void Play_JumpsToAStateAtOnce_AndAnUnknownNameIsLogged()
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Menu");
        controller.AddState("Hidden", Hold("Hidden", 0f));
        controller.AddState("Shown", Hold("Shown", 1f));
        (Animator animator, Node body) = Spawn(world, controller);

        Assert.True(animator.HasState("Shown"));
        Assert.False(animator.HasState("Gone"));
        // No frame has run yet: the state added first is current as soon as the controller is
        // assigned.
        Assert.Equal("Hidden", animator.CurrentStateName);

        // The second argument is the normalized time to start from. One frame of a 1 s clip adds
        // 1/60, giving about 0.267.
        animator.Play("Shown", 0.25f);
        world.RunFrames(1);
        AnimatorStateInfo info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName("Shown"));
        Assert.Equal(0.25f + 1f / 60f, info.NormalizedTime, 4);
        Assert.Equal(1f, body.LocalPosition.Y);

        // An unknown name does not throw; the animator stays in its state and logs a message.
        animator.Play("Gone");
        world.RunFrames(1);
        Assert.Equal("Shown", animator.CurrentStateName);
        Assert.Contains(world.Messages, m => m.Text.Contains("no state 'Gone'"));
    }

    [Fact]
    public void ConditionOnAParameterOfAnotherKind_IsRefused()
    {
        var controller = new AnimatorController("C").AddFloat("Speed");
        AnimatorState a = controller.AddState("A");
        // Speed is declared as a number, so asking for it as a trigger fails while the controller
        // is being built, before any animator uses it.
        Assert.Throws<ArgumentException>(() => a.AddTransition(a).OnTrigger("Speed"));
    }
}
