namespace Engine.Audio;

/// <summary>
/// Renders sounds from <see cref="Tone"/>s: each voice's oscillator, glide, filter and envelope,
/// mixed, freed of any DC offset by a gentle high-pass, and scaled so the loudest sample sits at the
/// asked peak (below full scale, so nothing clips). Pure and deterministic; any thread.
/// </summary>
public static class Synthesizer
{
    /// <summary>Frames per second of the rendered clips unless asked otherwise.</summary>
    public const int DefaultSampleRate = 44100;

    // Cut-off of the high-pass that removes the DC offset, in hertz: far below anything audible in the sounds.
    private const float DcCutoff = 12f;

    /// <summary>The frequency in hertz of a note numbered as on a keyboard controller (69 is the A at 440 Hz, 60 middle C).</summary>
    public static float NoteFrequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Mixes <paramref name="tones"/> into a clip of <paramref name="length"/> seconds (voices reaching past the
    /// end are cut) whose loudest sample is <paramref name="peak"/> (0 &lt; peak &lt; 1) of full scale.
    /// </summary>
    public static AudioClip Render(IReadOnlyList<Tone> tones, float length, float peak = 0.8f, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(tones);
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "The length must be a positive number of seconds.");
        if (!(peak > 0f && peak < 1f)) throw new ArgumentOutOfRangeException(nameof(peak), peak, "The peak must lie between 0 and 1 (full scale).");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");

        int frames = (int)MathF.Round(length * sampleRate);
        var mix = new double[frames];
        foreach (var tone in tones) AddTone(mix, tone, sampleRate);
        RemoveDc(mix, sampleRate);

        double loudest = 0;
        foreach (double s in mix) loudest = Math.Max(loudest, Math.Abs(s));
        double scale = loudest > 0 ? peak / loudest : 0;
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = (float)(mix[i] * scale);
        return new AudioClip(samples, sampleRate);
    }

    private static void AddTone(double[] mix, Tone tone, int sampleRate)
    {
        if (tone.Length <= 0f || tone.Gain == 0f) return;
        int first = (int)MathF.Round(tone.Start * sampleRate);
        int count = (int)MathF.Round(tone.Length * sampleRate);
        float f0 = MathF.Max(1f, tone.Frequency);
        float f1 = MathF.Max(1f, tone.EndFrequency ?? tone.Frequency);
        double glide = Math.Log(f1 / f0);
        double phase = 0;
        uint noise = (uint)tone.Seed * 2654435761u | 1u;
        double filterCoeff = tone.LowPass > 0f ? 1 - Math.Exp(-2 * Math.PI * tone.LowPass / sampleRate) : 1;
        double filtered = 0;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= mix.Length) break;
            float t = (float)i / sampleRate;
            double raw;
            if (tone.Shape == Waveform.Noise)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                raw = noise / (double)uint.MaxValue * 2 - 1;
            }
            else
            {
                raw = Oscillate(tone.Shape, phase);
                double f = f0 * Math.Exp(glide * i / count);
                phase += f / sampleRate;
                phase -= Math.Floor(phase);
            }
            filtered += filterCoeff * (raw - filtered);
            if (at >= 0) mix[at] += filtered * tone.Envelope.Level(t, tone.Length) * tone.Gain;
        }
    }

    /// <summary>One sample of a waveform at <paramref name="phase"/> in [0, 1) of its period.</summary>
    private static double Oscillate(Waveform shape, double phase) => shape switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * phase),
        Waveform.Triangle => phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase,
        Waveform.Square => phase < 0.5 ? 1 : -1,
        Waveform.Saw => 2 * phase - 1,
        _ => 0,
    };

    /// <summary>
    /// A one-pole high-pass run forwards and then backwards (no phase shift left) takes out the offset; what
    /// a short clip still keeps of it is taken off in proportion to each sample's size, so silence stays
    /// silent and the mean ends at zero.
    /// </summary>
    private static void RemoveDc(double[] mix, int sampleRate)
    {
        double r = Math.Exp(-2 * Math.PI * DcCutoff / sampleRate);
        HighPass(mix, r, forward: true);
        HighPass(mix, r, forward: false);
        double sum = 0, size = 0;
        foreach (double s in mix)
        {
            sum += s;
            size += Math.Abs(s);
        }
        if (size <= 0) return;
        double k = sum / size;
        for (int i = 0; i < mix.Length; i++) mix[i] -= k * Math.Abs(mix[i]);
    }

    private static void HighPass(double[] x, double r, bool forward)
    {
        double prevIn = 0, prevOut = 0;
        for (int k = 0; k < x.Length; k++)
        {
            int i = forward ? k : x.Length - 1 - k;
            double input = x[i];
            double output = input - prevIn + r * prevOut;
            prevIn = input;
            prevOut = output;
            x[i] = output;
        }
    }
}
