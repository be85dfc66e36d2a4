/*
 * Checks how the CustomCoroutine wrappers behave on a running GameHost: when a run starts, ends,
 * is stopped or replaced, and when Finished is raised. xUnit builds a new instance for each test,
 * so the constructor gives every test its own host, Owner and empty _trace. A test typically
 * starts a wrapper over an iterator body, advances time with RunFrames, then compares the logged
 * steps with IsProcessing, the Finished count and the host's routine count. The first step of a
 * body runs inside Start itself, so entries can appear before a frame has run.
 */
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Game.Tests.Core;

public sealed class CustomCoroutineTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Owner _owner;
    private readonly List<string> _trace = new();

    public CustomCoroutineTests()
    {
        _host.LoadSceneNow(new CodeScene("Routines", (_, _) => { }));
        _owner = _host.CreateObject("Owner").AddComponent<Owner>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fixed step of 1/60 s turns waits in seconds into frame counts, such as 30 frames for 0.5
    /// s.
    /// </summary>
    private void RunFrames(int count) => _host.RunFrames(count, 1f / 60f);

    /// <summary>Steps "label:0", waits a frame, "label:1", ..., ending after <paramref name="frames"/> waits.</summary>
    private IEnumerator<object?> Steps(string label, int frames)
    {
        // With zero frames the loop is skipped and the body ends on its first step. Steps("a", 1)
        // logs "a:0" inside Start and "a:end" one frame later.
        for (int i = 0; i < frames; i++)
        {
            _trace.Add(label + ":" + i);
            yield return null;
        }
        _trace.Add(label + ":end");
    }

    [Fact]
    public void Stop_OnAWrapperNeverStarted_DoesNothing()
    {
        var wrapper = new CustomCoroutine(_owner, () => Steps("a", 1));
        int finished = 0;
        wrapper.Finished += () => finished++;

        wrapper.Stop();
        wrapper.Stop();
        RunFrames(3);

        Assert.False(wrapper.IsProcessing);
        Assert.Equal(0, finished);
        Assert.Empty(_trace);
        Assert.Equal(0, _host.Routines.Count);
    }

    [Fact]
    public void StartTwiceInOneFrame_LeavesOnlyTheSecondRun_AndNoFinishedForTheFirst()
    {
        var wrapper = new CustomCoroutine<string>(_owner, label => Steps(label, 2));
        int finished = 0;
        wrapper.Finished += () => finished++;

        wrapper.Start("first");
        wrapper.Start("second");
        Assert.Equal(0, finished);
        Assert.Equal(1, _host.Routines.Count);

        RunFrames(5);

        // "first:0" is present because Start runs the body up to its first yield at once. That run
        // is replaced before a frame can resume it, so "first:1" must not follow.
        Assert.Equal(new[] { "first:0", "second:0", "second:1", "second:end" }, _trace);
        Assert.Equal(1, finished); // the second run, which ended by itself
        Assert.False(wrapper.IsProcessing);
    }

    [Fact]
    public void StoppedRun_NeverRaisesFinished_AlsoInTheFrameItWouldHaveEnded()
    {
        var wrapper = new CustomCoroutine(_owner, () => Steps("a", 1));
        int finished = 0;
        wrapper.Finished += () => finished++;
        wrapper.Start();

        // Updates run before routines resume: stop in the very frame the run would end.
        _owner.OnUpdateAction = wrapper.Stop;
        // The hook calls Stop in each of the three frames, but only the first call meets a live
        // run. Without the hook, the first frame would log "a:end" and raise Finished.
        RunFrames(3);

        Assert.Equal(new[] { "a:0" }, _trace);
        Assert.Equal(0, finished);
        Assert.False(wrapper.IsProcessing);
    }

    [Fact]
    public void IsProcessing_ReadsTrueUntilTheEnd_AndFalseInsideFinished_SoFinishedMayRestart()
    {
        // 0 s start · 0.5 s end by itself · Finished starts it again once
        var wait = new WaitSeconds(0.5f);
        CustomCoroutine? wrapper = null;
        IEnumerator<object?> HalfSecond()
        {
            _trace.Add("step");
            yield return wait;
        }
        wrapper = new CustomCoroutine(_owner, HalfSecond);
        var seenInFinished = new List<bool>();
        wrapper.Finished += () =>
        {
            seenInFinished.Add(wrapper.IsProcessing);
            // The entry for this call is already in the list, so only the first Finished restarts
            // the wrapper; without the guard it would restart at every end.
            if (seenInFinished.Count == 1)
            {
                wrapper.Start();
            }
        };

        wrapper.Start();
        Assert.True(wrapper.IsProcessing);
        // 29 frames are about 0.483 s, one frame short of the wait. The 30th ends the run, raises
        // Finished and starts the second run within the same frame, which then needs 30 more.
        RunFrames(29);
        Assert.True(wrapper.IsProcessing);
        RunFrames(1);
        Assert.Equal(new[] { false }, seenInFinished);
        Assert.True(wrapper.IsProcessing); // restarted from Finished
        RunFrames(30);

        Assert.Equal(new[] { false, false }, seenInFinished);
        Assert.False(wrapper.IsProcessing);
        Assert.Equal(new[] { "step", "step" }, _trace);
    }

    [Fact]
    public void RoutineThatNeverWaits_EndsInsideStart()
    {
        IEnumerator<object?> Instant()
        {
            _trace.Add("ran");
            yield break;
        }
        var wrapper = new CustomCoroutine(_owner, Instant);
        var processingInFinished = new List<bool>();
        // Subscribed before Start because this run ends, and raises Finished, before Start
        // returns; a handler added afterwards would miss it.
        wrapper.Finished += () => processingInFinished.Add(wrapper.IsProcessing);

        wrapper.Start();

        Assert.Equal(new[] { "ran" }, _trace);
        Assert.Equal(new[] { false }, processingInFinished);
        Assert.False(wrapper.IsProcessing);
        Assert.Equal(0, _host.Routines.Count);
    }

    /// <summary>
    /// Start(0) raises Finished while it is still executing, and the handler calls Start(1) from
    /// there. When the outer call continues, it must not clear or overwrite the handle of the
    /// nested run.
    /// </summary>
    [Fact]
    public void RestartFromFinishedOfARunThatNeverWaits_KeepsTheNewRun()
    {
        var wrapper = new CustomCoroutine<int>(_owner, frames => Steps("r" + frames, frames));
        wrapper.Finished += () =>
        {
            // Exactly one trace entry exists only when the first run ends. At the end of the
            // second there are three, so no further restart happens.
            if (_trace.Count == 1)
            {
                wrapper.Start(1);
            }
        };

        wrapper.Start(0);

        Assert.True(wrapper.IsProcessing);
        RunFrames(2);
        Assert.False(wrapper.IsProcessing);
        Assert.Equal(new[] { "r0:end", "r1:0", "r1:end" }, _trace);
    }

    [Fact]
    public void Arguments_AreCapturedAtStart()
    {
        var received = new List<string>();
        IEnumerator<object?> Record(int a, float b, string c, bool d)
        {
            // Waiting first makes the body read its parameters a frame later, after the caller's
            // locals have changed; reading them at once would prove nothing.
            yield return null;
            received.Add($"{a} {b} {c} {d}");
        }
        var wrapper = new CustomCoroutine<int, float, string, bool>(_owner, Record);
        int a = 1;
        float b = 2.5f;
        string c = "three";
        bool d = true;

        wrapper.Start(a, b, c, d);
        a = 10;
        b = 20f;
        c = "changed";
        d = false;
        RunFrames(2);

        Assert.Equal(new[] { "1 2.5 three True" }, received);
    }

    /// <summary>
    /// These bodies never wait, so each note arrives inside Start and no frames are needed. The
    /// arguments within a call differ from each other, so a swapped pair would show in the text.
    /// </summary>
    [Fact]
    public void EveryForm_HandsItsArgumentsToTheFactoryInOrder()
    {
        var received = new List<string>();
        IEnumerator<object?> Note(string text)
        {
            received.Add(text);
            yield break;
        }
        new CustomCoroutine(_owner, () => Note("none")).Start();
        new CustomCoroutine<float>(_owner, t => Note($"{t}")).Start(1.5f);
        new CustomCoroutine<float, bool>(_owner, (t, v) => Note($"{t} {v}")).Start(1f, true);
        new CustomCoroutine<int, string, char>(_owner, (t, v, r) => Note($"{t} {v} {r}")).Start(1, "b", 'c');
        new CustomCoroutine<int, int, int, int>(_owner, (t, v, r, e) => Note($"{t} {v} {r} {e}")).Start(1, 2, 3, 4);

        Assert.Equal(new[] { "none", "1.5", "1 True", "1 b c", "1 2 3 4" }, received);
    }

    [Fact]
    public void OwnerSwitchedOff_EndsTheRunWithoutFinished_AndTheWrapperStartsAfreshLater()
    {
        var wrapper = new CustomCoroutine(_owner, () => Steps("a", 3));
        int finished = 0;
        wrapper.Finished += () => finished++;
        wrapper.Start();

        _owner.SceneObject.SetActive(false);
        RunFrames(5);

        // The wrapper does not watch its owner: the handle stays until the next Start or Stop.
        Assert.True(wrapper.IsProcessing);
        Assert.Equal(0, finished);
        Assert.Equal(new[] { "a:0" }, _trace);

        _owner.SceneObject.SetActive(true);
        // This Start replaces the stale handle with a fresh body, so the trace begins again at
        // "a:0" instead of going on with "a:1".
        wrapper.Start();
        RunFrames(5);
        Assert.Equal(new[] { "a:0", "a:0", "a:1", "a:2", "a:end" }, _trace);
        Assert.Equal(1, finished);
        Assert.False(wrapper.IsProcessing);
    }

    [Fact]
    public void RestartedOverAndOver_OverAReusedBody_AllocatesNothingOnceWarm()
    {
        // An iterator method would allocate a new enumerator at every call. Handing back one
        // reused body leaves only what the wrapper and the host allocate themselves.
        var body = new Countdown();
        var wrapper = new CustomCoroutine<int>(_owner, frames => body.Begin(frames));
        int finished = 0;
        wrapper.Finished += () => finished++;
        // Warm-up with runs of 0, 1 and 2 waits, all ending within two frames, so that one-time
        // costs such as JIT compilation fall before the measurement.
        for (int i = 0; i < 20; i++)
        {
            wrapper.Start(i % 3);
            RunFrames(2);
        }

        GC.Collect();
        // Keeps garbage collections out of the measured loop when the runtime grants the region;
        // if it returns false, the measurement goes ahead without it.
        bool noGc = GC.TryStartNoGCRegion(16L * 1024 * 1024);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Runs that end by themselves, runs stopped half way and runs replaced by a new start.
            wrapper.Start(i % 3);
            // A run of n waits ends on frame n. For i = 2 it waits twice and gets two frames, so
            // it ends; for i = 4 it gets none and is replaced; for i = 5 it gets one of two and is
            // stopped below.
            RunFrames(i % 4);
            if (i % 5 == 0)
            {
                wrapper.Stop();
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // EndNoGCRegion throws when the region is no longer in force, so the current latency mode
        // is checked as well as the earlier success.
        if (noGc && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }

        Assert.True(bytes == 0, $"{bytes} bytes over 100 starts");
        // The counter is not reset after the warm-up, so those 20 ended runs are included.
        Assert.True(finished > 40, $"{finished} runs ended by themselves");
        Assert.InRange(_host.Routines.Count, 0, 1);
    }

    [Fact]
    public void RestartFromInsideItsOwnStep_RunsTheNewRunWhole_AndTheOldOneNoMore()
    {
        CustomCoroutine<string>? wrapper = null;
        IEnumerator<object?> Body(string label)
        {
            _trace.Add(label + ":0");
            yield return null;
            if (label == "first")
            {
                // Replaced from inside its own step: the old run must not go on, the new one must.
                wrapper!.Start("second");
                // The nested Start has already logged "second:0" and returned, and the old body
                // still runs on to its next yield. That is why "first:after" is expected, while
                // "first:1" would mean the old run had been resumed.
                _trace.Add("first:after");
                yield return null;
            }
            _trace.Add(label + ":1");
            yield return null;
            _trace.Add(label + ":end");
        }
        wrapper = new CustomCoroutine<string>(_owner, Body);
        int finished = 0;
        wrapper.Finished += () => finished++;

        wrapper.Start("first");
        RunFrames(6);

        Assert.Equal(new[] { "first:0", "second:0", "first:after", "second:1", "second:end" }, _trace);
        Assert.Equal(1, finished);
        Assert.False(wrapper.IsProcessing);
        Assert.Equal(0, _host.Routines.Count);
    }

    /// <summary>A routine body made once and begun again at each start: waits the given frames, then ends.</summary>
    private sealed class Countdown : IEnumerator<object?>
    {
        private int _left;

        public object? Current => null;

        object? System.Collections.IEnumerator.Current => null;

        /// <summary>
        /// Returns the same instance each time, so successive runs share one counter and only one
        /// of them can be live at a time.
        /// </summary>
        public Countdown Begin(int frames)
        {
            _left = frames;
            return this;
        }

        /// <summary>
        /// The test reads the value before the decrement: after Begin(2) the calls give true, true,
        /// false, and after Begin(0) the first call gives false. The counter then sits at -1 until
        /// Begin sets it again.
        /// </summary>
        public bool MoveNext() => _left-- > 0;

        public void Reset() => throw new NotSupportedException();

        /// <summary>
        /// Leaves nothing to wait for, so a disposed body reports its end unless Begin is called
        /// again.
        /// </summary>
        public void Dispose() => _left = 0;
    }

    private sealed class Owner : Behaviour
    {
        public Action? OnUpdateAction { get; set; }

        /// <summary>
        /// Lets a test act during the update phase of a frame, ahead of the routines that resume in
        /// it.
        /// </summary>
        protected override void OnUpdate() => OnUpdateAction?.Invoke();
    }
}
