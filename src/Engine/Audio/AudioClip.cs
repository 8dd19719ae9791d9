namespace Engine.Audio;

/// <summary>
/// A mono sound in memory: samples in [−1, 1] at <see cref="SampleRate"/> frames per second. Made once
/// (usually by <see cref="Synthesizer"/> at start-up) and never changed afterwards, so any thread may read it.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Wraps <paramref name="samples"/> (kept, not copied) played at <paramref name="sampleRate"/> frames per second.</summary>
    public AudioClip(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The samples, one per frame, full scale at ±1.</summary>
    public float[] Samples { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public double Duration => (double)Samples.Length / SampleRate;

    /// <summary>Largest absolute sample value (1 is full scale).</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (float s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    /// <summary>Mean sample value (the DC offset), as a fraction of full scale.</summary>
    public double Mean
    {
        get
        {
            if (Samples.Length == 0) return 0;
            double sum = 0;
            foreach (float s in Samples) sum += s;
            return sum / Samples.Length;
        }
    }

    /// <summary>The samples as signed 16-bit values, for back ends that play 16-bit audio.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }
}
