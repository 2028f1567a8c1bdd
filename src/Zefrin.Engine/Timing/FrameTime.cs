namespace Zefrin.Engine.Timing;

/// <summary>
/// The frame clocks every component reads: scaled and unscaled frame time, a smoothed frame time,
/// real time since start and the frame count. The host advances it once per frame; nothing else
/// writes it except <see cref="TimeScale"/>, whose change takes effect in the next frame.
/// </summary>
public sealed class FrameTime
{
    private float pendingTimeScale = 1f;
    private float smoothed = -1f;

    /// <summary>Frame times longer than this are cut to it (a stalled frame must not fling the fish).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Seconds between fixed (physics) steps.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds of this frame: real frame time (capped) × time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame (capped), unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>A smoothed <see cref="DeltaTime"/>, for gentle lerps that should not jitter.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (sum of <see cref="DeltaTime"/>).</summary>
    public double GameTime { get; private set; }

    /// <summary>Unscaled seconds since start (sum of <see cref="UnscaledDeltaTime"/>).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the host started, from the injected real clock.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The time scale in force this frame. Setting it takes effect from the next frame.</summary>
    public float TimeScale
    {
        get => CurrentTimeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and ≥ 0");
            pendingTimeScale = value;
        }
    }

    /// <summary>The scale applied to this frame's <see cref="DeltaTime"/>.</summary>
    public float CurrentTimeScale { get; private set; } = 1f;

    /// <summary>Host only: begins a frame of <paramref name="realDelta"/> real seconds.</summary>
    internal void BeginFrame(double realDelta, double realNow)
    {
        FrameCount++;
        CurrentTimeScale = pendingTimeScale;
        float unscaled = (float)Math.Clamp(realDelta, 0, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * CurrentTimeScale;
        smoothed = smoothed < 0 ? DeltaTime : smoothed + (DeltaTime - smoothed) * 0.2f;
        SmoothDeltaTime = smoothed;
        GameTime += DeltaTime;
        UnscaledTime += unscaled;
        RealtimeSinceStartup = realNow;
    }
}
