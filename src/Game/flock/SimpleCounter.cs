using Engine.Core;

/// <summary>
/// A period timer on engine time: <see cref="Start"/> sets the length and makes it read as ended,
/// <see cref="Reset"/> begins a new period, <see cref="Ended"/> tells whether it is over. Main thread only.
/// </summary>
[CopiedWithOwner]
public sealed class SimpleCounter
{
    /// <summary>Length of a period, in seconds.</summary>
    public float duration;

    /// <summary>Engine time, in seconds since start, at which the current period ends.</summary>
    public float maxTime;

    /// <summary>Sets the period length; the counter reads as ended at once.</summary>
    public void Start(float duration)
    {
        this.duration = duration;
        maxTime = 0f;
    }

    /// <summary>Starts a new period from the current engine time.</summary>
    public void Reset() => Reset(EngineTime);

    /// <summary>Starts a new period from engine time <paramref name="now"/>.</summary>
    public void Reset(float now) => maxTime = now + duration;

    /// <summary>True once the engine time is strictly past the end of the period.</summary>
    public bool Ended() => Ended(EngineTime);

    /// <summary>True once <paramref name="now"/> is strictly past the end of the period.</summary>
    public bool Ended(float now) => now > maxTime;

    private static float EngineTime => World.Current.Time.Time;
}
