using System.Diagnostics;

namespace Foamstrike.Desktop.Platform;

/// <summary>
/// Holds the window to a number of frames per second by waiting out the rest of each frame's
/// share of time: sleeping most of it, then yielding for the last moment so the frame starts on
/// time. A frame that ran late moves the schedule on instead of racing to catch up.
/// </summary>
internal sealed class FramePacer
{
    // Below this much time left a sleep could overshoot; yield instead.
    private static readonly long _sleepMargin = Stopwatch.Frequency / 1000;

    private readonly Stopwatch _clock;
    private readonly long _period;
    private long _due;

    /// <param name="framesPerSecond">0 or less: no pacing.</param>
    public FramePacer(int framesPerSecond, Stopwatch clock)
    {
        _clock = clock;
        _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        _due = clock.ElapsedTicks;
    }

    /// <summary>Waits until the next frame is due; returns at once without pacing.</summary>
    public void Wait()
    {
        if (_period == 0)
        {
            return;
        }
        _due += _period;
        long now = _clock.ElapsedTicks;
        if (now - _due > _period)
        {
            // More than a frame behind (a stall, a slow driver): start afresh from now.
            _due = now;
            return;
        }
        while (_due - now > _sleepMargin)
        {
            Thread.Sleep(TimeSpan.FromTicks((_due - now - _sleepMargin) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            now = _clock.ElapsedTicks;
        }
        while (_clock.ElapsedTicks < _due)
        {
            Thread.Yield();
        }
    }
}
