using Engine.Audio;

/// <summary>
/// The game's sounds, made in code: each a recipe of tones for the engine's synthesiser, rendered once
/// per process (the clips never change) and registered with a world's sound service by
/// <see cref="RegisterAll"/>. Effects are played by <see cref="SoundDirector"/> at the game's moments; the
/// bubbles and the two tunes are loops.
/// </summary>
public static class GameSounds
{
    public const string Clink = "clink";
    public const string Splash = "splash";
    public const string Pop = "pop";
    public const string Fanfare = "fanfare";
    public const string Step = "step";
    public const string Bubbles = "bubbles";
    public const string LandTune = "landTune";
    public const string WaterTune = "waterTune";

    /// <summary>Pitch of the coin clink's main tone, hertz (E6).</summary>
    public const float ClinkPitch = 1318.51f;

    /// <summary>Frames per second of the tunes: they are soft and low, half the effects' rate is plenty.</summary>
    public const int MusicSampleRate = 22050;

    private static readonly Lazy<IReadOnlyList<GameSound>> Rendered = new(RenderAll);

    /// <summary>Every sound with its recipe's facts and its rendered clip.</summary>
    public static IReadOnlyList<GameSound> All => Rendered.Value;

    /// <summary>Registers every sound with <paramref name="audio"/> (the tunes on the music channel).</summary>
    public static void RegisterAll(AudioService audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        foreach (var s in All) audio.Register(s.Name, s.Clip, s.Channel);
    }

    private static IReadOnlyList<GameSound> RenderAll() => new[]
    {
        Make(Clink, 0.3f, 0.7f, ClinkTones(), pitch: ClinkPitch),
        Make(Splash, 0.5f, 0.75f, SplashTones()),
        Make(Pop, 0.14f, 0.6f, PopTones()),
        Make(Fanfare, 1.1f, 0.7f, FanfareTones(), pitch: Synthesizer.NoteFrequency(84), pitchFrom: 0.5f, pitchTo: 0.8f),
        Make(Step, 0.09f, 0.5f, StepTones()),
        Make(Bubbles, 2f, 0.5f, BubbleTones(2f), loop: true),
        Make(LandTune, 10f, 0.6f, LandTuneTones(), loop: true, channel: AudioChannel.Music, rate: MusicSampleRate),
        Make(WaterTune, 40f / 3f, 0.6f, WaterTuneTones(), loop: true, channel: AudioChannel.Music, rate: MusicSampleRate),
    };

    private static GameSound Make(string name, float length, float peak, IReadOnlyList<Tone> tones, float? pitch = null, float pitchFrom = 0.02f, float pitchTo = 0.12f,
        bool loop = false, AudioChannel channel = AudioChannel.Effects, int rate = Synthesizer.DefaultSampleRate) =>
        new(name, length, peak, pitch, pitchFrom, pitchTo, loop, channel, Synthesizer.Render(tones, length, peak, rate));

    /// <summary>A small bell: the main tone with its octave and twelfth, ringing away.</summary>
    private static Tone[] ClinkTones() => new[]
    {
        new Tone { Frequency = ClinkPitch, Length = 0.3f, Envelope = Envelope.Pluck(0.26f) },
        new Tone { Frequency = ClinkPitch * 2f, Length = 0.2f, Envelope = Envelope.Pluck(0.16f), Gain = 0.35f },
        new Tone { Frequency = ClinkPitch * 3f, Length = 0.12f, Envelope = Envelope.Pluck(0.08f), Gain = 0.15f },
    };

    /// <summary>A soft rush of water over a falling plop.</summary>
    private static Tone[] SplashTones() => new[]
    {
        new Tone { Shape = Waveform.Noise, LowPass = 1800f, Length = 0.5f, Envelope = new Envelope(0.006f, 0.42f, 0f, 0.05f), Seed = 11 },
        new Tone { Shape = Waveform.Noise, LowPass = 600f, Start = 0.03f, Length = 0.35f, Envelope = new Envelope(0.02f, 0.3f, 0f, 0.05f), Gain = 1.2f, Seed = 12 },
        new Tone { Frequency = 220f, EndFrequency = 90f, Length = 0.22f, Envelope = Envelope.Pluck(0.2f), Gain = 0.5f },
    };

    /// <summary>A soft, rising pop.</summary>
    private static Tone[] PopTones() => new[]
    {
        new Tone { Frequency = 320f, EndFrequency = 880f, Length = 0.12f, Envelope = new Envelope(0.003f, 0.1f, 0f, 0.02f) },
        new Tone { Shape = Waveform.Triangle, Frequency = 640f, EndFrequency = 1400f, Length = 0.06f, Envelope = Envelope.Pluck(0.05f), Gain = 0.25f },
    };

    /// <summary>A bright rising arpeggio on C major that holds its top note.</summary>
    private static Tone[] FanfareTones()
    {
        var notes = new[] { 72, 76, 79 };
        var tones = new List<Tone>();
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synthesizer.NoteFrequency(notes[i]);
            tones.Add(new Tone { Shape = Waveform.Triangle, Frequency = f, Start = i * 0.12f, Length = 0.3f, Envelope = Envelope.Pluck(0.28f), Gain = 0.8f });
        }
        float top = Synthesizer.NoteFrequency(84);
        tones.Add(new Tone { Shape = Waveform.Triangle, Frequency = top, Start = 0.36f, Length = 0.72f, Envelope = new Envelope(0.01f, 0.15f, 0.6f, 0.25f) });
        tones.Add(new Tone { Frequency = top * 2f, Start = 0.36f, Length = 0.4f, Envelope = Envelope.Pluck(0.35f), Gain = 0.2f });
        return tones.ToArray();
    }

    /// <summary>A short scuff on sand: a dull thump and a puff of noise.</summary>
    private static Tone[] StepTones() => new[]
    {
        new Tone { Shape = Waveform.Noise, LowPass = 700f, Length = 0.08f, Envelope = new Envelope(0.003f, 0.07f, 0f, 0.01f), Seed = 5 },
        new Tone { Frequency = 120f, EndFrequency = 80f, Length = 0.06f, Envelope = Envelope.Pluck(0.05f), Gain = 0.6f },
    };

    /// <summary>Small bubbles rising at uneven times, each a quick upward chirp; all end inside the loop.</summary>
    private static Tone[] BubbleTones(float length)
    {
        var tones = new List<Tone>();
        uint seed = 2024;
        float t = 0.03f;
        while (true)
        {
            float r1 = Next(ref seed), r2 = Next(ref seed), r3 = Next(ref seed);
            float dur = 0.04f + 0.05f * r2;
            if (t + dur > length - 0.02f) break;
            float f = 420f + 700f * r1;
            tones.Add(new Tone { Frequency = f, EndFrequency = f * 1.7f, Start = t, Length = dur, Envelope = new Envelope(0.004f, dur * 0.8f, 0f, 0.01f), Gain = 0.4f + 0.6f * r3 });
            t += 0.05f + 0.16f * Next(ref seed);
        }
        return tones.ToArray();
    }

    /// <summary>
    /// The land tune: 16 beats at 96 per minute (10 s), a lilting pentatonic melody on a soft triangle over
    /// a sine bass walking C, A minor, F, G.
    /// </summary>
    private static Tone[] LandTuneTones()
    {
        const float beat = 0.625f;
        var tones = new List<Tone>();
        int[] roots = { 48, 45, 41, 43 };
        for (int bar = 0; bar < 4; bar++)
        {
            for (int b = 0; b < 4; b += 2)
            {
                tones.Add(new Tone { Frequency = Synthesizer.NoteFrequency(roots[bar]), Start = (bar * 4 + b) * beat, Length = beat * 1.9f, Envelope = new Envelope(0.02f, 0.5f, 0.4f, 0.3f), Gain = 0.55f });
            }
        }
        // (note, start beat, length in beats); 0 rests.
        (int Note, float At, float Len)[] melody =
        {
            (72, 0, 1), (74, 1, 0.5f), (76, 1.5f, 1.5f), (79, 3, 1),
            (76, 4, 1), (74, 5, 0.5f), (72, 5.5f, 1.5f), (69, 7, 1),
            (72, 8, 1), (74, 9, 1), (76, 10, 0.5f), (74, 10.5f, 0.5f), (72, 11, 1),
            (74, 12, 1.5f), (67, 13.5f, 0.5f), (72, 14, 1.8f),
        };
        foreach (var (note, at, len) in melody)
        {
            tones.Add(new Tone { Shape = Waveform.Triangle, Frequency = Synthesizer.NoteFrequency(note), Start = at * beat, Length = len * beat * 0.95f, Envelope = new Envelope(0.015f, 0.2f, 0.55f, 0.12f), Gain = 0.45f, LowPass = 2500f });
        }
        return tones.ToArray();
    }

    /// <summary>
    /// The water tune: 16 beats at 72 per minute (13.3 s), slow sine chords swelling on A minor, F, C, G with
    /// a sparse melody above, like light through water.
    /// </summary>
    private static Tone[] WaterTuneTones()
    {
        const float beat = 60f / 72f;
        var tones = new List<Tone>();
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 55, 64 }, new[] { 55, 59, 62 } };
        for (int bar = 0; bar < 4; bar++)
        {
            foreach (int n in chords[bar])
            {
                tones.Add(new Tone { Frequency = Synthesizer.NoteFrequency(n), Start = bar * 4 * beat, Length = 4 * beat * 0.98f, Envelope = new Envelope(0.8f, 0.5f, 0.7f, 1.0f), Gain = 0.3f });
            }
        }
        (int Note, float At, float Len)[] melody =
        {
            (76, 0.5f, 1.5f), (72, 2, 2),
            (77, 4.5f, 1.5f), (76, 6, 2),
            (79, 8.5f, 1), (76, 9.5f, 2.5f),
            (74, 12.5f, 1.5f), (71, 14, 1.8f),
        };
        foreach (var (note, at, len) in melody)
        {
            tones.Add(new Tone { Frequency = Synthesizer.NoteFrequency(note), Start = at * beat, Length = len * beat, Envelope = new Envelope(0.12f, 0.4f, 0.5f, 0.4f), Gain = 0.35f });
        }
        return tones.ToArray();
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue;
    }
}
