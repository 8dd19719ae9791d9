using Engine.Core;

/// <summary>
/// The haptics of a machine without a vibration motor: a played pattern becomes a brief pulse of the
/// screen's edges whose strength and length follow the pattern's kind (a selection tick is the
/// lightest and shortest), and a continuous haptic holds a pulse for its duration. Each play is logged
/// at debug level and told to <see cref="Played"/>. One per world (<see cref="Of"/>); main thread only.
/// </summary>
public sealed class HapticsDevice
{
    private readonly World _world;
    private float _strength;
    private double _endsAt;
    private double _startedAt;

    private HapticsDevice(World world) => _world = world;

    /// <summary>Told every one-shot pattern as it plays. A listener that throws makes the play fail with its exception.</summary>
    public event Action<HapticTypes>? Played;

    /// <summary>The pattern played last, or null before the first.</summary>
    public HapticTypes? LastPattern { get; private set; }

    /// <summary>True while a continuous haptic runs.</summary>
    public bool IsContinuous { get; private set; }

    /// <summary>The device of <paramref name="world"/>, made on first use.</summary>
    public static HapticsDevice Of(World world)
    {
        var device = world.GetService<HapticsDevice>();
        if (device is null)
        {
            device = new HapticsDevice(world);
            world.SetService(device);
        }
        return device;
    }

    /// <summary>Peak opacity (0 to 1) and length in seconds of the pulse shown for <paramref name="pattern"/>.</summary>
    public static (float Strength, float Seconds) PulseOf(HapticTypes pattern) => pattern switch
    {
        HapticTypes.Selection => (0.22f, 0.08f),
        HapticTypes.LightImpact => (0.32f, 0.10f),
        HapticTypes.SoftImpact => (0.34f, 0.14f),
        HapticTypes.MediumImpact => (0.5f, 0.16f),
        HapticTypes.RigidImpact => (0.6f, 0.12f),
        HapticTypes.HeavyImpact => (0.75f, 0.22f),
        HapticTypes.Success => (0.5f, 0.3f),
        HapticTypes.Warning => (0.65f, 0.36f),
        HapticTypes.Failure => (0.8f, 0.45f),
        _ => (0f, 0f),
    };

    /// <summary>Plays the one-shot <paramref name="pattern"/> now.</summary>
    public void Play(HapticTypes pattern)
    {
        LastPattern = pattern;
        _world.Log.Debug($"Haptic pattern {pattern}");
        Played?.Invoke(pattern);
        var (strength, seconds) = PulseOf(pattern);
        Pulse(strength, seconds);
    }

    /// <summary>Holds a pulse of <paramref name="intensity"/> (0 to 1) for <paramref name="duration"/> seconds; <paramref name="sharpness"/> only shapes a motor's feel.</summary>
    public void PlayContinuous(float intensity, float sharpness, float duration)
    {
        _world.Log.Debug($"Continuous haptic, intensity {intensity}, sharpness {sharpness}, {duration} s");
        IsContinuous = true;
        Pulse(Math.Clamp(intensity, 0f, 1f) * 0.8f, duration);
    }

    /// <summary>Ends a continuous haptic at once.</summary>
    public void StopContinuous()
    {
        if (!IsContinuous) return;
        IsContinuous = false;
        _endsAt = _world.Time.Now;
    }

    /// <summary>Opacity of the edge pulse now: full strength at the start, fading to 0 at its end.</summary>
    public float PulseAlpha
    {
        get
        {
            double now = _world.Time.Now;
            if (now >= _endsAt) return 0f;
            if (IsContinuous) return _strength;
            double length = _endsAt - _startedAt;
            return length <= 0 ? 0f : _strength * (float)((_endsAt - now) / length);
        }
    }

    private void Pulse(float strength, float seconds)
    {
        if (seconds <= 0f) return;
        double now = _world.Time.Now;
        // A lighter pattern during a stronger pulse does not cut it short.
        if (now < _endsAt && PulseAlpha >= strength) return;
        _strength = strength;
        _startedAt = now;
        _endsAt = now + seconds;
    }
}
