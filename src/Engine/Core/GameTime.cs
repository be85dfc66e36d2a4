namespace Foamstrike.Engine.Core;

/// <summary>Frame time, unscaled time, the time scale and the fixed physics step.</summary>
public sealed class GameTime
{
    private double _fixedAccumulator;

    /// <summary>Game seconds of this frame (the fixed step inside physics steps).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of this frame, also inside physics steps.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>The physics step every game starts with, seconds: enemy tunings are calibrated to it.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The most game time one frame may take, so a stall does not run a burst of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game seconds since start.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>True between the start and the end of a frame; false when code runs between frames.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The frame that counts as "next": this one when called between frames.</summary>
    internal long NextFrame => InFrame ? FrameCount + 1 : FrameCount;

    /// <summary>How far the frame lies between the last physics step and the next, 0..1, for drawing.</summary>
    public float PhysicsInterpolation => FixedDeltaTime > 0 ? (float)Math.Clamp(_fixedAccumulator / FixedDeltaTime, 0, 1) : 0;

    internal void BeginFrame(float realDeltaSeconds)
    {
        InFrame = true;
        // A NaN or endless frame or scale would poison the clocks for good and make the physics
        // catch-up loop never end; such a frame counts as standing still.
        float real = float.IsFinite(realDeltaSeconds) ? MathF.Max(0f, realDeltaSeconds) : 0f;
        float capped = MathF.Min(real, MaximumDeltaTime);
        float scale = float.IsFinite(TimeScale) ? MathF.Max(0f, TimeScale) : 0f;
        UnscaledDeltaTime = capped;
        FrameDeltaTime = capped * scale;
        Time += FrameDeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        _fixedAccumulator += FrameDeltaTime;
    }

    /// <summary>Takes one physics step off the accumulated time if enough has gathered.</summary>
    internal bool TryConsumePhysicsStep()
    {
        // A hair of slack so steps do not drift against 1/60 frames through rounding.
        if (!(FixedDeltaTime > 0) || _fixedAccumulator + 1e-7 < FixedDeltaTime)
        {
            return false;
        }
        _fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }
}
