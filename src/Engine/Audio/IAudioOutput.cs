namespace Engine.Audio;

/// <summary>
/// Where sounds go: a sound device, or nowhere (<see cref="NullAudioOutput"/>). Clips are loaded once by
/// name; one-shots are fired and forgotten; loops run until stopped, at a volume that can change every
/// frame. Volumes are fractions of full level, pitch a playback-speed factor (2 is an octave up).
/// Called by <see cref="AudioService"/> on the main thread only.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short name for the log ("none", "device").</summary>
    string Name { get; }

    /// <summary>Makes <paramref name="clip"/> playable as <paramref name="name"/>; loading a name again replaces it.</summary>
    void Load(string name, AudioClip clip);

    /// <summary>Starts one playing of a loaded clip; overlapping playings of one clip are allowed.</summary>
    void Play(string name, float volume, float pitch);

    /// <summary>Runs a loaded clip as a seamless loop at <paramref name="volume"/>, starting it if it is not running.</summary>
    void SetLoop(string name, float volume);

    /// <summary>Stops a running loop; a loop that is not running is left alone.</summary>
    void StopLoop(string name);

    /// <summary>Scales everything that plays; 0 silences the output.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame: keeps loops fed.</summary>
    void Update();
}
