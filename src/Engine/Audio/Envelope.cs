namespace Engine.Audio;

/// <summary>
/// How loud a tone is over its length, all in seconds: a rise from silence to full level over
/// <see cref="Attack"/>, a fall to <see cref="Sustain"/> (a fraction of full level) over <see cref="Decay"/>,
/// then that level until the last <see cref="Release"/> seconds of the tone, over which it fades to silence.
/// A tone shorter than its envelope is simply cut by the release ramp.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short strike that rings away: fast attack, full decay to silence.</summary>
    public static Envelope Pluck(float decay) => new(0.004f, decay, 0f, 0.01f);

    /// <summary>Level in [0, 1] at <paramref name="t"/> seconds into a tone that lasts <paramref name="length"/> seconds.</summary>
    public float Level(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float level;
        if (Attack > 0f && t < Attack)
        {
            level = t / Attack;
        }
        else
        {
            float afterAttack = t - Attack;
            level = Decay > 0f && afterAttack < Decay
                ? 1f + (Sustain - 1f) * (afterAttack / Decay)
                : Sustain;
        }
        float left = length - t;
        if (Release > 0f && left < Release) level = MathF.Min(level, level * left / Release);
        return Math.Clamp(level, 0f, 1f);
    }
}
