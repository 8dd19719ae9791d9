using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;

/// <summary>
/// Plays the game's sounds at its moments, by watching the game rather than being called from it: a coin
/// clink whenever the coin stock changes (at most one a frame, so a pad paying a coin a frame clinks once per
/// coin; along a run of clinks the pitch rises a quarter tone a coin, up to an octave), a splash on each jump
/// into the water (as the jump's splash appears) and on each fish caught, a soft pop as each caught fish is
/// stowed in the bag half a second later, a fanfare when a building rises, footsteps paced by the walk on land,
/// bubbles while swimming, and the land and water tunes, crossfaded as the camera changes between the modes.
/// Registers the sounds and applies the saved switches when created. Put one in a scene with the HUD.
/// </summary>
public class SoundDirector : Component
{
    /// <summary>Seconds without a clink after which the next one starts a new run at the base pitch.</summary>
    public const float RunGap = 0.35f;

    /// <summary>Pitch step per clink along a run, in octaves (a quarter tone).</summary>
    public const float RunStepOctaves = 1f / 24f;

    /// <summary>Highest pitch factor of a run of clinks: an octave.</summary>
    public const float MaxRunPitch = 2f;

    /// <summary>Seconds a crossfade between the tunes takes.</summary>
    public const float CrossfadeSeconds = 1.5f;

    /// <summary>Volume of the tunes at their full share.</summary>
    public const float MusicVolume = 0.45f;

    /// <summary>Volume of the bubbles while swimming.</summary>
    public const float BubbleVolume = 0.35f;

    /// <summary>Footsteps per second at full stride: two per cycle of the walk.</summary>
    public const float StepsPerSecondAtFullStride = 3.2f;

    private readonly List<double> _stowDue = new();
    private readonly List<(SceneObject Splash, bool WasShown)> _jumpSplashes = new();
    private readonly List<(BuildingRise Rise, bool WasRising)> _buildings = new();
    private AudioService? _audio;
    private GamePanel? _panel;
    private BagController? _bag;
    private JoyStickDemoCharacterController? _player;
    private int _lastCoins;
    private int _lastCaught;
    private double _lastClink = double.NegativeInfinity;
    private int _run;
    private float _stepClock;
    private bool _leftFoot;
    private float _landShare = 1f;
    private float _bubbles;

    /// <summary>Pitch factor of the last clink played.</summary>
    public float LastClinkPitch { get; private set; } = 1f;

    protected override void OnCreated()
    {
        _audio = AudioService.Of(World);
        GameSounds.RegisterAll(_audio);
        SoundSwitch.Apply(World);
    }

    protected override void OnFirstFrame()
    {
        _panel = World.FindComponent<GamePanel>();
        _bag = World.FindComponent<BagController>();
        _player = World.FindComponent<JoyStickDemoCharacterController>();
        _lastCoins = _panel?.currenCoinCount ?? 0;
        _lastCaught = Caught();
        foreach (var edge in World.FindComponents<CathfishTrigger>(includeInactive: true))
        {
            if (edge.JumpWater is { } splash) _jumpSplashes.Add((splash, splash.ActiveInHierarchy));
        }
        foreach (var rise in World.FindComponents<BuildingRise>(includeInactive: true)) _buildings.Add((rise, IsRising(rise)));
        // The tune of the mode the game starts in, without a fade from silence into the other.
        _landShare = InWaterView() ? 0f : 1f;
        UpdateLoops(0f);
    }

    protected override void OnFrame()
    {
        if (_audio is null) return;
        double now = Time.Now;
        WatchCoins(now);
        WatchCatches(now);
        WatchJumps();
        WatchBuildings();
        WatchSteps();
        UpdateLoops(Time.DeltaTime);
    }

    protected override void OnDisabled()
    {
        if (_audio is null) return;
        _audio.SetLoopVolume(GameSounds.LandTune, 0f);
        _audio.SetLoopVolume(GameSounds.WaterTune, 0f);
        _audio.SetLoopVolume(GameSounds.Bubbles, 0f);
    }

    private void WatchCoins(double now)
    {
        if (!_panel.IsAlive()) return;
        int coins = _panel.currenCoinCount;
        if (coins == _lastCoins) return;
        _lastCoins = coins;
        _run = now - _lastClink > RunGap ? 0 : _run + 1;
        _lastClink = now;
        LastClinkPitch = MathF.Min(MaxRunPitch, MathF.Pow(2f, _run * RunStepOctaves));
        _audio!.Play(GameSounds.Clink, 0.8f, LastClinkPitch);
    }

    private void WatchCatches(double now)
    {
        int caught = Caught();
        for (int i = _lastCaught; i < caught; i++)
        {
            _audio!.Play(GameSounds.Splash, 0.8f);
            _stowDue.Add(now + FishController.StowDelay);
        }
        _lastCaught = caught;
        for (int i = _stowDue.Count - 1; i >= 0; i--)
        {
            if (_stowDue[i] > now + 1e-6) continue;
            _stowDue.RemoveAt(i);
            _audio!.Play(GameSounds.Pop, 0.7f);
        }
    }

    private void WatchJumps()
    {
        for (int i = 0; i < _jumpSplashes.Count; i++)
        {
            var (splash, wasShown) = _jumpSplashes[i];
            bool shown = splash.IsAlive() && splash.ActiveInHierarchy;
            if (shown && !wasShown) _audio!.Play(GameSounds.Splash);
            _jumpSplashes[i] = (splash, shown);
        }
    }

    private void WatchBuildings()
    {
        for (int i = 0; i < _buildings.Count; i++)
        {
            var (rise, wasRising) = _buildings[i];
            bool rising = IsRising(rise);
            if (rising && !wasRising) _audio!.Play(GameSounds.Fanfare, 0.8f);
            _buildings[i] = (rise, rising);
        }
    }

    /// <summary>A hidden building has not been set up yet, so only one that is shown can be rising.</summary>
    private static bool IsRising(BuildingRise rise) => rise.IsAlive() && rise.SceneObject.ActiveInHierarchy && rise.IsPlaying;

    private void WatchSteps()
    {
        if (!_player.IsAlive() || _player.IsInWater || !_player.isCanMove || _player.AnimSpeed <= 0.05f)
        {
            // The first step of a walk falls a little after it starts, not at once.
            _stepClock = 0.5f;
            return;
        }
        _stepClock += Time.DeltaTime * StepsPerSecondAtFullStride * MathF.Max(MathEx.Clamp01(_player.AnimSpeed), 0.15f);
        if (_stepClock < 1f) return;
        _stepClock -= 1f;
        // Left and right feet a little apart in pitch; the game's random numbers are left to the game.
        _leftFoot = !_leftFoot;
        _audio!.Play(GameSounds.Step, 0.45f, _leftFoot ? 0.96f : 1.04f);
    }

    private void UpdateLoops(float dt)
    {
        float target = InWaterView() ? 0f : 1f;
        float fade = dt / CrossfadeSeconds;
        _landShare = _landShare < target ? MathF.Min(target, _landShare + fade) : MathF.Max(target, _landShare - fade);
        _audio!.SetLoopVolume(GameSounds.LandTune, MusicVolume * _landShare);
        _audio.SetLoopVolume(GameSounds.WaterTune, MusicVolume * (1f - _landShare));

        bool swimming = _player.IsAlive() && _player.IsInWater;
        float bubbleTarget = swimming ? BubbleVolume : 0f;
        float step = dt * BubbleVolume * 2f;
        _bubbles = dt <= 0f ? bubbleTarget : _bubbles < bubbleTarget ? MathF.Min(bubbleTarget, _bubbles + step) : MathF.Max(bubbleTarget, _bubbles - step);
        _audio.SetLoopVolume(GameSounds.Bubbles, _bubbles);
    }

    /// <summary>True while the water camera shows the game (the HUD switches it when the jump is over).</summary>
    private bool InWaterView()
    {
        if (_panel.IsAlive() && _panel.WaterCamera is { } water) return water.ActiveInHierarchy;
        return _player.IsAlive() && _player.IsInWater;
    }

    private int Caught() => _bag.IsAlive() ? (int)MathF.Floor(_bag.fishNum + 1e-4f) : 0;
}
