namespace Platform.Core;

/// <summary>
/// The engine's clock, advanced only by the main loop (never read from the OS), in seconds.
/// During a fixed step <see cref="deltaTime"/> reads the fixed step, as per-step code expects.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step, seconds. Per-step counters in game code assume this value.</summary>
    public const float FixedStep = 0.02f;

    float scale = 1f;
    float frameDelta;

    internal double TimeExact;
    internal double UnscaledTimeExact;
    internal double FixedTimeExact;
    internal long FixedStepCount;

    /// <summary>Scaled seconds since the game started, at the start of this frame.</summary>
    public float time => (float)(InFixedStep ? FixedTimeExact : TimeExact);
    public float unscaledTime => (float)UnscaledTimeExact;
    /// <summary>Scaled time at the start of the current (or last) fixed step.</summary>
    public float fixedTime => (float)FixedTimeExact;
    public float realtimeSinceStartup => (float)UnscaledTimeExact;
    public float deltaTime => InFixedStep ? fixedDeltaTime : frameDelta;
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = FixedStep;
    public float fixedUnscaledDeltaTime => fixedDeltaTime;
    /// <summary>Frames completed; the first frame update sees 1.</summary>
    public long frameCount { get; private set; }
    public long fixedStepCount => FixedStepCount;
    /// <summary>Longest frame time that is turned into fixed steps; a longer stall is dropped, not replayed.</summary>
    public float maximumDeltaTime { get; set; } = 0.25f;
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplies game time; 0 freezes scaled waits and fixed steps.</summary>
    public float timeScale
    {
        get => scale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            scale = value;
        }
    }

    /// <summary>Fraction of a fixed step left in the accumulator after this frame's steps, for drawing interpolation.</summary>
    public float FixedStepAlpha { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = MathF.Max(0f, MathF.Min(unscaledDelta, maximumDeltaTime));
        unscaledDeltaTime = unscaledDelta;
        frameDelta = unscaledDelta * scale;
        TimeExact += frameDelta;
        UnscaledTimeExact += unscaledDelta;
        frameCount++;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
    }

    internal void EndFixedStep()
    {
        FixedTimeExact += fixedDeltaTime;
        FixedStepCount++;
        InFixedStep = false;
    }
}
