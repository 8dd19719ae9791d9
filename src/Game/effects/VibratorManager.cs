using Engine.Core;

/// <summary>
/// The game-wide haptics switch, saved under "VibratorEnable" (1 on, anything else off, absent on).
/// Patterns play only while it is on. Listeners bound with <see cref="BindEvent"/> hear every write of
/// the switch; a listener that belongs to a component that has been destroyed is dropped instead of
/// called. The switch is read from the store once per world: a new world (a new run) reads it again.
/// Main thread only, no lock.
/// </summary>
public static class VibratorManager
{
    /// <summary>Saved key of the switch.</summary>
    public const string EnableKey = "VibratorEnable";

    private static readonly List<Action<bool>> _onSwitch = new();
    private static bool _vibratorEnable;
    private static bool _isGotEnableState;
    private static float _lastTriggerTime;
    private static World? _stateWorld;

    private static bool VibratorEnable
    {
        get
        {
            var world = World.Current;
            ForgetOtherWorld(world);
            if (!_isGotEnableState)
            {
                _vibratorEnable = world.Store.GetInt(EnableKey, 1) == 1;
                _isGotEnableState = true;
            }
            return _vibratorEnable;
        }
        set
        {
            var world = World.Current;
            ForgetOtherWorld(world);
            _vibratorEnable = value;
            _isGotEnableState = true;
            world.Store.SetInt(EnableKey, value ? 1 : 0);
            Notify(value);
        }
    }

    /// <summary>The switch as it reads now (for the run summary and tools).</summary>
    internal static bool IsEnabled => VibratorEnable;

    /// <summary>Plays the one-shot <paramref name="level"/> while the switch is on. A failure of the play is logged as "Error:" and its message, at information level.</summary>
    public static void Trigger(HapticTypes level)
    {
        if (!VibratorEnable) return;
        var world = World.Current;
        try
        {
            HapticsDevice.Of(world).Play(level);
        }
        catch (Exception e)
        {
            world.Log.Info("Error:" + e.Message);
        }
    }

    /// <summary>
    /// <see cref="Trigger"/> at most once per <paramref name="interval"/> seconds of game time; the first
    /// call plays only once the game time has reached the interval.
    /// </summary>
    public static void UpdateTrigger(HapticTypes level, float interval)
    {
        var world = World.Current;
        ForgetOtherWorld(world);
        float t = (float)world.Time.Now;
        if (t - _lastTriggerTime < interval) return;
        Trigger(level);
        _lastTriggerTime = t;
    }

    /// <summary>Starts a continuous haptic of <paramref name="duration"/> seconds, whatever the switch says.</summary>
    public static void StartContinuousVibration(float intensity, float sharpness, float duration, HapticTypes fallbackOldiOS, Component mono)
    {
        HapticsDevice.Of(mono.World).PlayContinuous(intensity, sharpness, duration);
    }

    /// <summary>Stops the continuous haptic, whatever the switch says.</summary>
    public static void StopContinuousVibration() => HapticsDevice.Of(World.Current).StopContinuous();

    /// <summary>True on a tablet or a music player: the device model names a "Pad" or a "Pod".</summary>
    public static bool IsiPadOriPod()
    {
        string model = World.Current.Platform.DeviceModel;
        return model.Contains("Pad", StringComparison.Ordinal) || model.Contains("Pod", StringComparison.Ordinal);
    }

    /// <summary>Turns the switch over.</summary>
    public static void Switch() => VibratorEnable = !VibratorEnable;

    /// <summary>Adds <paramref name="actionEvent"/> as a listener and tells it the current state at once.</summary>
    public static void BindEvent(Action<bool>? actionEvent)
    {
        if (actionEvent is null) return;
        _onSwitch.Add(actionEvent);
        actionEvent(VibratorEnable);
    }

    private static void Notify(bool value)
    {
        _onSwitch.RemoveAll(IsDead);
        // A copy, so a listener that binds another one does not change this round.
        foreach (var listener in _onSwitch.ToArray()) listener(value);
    }

    private static bool IsDead(Action<bool> listener) => listener.Target is Component c && !c.IsAlive();

    private static void ForgetOtherWorld(World world)
    {
        if (ReferenceEquals(_stateWorld, world)) return;
        _stateWorld = world;
        _isGotEnableState = false;
        _lastTriggerTime = 0f;
    }
}
