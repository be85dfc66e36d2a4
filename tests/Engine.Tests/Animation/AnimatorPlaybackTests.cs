/*
 * Plays small controllers built in code and checks the pose, clock and parameters of their
 * animators after a known number of frames. A frame is 1/60 s, so 30 frames are half a second. The
 * Slide clip moves Body one unit along X in one second, so at normal speed Body's X reads as the
 * clip time. Spawn builds the matching Root and Body pair, while tests that need other objects
 * build their own. The final test drives the animation system directly and measures its
 * allocations.
 */
using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Tests.Animation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. The allocation test
/// below asks for a no-collection region, which belongs to the whole process, and a second request
/// while one is in progress throws.
/// </summary>
[Collection(Measurements.Name)]
public class AnimatorPlaybackTests
{
    // Body slides along X from 0 to 1 over one second.
    private static AnimationClip Slide(bool loop = false) =>
        new AnimationClipBuilder("Slide", 1f).Loop(loop).Position("Body", (0f, Vector3.Zero), (1f, Vector3.UnitX)).Build();

    /// <summary>
    /// Body is created before the first frame because the path "Body" is resolved when the animator
    /// binds, and a miss is not retried by itself. The controller may be shared by several calls:
    /// parameters and playback position belong to each animator.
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
    /// The three speeds multiply. In the third row 0.5 * 2 * 1.5 gives 1.5, and half a second at
    /// that speed is 0.75. The second row ends on the loop point, where the normalized time must
    /// read 1 and not start over at 0.
    /// </summary>
    [Theory]
    // "Speed" parameter, animator speed, state speed, expected normalized time after 0.5 s
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f, 1.0f)]
    [InlineData(0.5f, 2f, 1.5f, 0.75f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void StateSpeed_FollowsItsMultiplierParameter(float speedParameter, float animatorSpeed, float stateSpeed, float expected)
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Runner").AddFloat("Speed", 1f);
        controller.AddState("Run", Slide(loop: true)).WithSpeed(stateSpeed).SpeedFollows("Speed");
        (Animator animator, _) = Spawn(world, controller);
        animator.SetFloat("Speed", speedParameter);
        animator.Speed = animatorSpeed;

        world.RunFrames(30);

        Assert.Equal(expected, animator.NormalizedTime, 3);
        // The state's reported speed leaves out the animator's own speed: the third row gives 0.75
        // here, not 1.5.
        Assert.Equal(stateSpeed * speedParameter, animator.GetCurrentStateInfo().Speed, 5);
    }

    [Fact]
    public void SpeedChange_TakesEffectOnTheNextFrame()
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Runner");
        // "Speed" is not declared on the controller. Naming it here is enough to make it readable,
        // with the value 0, so the clip stands still until the parameter is set.
        controller.AddState("Run", Slide(loop: true)).SpeedFollows("Speed");
        (Animator animator, Node body) = Spawn(world, controller);
        Assert.Equal(0f, animator.GetFloat("Speed"));

        world.RunFrames(30);
        Assert.Equal(0f, body.LocalPosition.X);
        animator.SetFloat("Speed", 3f);
        world.RunFrames(10);
        // 10 frames at 3 times speed are 0.5 s of clip. The 30 frames at speed 0 must have added
        // nothing.
        Assert.Equal(0.5f, body.LocalPosition.X, 4);
    }

    [Fact]
    public void DisabledAnimator_FreezesThePose_AndResumesWhereItStopped()
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Body");
        controller.AddState("Slide", Slide());
        (Animator animator, Node body) = Spawn(world, controller);
        world.RunFrames(30);
        Assert.Equal(0.5f, body.LocalPosition.X, 4);

        animator.Enabled = false;
        world.RunFrames(20);
        Assert.Equal(0.5f, body.LocalPosition.X, 4);
        // The clock has to stop along with the pose, otherwise switching the animator on again
        // would make Body jump.
        Assert.Equal(0.5f, animator.NormalizedTime, 4);

        // Nothing is written while off: a pose set by hand (a ragdoll, a pressed button) stays.
        body.LocalPosition = new Vector3(5f, 0, 0);
        world.RunFrames(20);
        Assert.Equal(5f, body.LocalPosition.X);

        animator.Enabled = true;
        world.RunFrames(6);
        // 0.5 plus 6 frames of 1/60 s is 0.6. The 40 frames spent off are not caught up, and the
        // position of 5 set by hand is overwritten as soon as the track plays again.
        Assert.Equal(0.6f, body.LocalPosition.X, 4);
    }

    [Theory]
    // update mode, expected normalized time after 30 frames at time scale 0
    [InlineData(AnimatorUpdateMode.GameTime, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void UnscaledMode_PlaysWhileTheGameIsPaused(AnimatorUpdateMode mode, float expected)
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Menu");
        controller.AddState("SlideUp", Slide());
        (Animator animator, Node body) = Spawn(world, controller);
        animator.UpdateMode = mode;
        // A time scale of 0 stops game time, so only the animator in unscaled mode can still
        // advance: 30 frames bring it to 0.5.
        world.Host.Time.TimeScale = 0f;

        world.RunFrames(30);

        Assert.Equal(expected, animator.NormalizedTime, 4);
        Assert.Equal(expected, body.LocalPosition.X, 4);
    }

    [Fact]
    public void Tracks_ReachNodesObjectsAndComponentsThroughChildPaths()
    {
        using var world = TestWorld.Create();
        SceneObject root = world.Spawn("Enemy");
        SceneObject body = world.Host.CreateObject("Body", root.Node);
        SceneObject arm = world.Host.CreateObject("Arm.L", body.Node);
        SceneObject hat = world.Host.CreateObject("Hat", body.Node);
        SceneObject canvas = world.Host.CreateObject("Canvas", root.Node);
        SceneObject panel = world.Host.CreateObject("Panel", canvas.Node);
        var image = panel.AddComponent<FakeImage>();

        // Covers the three kinds of target: nodes, an object's active flag, and component
        // properties. The component is named once by its short type name and once by its full
        // name, and both must find FakeImage. The dot in "Arm.L" is part of the object's name, as
        // only the slash separates path steps.
        AnimationClip clip = new AnimationClipBuilder("Wave", 1f)
            .Position("Body/Arm.L", (0f, Vector3.Zero), (1f, new Vector3(0, 2, 0)))
            .RotationEuler("Body/Arm.L", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))
            .Scale("Body", (0f, Vector3.One), (1f, new Vector3(3, 3, 3)))
            .Active("Body/Hat", (0f, true), (0.4f, false))
            .Property("Canvas/Panel", nameof(FakeImage), AnimatedPropertyNames.Alpha, (0f, 0f), (1f, 1f))
            .Property("Canvas/Panel", typeof(FakeImage).FullName!, AnimatedPropertyNames.Color,
                (0f, new Rgba(1, 0, 0, 1)), (1f, new Rgba(0, 0, 1, 1)))
            .Build();
        var controller = new AnimatorController("Wave");
        controller.AddState("Wave", clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        world.RunFrames(30);

        Assert.Equal(1f, arm.Node.LocalPosition.Y, 4);
        // Slerped halfway: 45 degrees about Y.
        Assert.Equal(45f, MathUtil.ToEuler(arm.Node.LocalRotation).Y, 2);
        Assert.Equal(2f, body.Node.LocalScale.X, 4);
        // The active flag switches at its key and is not blended: the key at 0.4 s has passed at
        // 0.5 s, so the hat is off.
        Assert.False(hat.ActiveSelf);
        Assert.Equal(0.5f, image.Alpha, 4);
        // Each channel is mixed on its own, so halfway from red to blue is (0.5, 0, 0.5, 1).
        // Rounding removes float noise before the exact comparison.
        Assert.Equal(new[] { 0.5f, 0f, 0.5f, 1f }, image.Color.Select(c => MathF.Round(c, 4)));
        Assert.DoesNotContain(world.Messages, m => m.Level != Foamstrike.Engine.Storage.LogLevel.Info);
    }

    [Fact]
    public void MissingPathOrComponent_IsLoggedOnce_AndTheRestStillPlays()
    {
        using var world = TestWorld.Create();
        AnimationClip clip = new AnimationClipBuilder("Broken", 1f)
            .Position("Nowhere", (0f, Vector3.One))
            .Property("Body", "NoSuchImage", AnimatedPropertyNames.Alpha, (0f, 1f))
            .Position("Body", (0f, Vector3.Zero), (1f, Vector3.UnitX))
            .Build();
        var controller = new AnimatorController("Broken");
        controller.AddState("Broken", clip);
        (_, Node body) = Spawn(world, controller);

        world.RunFrames(30);

        Assert.Equal(0.5f, body.LocalPosition.X, 4);
        // Two bad tracks over 30 frames must give two warnings in total, one per track and not one
        // per frame. The third track, listed after both, still has to move Body.
        Assert.Equal(2, world.Messages.Count(m => m.Level == Foamstrike.Engine.Storage.LogLevel.Warning));
        Assert.Contains(world.Messages, m => m.Text.Contains("'Nowhere'"));
        Assert.Contains(world.Messages, m => m.Text.Contains("'NoSuchImage'"));
    }

    [Fact]
    public void BlendOfAComponentProperty_StartsFromItsCurrentValue()
    {
        using var world = TestWorld.Create();
        SceneObject root = world.Spawn("Blackout");
        var image = root.AddComponent<FakeImage>();
        image.Alpha = 0.2f;
        var controller = new AnimatorController("Blackout");
        // Idle has no clip, so nothing writes Alpha before the blend and the 0.2 set by hand is
        // still there. The blend has to read it back from the component as its starting value.
        controller.AddState("Idle");
        AnimatorState dark = controller.AddState("Dark",
            new AnimationClipBuilder("Dark", 1f).Property("", nameof(FakeImage), AnimatedPropertyNames.Alpha, (0f, 1f)).Build());
        controller.States[0].AddTransition(dark).OnTrigger("ScreenBlackout").Blend(0.5f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        // Lets the animator enter Idle first, so that the trigger starts a transition out of a
        // running state.
        world.RunFrames(1);

        animator.SetTrigger("ScreenBlackout");
        // One of the 16 frames goes to taking up the transition, which leaves 15 that advance the
        // blend.
        world.RunFrames(16);

        // 15 of 30 blend frames: halfway from 0.2 to 1.
        Assert.Equal(0.6f, image.Alpha, 3);
    }

    [Fact]
    public void CopiesOfAnAnimatedTemplate_KeepTheirOwnParametersAndPlayback()
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Door").AddBool("Lit");
        // Clips with a single key hold one pose, Y = 0 for Shut and Y = 1 for Open, so Body's
        // height tells which state an instance is in.
        AnimatorState shut = controller.AddState("Shut", new AnimationClipBuilder("Shut", 1f).Position("Body", (0f, Vector3.Zero)).Build());
        AnimatorState open = controller.AddState("Open", new AnimationClipBuilder("Open", 1f).Position("Body", (0f, Vector3.UnitY)).Build());
        shut.AddTransition(open).OnTrigger("Open");

        var template = new SceneObject(world.Host, "Door");
        var body = new SceneObject(world.Host, "Body");
        body.Node.SetParent(template.Node, keepWorldPlacement: false);
        var templateAnimator = template.AddComponent<Animator>();
        templateAnimator.Controller = controller;
        // Set on the template before it is copied. The controller's own default for Lit is false,
        // so a true value in a copy can only come from the template's animator.
        templateAnimator.SetBool("Lit", true);

        SceneObject first = world.Host.Instantiate(template);
        SceneObject second = world.Host.Instantiate(template);
        world.RunFrames(1);
        first.GetComponent<Animator>()!.SetTrigger("Open");
        world.RunFrames(2);

        Assert.Equal("Open", first.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("Shut", second.GetComponent<Animator>()!.CurrentStateName);
        // All three animators use the same controller object, so a trigger stored there would show
        // up in the second copy as well.
        Assert.False(second.GetComponent<Animator>()!.IsTriggerSet("Open"));
        Assert.Equal(1f, first.Node.Find("Body")!.LocalPosition.Y);
        Assert.Equal(0f, second.Node.Find("Body")!.LocalPosition.Y);
        // The first copy must drive its own Body. Bindings that still pointed at the template's
        // nodes would lift this one to 1.
        Assert.Equal(0f, body.Node.LocalPosition.Y);

        // Values set on the template come along; after that each copy has its own.
        Assert.True(second.GetComponent<Animator>()!.GetBool("Lit"));
        first.GetComponent<Animator>()!.SetBool("Lit", false);
        Assert.True(second.GetComponent<Animator>()!.GetBool("Lit"));
        Assert.True(templateAnimator.GetBool("Lit"));
    }

    [Fact]
    public void Rebind_FindsObjectsAddedAfterBinding_AndANewControllerStartsAtItsDefault()
    {
        using var world = TestWorld.Create();
        SceneObject root = world.Spawn("Pistol");
        var controller = new AnimatorController("Pistol");
        controller.AddState("Slide", Slide(loop: true));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        world.RunFrames(1);
        // The first frame binds the clip while Body does not exist yet, which leaves the track
        // without a target and logs the miss.
        Assert.Single(world.Messages, m => m.Text.Contains("no object at path 'Body'"));

        SceneObject body = world.Host.CreateObject("Body", root.Node);
        world.RunFrames(10);
        // Adding the object is not enough: the missing binding stays missing until Rebind is
        // called.
        Assert.Equal(0f, body.Node.LocalPosition.X);

        animator.Rebind();
        world.RunFrames(1);
        // 1 + 10 + 1 frames make 12. The clip's clock ran on while the track had no target, and
        // Rebind looks up targets without restarting playback.
        Assert.Equal(12f / 60f, body.Node.LocalPosition.X, 4);
        Assert.Equal(12f / 60f, animator.NormalizedTime, 4);

        var other = new AnimatorController("Holster");
        other.AddState("Holstered", new AnimationClipBuilder("Holstered", 1f).Position("Body", (0f, new Vector3(0, -1, 0))).Build());
        // Assigning another controller needs no Rebind call: the next frame starts its default
        // state and binds its tracks.
        animator.Controller = other;
        world.RunFrames(1);
        Assert.Equal("Holstered", animator.CurrentStateName);
        Assert.Equal(-1f, body.Node.LocalPosition.Y);
    }

    [Fact]
    public void SteadyPlayback_AllocatesNothing()
    {
        using var world = TestWorld.Create();
        var controller = new AnimatorController("Runner").AddFloat("Speed", 1f);
        AnimationClip run = new AnimationClipBuilder("Run", 0.6f).Loop()
            .RotationEuler("Body", (0f, new Vector3(30, 0, 0)), (0.3f, new Vector3(-30, 0, 0)), (0.6f, new Vector3(30, 0, 0)))
            .Position("Body", (0f, Vector3.Zero), (0.3f, Vector3.UnitY), (0.6f, Vector3.Zero))
            .Build();
        AnimatorState runState = controller.AddState("Run", run).SpeedFollows("Speed");
        AnimatorState idle = controller.AddState("Idle", new AnimationClipBuilder("Idle", 1f).Loop().Position("Body", (0f, Vector3.Zero)).Build());
        // Two opposite conditions on one Bool, so each flip of Move sends the animator to the
        // other state through a 0.2 s blend.
        runState.AddTransition(idle).IfFalse("Move").Blend(0.2f);
        idle.AddTransition(runState).IfTrue("Move").Blend(0.2f);
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            (Animator a, _) = Spawn(world, controller);
            a.SetBool("Move", true);
            animators.Add(a);
        }
        // Binding and other first-time work may allocate, so it has to be over before the count
        // begins.
        world.RunFrames(2);

        // Opened before the first reading so that its own setup is not counted. The using
        // declaration keeps collections out until the method ends, and closes the window even if
        // the assertion throws.
        using var window = AllocationWindow.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 600; frame++)
        {
            // Flips Move 12 times over the 600 frames, so state changes and blends are measured
            // along with plain playback. The speed changes too, from 1 to about 1.92 at frame 550.
            if (frame % 50 == 0)
            {
                foreach (Animator a in animators)
                {
                    a.SetBool("Move", !a.GetBool("Move"));
                    a.SetFloat("Speed", 1f + frame / 600f);
                }
            }
            // Advances only the animation system. A full host frame would add the allocations of
            // everything else to the count.
            world.Host.Animation.Advance(TestWorld.FrameTime, TestWorld.FrameTime);
        }
        // Read before the assertion, so that nothing the assertion allocates is included.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
