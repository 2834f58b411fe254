namespace Engine.Timing;

/// <summary>
/// The world's clock. One instance per world; nothing reads a static clock. All values are in seconds.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame; inside a fixed step, the fixed step. 0 while paused.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta * timeScale;

    /// <summary>Seconds since the previous frame, ignoring the time scale (after clamping).</summary>
    public float UnscaledDeltaTime => FrameDelta;

    /// <summary>Scaled seconds since the world started, as of the start of this frame (or this fixed step).</summary>
    public float Time => InFixedStep ? FixedTime : ScaledTime;

    /// <summary>Unscaled seconds since the world started.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of the fixed-step clock.</summary>
    public float FixedTime { get; private set; }

    /// <summary>Game seconds per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>How many physics steps one frame may run at most; the rest of a long frame is dropped, never owed.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>The longest frame the clock accepts; a longer one (a breakpoint, a hitch) counts as this long.</summary>
    public float MaxFrameDelta { get; set; } = 1f / 3f;

    /// <summary>0 freezes scaled time and everything that runs on it: tweens, delayed calls, timed waits, physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>The frame rate the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frames completed so far; during a frame, the number of that frame starting from 0.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>True from the start of a step to its end; false between frames (where tests and hosts act).</summary>
    public bool InFrame { get; private set; }

    /// <summary>The index of the next frame to begin: this one plus one inside a frame, the coming one between frames.</summary>
    internal long NextFrameIndex => InFrame ? FrameCount + 1 : FrameCount;

    internal float FrameDelta { get; private set; }

    internal float ScaledTime { get; private set; }

    private float accumulator;

    /// <summary>Advances the frame clock and says how many physics steps this frame runs.</summary>
    internal int BeginFrame(float rawDelta)
    {
        InFrame = true;
        FrameDelta = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, 0f, MaxFrameDelta) : 0f;
        UnscaledTime += FrameDelta;
        var scaled = FrameDelta * timeScale;
        ScaledTime += scaled;

        accumulator += scaled;
        var steps = 0;
        while (accumulator >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }

        if (steps == MaxFixedStepsPerFrame)
        {
            accumulator = Math.Min(accumulator, FixedDeltaTime);
        }

        return steps;
    }

    internal void AdvanceFixedStep() => FixedTime += FixedDeltaTime;

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }
}
