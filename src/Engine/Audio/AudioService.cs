using Engine.Core;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// The world's sound: clips registered by name, one-shots and loops, and the switches in front of the
/// output. Nothing plays while the sound switch is off or the world is paused (<see cref="World.Paused"/>);
/// music loops also need the music switch. The output is a <see cref="NullAudioOutput"/> until a back end
/// installs a device with <see cref="Install"/>. Reach it through <see cref="Of"/>; main thread only.
/// </summary>
public sealed class AudioService : IWorldSystem
{
    private readonly World _world;
    private readonly Dictionary<string, (AudioClip Clip, AudioChannel Channel)> _clips = new();
    private readonly Dictionary<string, float> _loopVolumes = new();
    private bool _soundEnabled = true;
    private bool _musicEnabled = true;

    private AudioService(World world, IAudioOutput output)
    {
        _world = world;
        Output = output;
        world.PausedChanged += _ => ApplyVolumes();
    }

    /// <summary>Where the sounds go now.</summary>
    public IAudioOutput Output { get; private set; }

    /// <summary>The sound switch: off silences everything, music included. On by default.</summary>
    public bool SoundEnabled
    {
        get => _soundEnabled;
        set
        {
            _soundEnabled = value;
            ApplyVolumes();
        }
    }

    /// <summary>The music switch: off silences the music loops only. On by default.</summary>
    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            _musicEnabled = value;
            ApplyVolumes();
        }
    }

    /// <summary>The sound of <paramref name="world"/>, made on first use with the null output.</summary>
    public static AudioService Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var s = world.GetService<AudioService>();
        if (s is null)
        {
            s = new AudioService(world, new NullAudioOutput());
            world.SetService(s);
            world.AddSystem(s);
        }
        return s;
    }

    /// <summary>
    /// Makes <paramref name="output"/> the world's output and loads every registered clip into it; the
    /// previous output is disposed. Returns the service.
    /// </summary>
    public static AudioService Install(World world, IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var s = Of(world);
        if (ReferenceEquals(s.Output, output)) return s;
        var old = s.Output;
        s.Output = output;
        old.Dispose();
        foreach (var (name, entry) in s._clips) output.Load(name, entry.Clip);
        s.ApplyVolumes();
        return s;
    }

    /// <summary>Adds the output's name and, for the null output, the count of each one-shot played, to the run summary ("audio", "sounds").</summary>
    public static void ReportTo(World world, RunSummary summary)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(summary);
        summary.AddContributor(s =>
        {
            if (world.GetService<AudioService>() is not { } audio) return;
            s.Set("audio", audio.Output.Name);
            if (audio.Output is NullAudioOutput counted)
            {
                foreach (var (name, count) in counted.Counts) s.Set("sounds." + name, count);
            }
        });
    }

    /// <summary>Makes <paramref name="clip"/> playable as <paramref name="name"/>, as an effect or a music loop; registering a name again replaces it.</summary>
    public void Register(string name, AudioClip clip, AudioChannel channel = AudioChannel.Effects)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        _clips[name] = (clip, channel);
        Output.Load(name, clip);
    }

    /// <summary>True when a clip is registered as <paramref name="name"/>.</summary>
    public bool Has(string name) => _clips.ContainsKey(name);

    /// <summary>
    /// Plays the clip <paramref name="name"/> once at <paramref name="volume"/> (fraction of full level) and
    /// <paramref name="pitch"/> (playback-speed factor); nothing plays while the sound is off or the world paused.
    /// </summary>
    /// <exception cref="ArgumentException">No clip is registered under <paramref name="name"/>.</exception>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        Require(name);
        if (!_soundEnabled || _world.Paused || volume <= 0f) return;
        Output.Play(name, volume, pitch);
    }

    /// <summary>
    /// Sets the volume of the loop <paramref name="name"/>: above 0 it runs (started when needed), at 0 it
    /// stops. The switches and the pause apply on top.
    /// </summary>
    /// <exception cref="ArgumentException">No clip is registered under <paramref name="name"/>.</exception>
    public void SetLoopVolume(string name, float volume)
    {
        Require(name);
        volume = Math.Clamp(volume, 0f, 1f);
        if (_loopVolumes.TryGetValue(name, out float old) && old == volume) return;
        _loopVolumes[name] = volume;
        ApplyLoop(name, volume);
    }

    /// <summary>The volume last asked for the loop <paramref name="name"/> (0 when never asked).</summary>
    public float LoopVolume(string name) => _loopVolumes.TryGetValue(name, out float v) ? v : 0f;

    void IWorldSystem.OnFrameEnd(World world) => Output.Update();

    private void Require(string name)
    {
        if (!_clips.ContainsKey(name)) throw new ArgumentException($"No sound is registered as '{name}'.", nameof(name));
    }

    private void ApplyVolumes()
    {
        Output.SetMasterVolume(_soundEnabled && !_world.Paused ? 1f : 0f);
        foreach (var (name, volume) in _loopVolumes) ApplyLoop(name, volume);
    }

    private void ApplyLoop(string name, float volume)
    {
        var channel = _clips[name].Channel;
        float effective = _soundEnabled && (channel != AudioChannel.Music || _musicEnabled) ? volume : 0f;
        if (effective > 0f) Output.SetLoop(name, effective);
        else Output.StopLoop(name);
    }
}
