namespace CutletDiner.Platform;

/// <summary>
/// The engine's one clock. Frame time and game time are scaled by <see cref="TimeScale"/>;
/// unscaled values are for the host and for sound. Nothing in the engine reads the system clock.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Seconds of the current frame, scaled (0 while paused).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of the current frame as the host measured them (clamped to <see cref="MaxDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start in seconds: the sum of scaled frame times.</summary>
    public float TimeSinceStart => (float)TimeAsDouble;

    /// <summary>Game time since start in full precision.</summary>
    public double TimeAsDouble { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Frames stepped since start.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The longest frame the engine accepts; longer host frames are cut to it.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>When set, every frame advances exactly this many seconds, whatever the host measured.</summary>
    public float? FixedStep { get; set; }

    /// <summary>Steps the host runs for each frame it shows: 1, or up to 8 to run faster than
    /// real time on the same fixed step (a replay watched at ×2 or ×4).</summary>
    public int StepsPerFrame
    {
        get => _stepsPerFrame;
        set => _stepsPerFrame = Math.Clamp(value, 1, 8);
    }

    private int _stepsPerFrame = 1;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>The time scale is 0 within the engine's float tolerance.</summary>
    public bool IsTimeScaleZero => MathUtil.Approximately(_timeScale, 0f);

    internal void Advance(float hostSeconds)
    {
        var raw = FixedStep ?? hostSeconds;
        if (raw < 0f) raw = 0f;
        if (raw > MaxDeltaTime) raw = MaxDeltaTime;
        UnscaledDeltaTime = raw;
        DeltaTime = IsTimeScaleZero ? 0f : raw * _timeScale;
        TimeAsDouble += DeltaTime;
        UnscaledTime += raw;
        FrameCount++;
    }
}
