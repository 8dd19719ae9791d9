namespace Engine.Audio;

/// <summary>
/// One voice of a synthesised sound: an oscillator of <see cref="Shape"/> gliding from
/// <see cref="Frequency"/> to <see cref="EndFrequency"/> (hertz, exponentially) over <see cref="Length"/>
/// seconds, starting <see cref="Start"/> seconds into the sound, shaped by <see cref="Envelope"/> and
/// scaled by <see cref="Gain"/> before the voices are mixed.
/// </summary>
public sealed record Tone
{
    /// <summary>Oscillator shape.</summary>
    public Waveform Shape { get; init; } = Waveform.Sine;

    /// <summary>Pitch at the start, in hertz (ignored by noise).</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch at the end, in hertz; null keeps <see cref="Frequency"/>.</summary>
    public float? EndFrequency { get; init; }

    /// <summary>Offset into the sound, in seconds.</summary>
    public float Start { get; init; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; init; } = 0.2f;

    /// <summary>Loudness over the tone's length.</summary>
    public Envelope Envelope { get; init; } = Envelope.Pluck(0.2f);

    /// <summary>Relative loudness in the mix (before the sound is scaled to its peak).</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>Cut-off of a one-pole low-pass filter in hertz, softening the voice; 0 for none.</summary>
    public float LowPass { get; init; }

    /// <summary>Seed of the noise generator, so a noise voice sounds the same on every run.</summary>
    public int Seed { get; init; } = 1;
}
