/*
 * Pins down when a behaviour's hooks run and how routines are paced. Recorder writes a word to its
 * list for each hook, and Ticker notes the frame count each time its routine gets to run, so a
 * test can compare the whole sequence after driving the world. Hooks for creation and activation
 * run as soon as an object is live in the scene, while the others need frames to be run.
 */
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();

        protected override void OnCreate() => Calls.Add("create");
        protected override void OnActivate() => Calls.Add("activate");
        protected override void OnDeactivate() => Calls.Add("deactivate");
        protected override void OnFirstFrame() => Calls.Add("first");
        protected override void OnUpdate() => Calls.Add("update");
        protected override void OnLateUpdate() => Calls.Add("late");
        protected override void OnPhysicsStep() => Calls.Add("step");
        protected override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void Hooks_RunInFrameOrder()
    {
        using var world = TestWorld.Create();
        var recorder = world.Spawn<Recorder>();
        // No frame has run: "first" waits for the behaviour's first frame.
        Assert.Equal(new[] { "create", "activate" }, recorder.Calls);

        // 1/60 s frames against 0.02 s steps: the first frame has no step, the second has one.
        world.RunFrames(2);
        // Within a frame the physics step comes before the update.
        Assert.Equal(new[] { "create", "activate", "first", "update", "late", "step", "update", "late" }, recorder.Calls);

        recorder.Calls.Clear();
        recorder.SceneObject.SetActive(false);
        recorder.SceneObject.SetActive(true);
        recorder.SceneObject.Destroy();
        // A second activation does not create again, and destroying an active object deactivates
        // it first.
        Assert.Equal(new[] { "deactivate", "activate", "deactivate", "destroyed" }, recorder.Calls);
    }

    [Fact]
    public void DisabledBehaviour_IsCreatedButGetsNoFrames()
    {
        using var world = TestWorld.Create();
        // Built outside the scene, so the behaviour can be disabled before it would wake.
        var obj = new SceneObject(world.Host, "Dormant");
        var recorder = obj.AddComponent<Recorder>();
        recorder.Enabled = false;
        world.Scene.Add(obj);
        world.RunFrames(3);
        Assert.Equal(new[] { "create" }, recorder.Calls);

        recorder.Enabled = true;
        world.RunFrames(1);
        // The fourth frame of 1/60 s crosses a 0.02 s step boundary.
        Assert.Equal(new[] { "create", "activate", "first", "step", "update", "late" }, recorder.Calls);
    }

    [Fact]
    public void ChildOfInactiveParent_WakesWhenParentActivates()
    {
        using var world = TestWorld.Create();
        var parent = world.Spawn("Parent");
        parent.SetActive(false);
        // Under an inactive parent even creation is put off, unlike for a disabled behaviour on an
        // active object.
        var child = world.Host.CreateObject("Child", parent.Node);
        var recorder = child.AddComponent<Recorder>();
        Assert.Empty(recorder.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "create", "activate" }, recorder.Calls);
    }

    /// <summary>
    /// The routine leaves one mark before the timed wait, one after it and one after a wait of a
    /// single frame.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public readonly List<long> Frames = new();
        private readonly WaitSeconds _half = new(0.5f);

        public IEnumerator<object?> WaitThenMark()
        {
            Frames.Add(Host.Time.FrameCount);
            yield return _half;
            Frames.Add(Host.Time.FrameCount);
            yield return null;
            Frames.Add(Host.Time.FrameCount);
        }
    }

    [Fact]
    public void Routine_RunsToFirstWaitAtOnce_ThenResumesOnTime()
    {
        using var world = TestWorld.Create();
        var ticker = world.Spawn<Ticker>();
        // StartRoutine itself runs the code up to the first yield, so the mark for frame 0 exists
        // before any frame has run.
        Routine routine = ticker.StartRoutine(ticker.WaitThenMark());
        Assert.Equal(new long[] { 0 }, ticker.Frames);

        // 0.5 s of 1/60 s frames: frame index 29 is the 30th frame, when 0.5 s have passed.
        world.RunFrames(31);
        // Yielding null resumes in the next frame, hence 30 right after 29; the routine then ends.
        Assert.Equal(new long[] { 0, 29, 30 }, ticker.Frames);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Deactivation_EndsRoutines()
    {
        using var world = TestWorld.Create();
        var ticker = world.Spawn<Ticker>();
        Routine routine = ticker.StartRoutine(ticker.WaitThenMark());
        // Switching the object back on does not revive the routine. Forty frames are well past its
        // 0.5 s wait, yet only the first mark is there.
        ticker.SceneObject.SetActive(false);
        ticker.SceneObject.SetActive(true);
        world.RunFrames(40);
        Assert.False(routine.IsRunning);
        Assert.Single(ticker.Frames);
    }
}
