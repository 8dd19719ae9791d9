namespace Engine.Audio;

/// <summary>The shape of one period of a <see cref="Tone"/>'s oscillator.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>Soft and hollow: odd harmonics falling off with the square of their number.</summary>
    Triangle,

    /// <summary>Bright and reedy: odd harmonics; half the period high, half low.</summary>
    Square,

    /// <summary>Buzzy: every harmonic.</summary>
    Saw,

    /// <summary>White noise (no pitch); shape it with <see cref="Tone.LowPass"/>.</summary>
    Noise,
}
