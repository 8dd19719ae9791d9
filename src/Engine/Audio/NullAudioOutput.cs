namespace Engine.Audio;

/// <summary>
/// The output of headless runs, tests and machines without a sound device: plays nothing, but keeps
/// count of what it was asked to play, so tests can check that the game's sounds fire at the right
/// moments. Main thread only.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly Dictionary<string, int> _counts = new();
    private readonly Dictionary<string, float> _loops = new();
    private readonly List<PlayedSound> _played = new();
    private readonly HashSet<string> _loaded = new();

    /// <inheritdoc />
    public string Name => "none";

    /// <summary>Every one-shot played so far, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Running loops and their volumes.</summary>
    public IReadOnlyDictionary<string, float> Loops => _loops;

    /// <summary>Names of the loaded clips.</summary>
    public IReadOnlyCollection<string> Loaded => _loaded;

    /// <summary>The last master volume set (1 until set).</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>How often the clip <paramref name="name"/> was played as a one-shot.</summary>
    public int CountOf(string name) => _counts.TryGetValue(name, out int n) ? n : 0;

    /// <summary>One-shots played so far per clip name.</summary>
    public IReadOnlyDictionary<string, int> Counts => _counts;

    /// <inheritdoc />
    public void Load(string name, AudioClip clip) => _loaded.Add(name);

    /// <inheritdoc />
    public void Play(string name, float volume, float pitch)
    {
        _played.Add(new PlayedSound(name, volume, pitch));
        _counts[name] = CountOf(name) + 1;
    }

    /// <inheritdoc />
    public void SetLoop(string name, float volume) => _loops[name] = volume;

    /// <inheritdoc />
    public void StopLoop(string name) => _loops.Remove(name);

    /// <inheritdoc />
    public void SetMasterVolume(float volume) => MasterVolume = volume;

    /// <inheritdoc />
    public void Update()
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
