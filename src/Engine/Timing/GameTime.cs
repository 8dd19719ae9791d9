namespace Engine.Timing;

/// <summary>
/// The world's clock, in seconds. Advanced once per frame by the world before the physics steps;
/// read from the main thread.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest frame time the game ever sees, in seconds.</summary>
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>Default length of one physics step, in seconds of game time.</summary>
    public const float DefaultFixedStep = 0.02f;

    /// <summary>
    /// Slack when comparing game time with a due time: frame times are floats summed in a double, so
    /// ten frames of 0.1 s can fall a few nanoseconds short of a 1 s wait.
    /// </summary>
    internal const double DueTolerance = 1e-6;

    private float _timeScale = 1f;

    /// <summary>
    /// Frame time in seconds: the real frame time × <see cref="TimeScale"/>, capped at 1/3 s. Inside a
    /// physics-step handler it is the physics step length instead.
    /// </summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>This frame's scaled, capped frame time, whatever the current phase.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>This frame's real frame time before scaling and capping.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of a physics step in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Exponential average of <see cref="FrameDeltaTime"/> (weight 0.2 for the newest frame).</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Game time since start, in seconds.</summary>
    public double Now { get; private set; }

    /// <summary>Game time since start as a float, in seconds.</summary>
    public float Time => (float)Now;

    /// <summary>Game time of the latest physics step.</summary>
    public double FixedNow { get; internal set; }

    /// <summary>Real time since start, in seconds (sum of unscaled frame times).</summary>
    public double RealNow { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while physics-step handlers and the simulation run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Multiplier from real to game time; 0 freezes game time. Negative values are treated as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal void BeginFrame(float realDeltaSeconds)
    {
        if (realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDeltaSeconds;
        RealNow += realDeltaSeconds;
        float dt = MathF.Min(realDeltaSeconds * _timeScale, MaxFrameTime);
        FrameDeltaTime = dt;
        SmoothDeltaTime = FrameCount == 1 ? dt : SmoothDeltaTime + (dt - SmoothDeltaTime) * 0.2f;
        Now += dt;
    }

    /// <summary>A frame of a paused world: real time runs on, game time stands still and the frame time is 0.</summary>
    internal void BeginPausedFrame(float realDeltaSeconds)
    {
        if (realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDeltaSeconds;
        RealNow += realDeltaSeconds;
        FrameDeltaTime = 0f;
    }
}
