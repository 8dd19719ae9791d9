using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Sound through the window library's audio device: each clip becomes a 16-bit sound with a few aliases
/// so that quick repeats overlap, and each loop a stream fed from its clip in the frame's update, so it
/// wraps without a gap. Open it with <see cref="Open"/>; main thread only.
/// </summary>
internal sealed unsafe class DesktopAudioOutput : IAudioOutput
{
    // Playings of one clip that may overlap (a run of coin clinks).
    private const int Voices = 4;

    // Frames per stream refill; the stream holds two such halves.
    private const int StreamChunk = 4096;

    private readonly Dictionary<string, Clip> _clips = new();
    private readonly Dictionary<string, Loop> _loops = new();
    private readonly short[] _chunk = new short[StreamChunk];
    private bool _disposed;

    private DesktopAudioOutput()
    {
    }

    public string Name => "device";

    /// <summary>
    /// The device output when the machine has a sound device that opens; otherwise a
    /// <see cref="NullAudioOutput"/>, with one information line in <paramref name="log"/> saying so. The audio
    /// libraries' own messages are kept off the console either way.
    /// </summary>
    public static IAudioOutput Open(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!AudioDeviceCheck.HasDevice())
        {
            log.Info("No sound device found; playing without sound.");
            return new NullAudioOutput();
        }
        bool ready;
        using (new NativeOutputSilencer())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            if (!ready) Raylib.CloseAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!ready)
        {
            log.Info("The sound device could not be opened; playing without sound.");
            return new NullAudioOutput();
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        return new DesktopAudioOutput();
    }

    public void Load(string name, AudioClip clip)
    {
        if (_disposed) return;
        if (_clips.Remove(name, out var old)) old.Unload();
        StopLoop(name);
        if (_loops.Remove(name, out var oldLoop)) Raylib.UnloadAudioStream(oldLoop.Stream);

        var pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var voices = new Sound[Voices];
        voices[0] = sound;
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        _clips[name] = new Clip(pcm, clip.SampleRate, voices);
    }

    public void Play(string name, float volume, float pitch)
    {
        if (_disposed || !_clips.TryGetValue(name, out var clip)) return;
        var voice = clip.NextVoice();
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.PlaySound(voice);
    }

    public void SetLoop(string name, float volume)
    {
        if (_disposed || !_clips.TryGetValue(name, out var clip)) return;
        if (!_loops.TryGetValue(name, out var loop))
        {
            loop = new Loop(Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1), clip.Pcm);
            _loops[name] = loop;
        }
        Raylib.SetAudioStreamVolume(loop.Stream, volume);
        if (!loop.Running)
        {
            loop.Running = true;
            loop.Cursor = 0;
            Feed(loop);
            Raylib.PlayAudioStream(loop.Stream);
        }
    }

    public void StopLoop(string name)
    {
        if (_disposed || !_loops.TryGetValue(name, out var loop) || !loop.Running) return;
        loop.Running = false;
        Raylib.StopAudioStream(loop.Stream);
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed) Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        if (_disposed) return;
        foreach (var loop in _loops.Values)
        {
            if (loop.Running) Feed(loop);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var loop in _loops.Values) Raylib.UnloadAudioStream(loop.Stream);
        foreach (var clip in _clips.Values) clip.Unload();
        _loops.Clear();
        _clips.Clear();
        using (new NativeOutputSilencer()) Raylib.CloseAudioDevice();
    }

    /// <summary>Refills every half of the stream that has been played, wrapping around the loop's clip.</summary>
    private void Feed(Loop loop)
    {
        if (loop.Pcm.Length == 0) return;
        while (Raylib.IsAudioStreamProcessed(loop.Stream))
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                _chunk[i] = loop.Pcm[loop.Cursor];
                loop.Cursor = (loop.Cursor + 1) % loop.Pcm.Length;
            }
            fixed (short* data = _chunk) Raylib.UpdateAudioStream(loop.Stream, data, _chunk.Length);
        }
    }

    private sealed class Clip(short[] pcm, int sampleRate, Sound[] voices)
    {
        private int _next;

        public short[] Pcm { get; } = pcm;

        public int SampleRate { get; } = sampleRate;

        public Sound NextVoice()
        {
            var v = voices[_next];
            _next = (_next + 1) % voices.Length;
            return v;
        }

        public void Unload()
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
    }

    private sealed class Loop(AudioStream stream, short[] pcm)
    {
        public AudioStream Stream { get; } = stream;

        public short[] Pcm { get; } = pcm;

        public int Cursor { get; set; }

        public bool Running { get; set; }
    }
}
