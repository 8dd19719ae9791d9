namespace TestSupport;

/// <summary>Measurements of rendered sound for tests.</summary>
public static class SignalMeasure
{
    /// <summary>
    /// The frequency in hertz of the tone between <paramref name="from"/> and <paramref name="to"/> seconds,
    /// from its rising zero crossings (interpolated between samples): crossings − 1 periods over the time
    /// between the first and the last.
    /// </summary>
    public static double Frequency(float[] samples, int sampleRate, double from, double to)
    {
        int start = Math.Max(1, (int)(from * sampleRate));
        int end = Math.Min(samples.Length, (int)(to * sampleRate));
        double first = double.NaN, last = double.NaN;
        int crossings = 0;
        for (int i = start; i < end; i++)
        {
            float a = samples[i - 1], b = samples[i];
            if (a < 0f && b >= 0f)
            {
                double at = i - 1 + a / (double)(a - b);
                if (crossings == 0) first = at;
                last = at;
                crossings++;
            }
        }
        if (crossings < 2) return 0;
        return (crossings - 1) * (double)sampleRate / (last - first);
    }

    /// <summary>Root-mean-square level of the samples between two times in seconds.</summary>
    public static double Rms(float[] samples, int sampleRate, double from, double to)
    {
        int start = Math.Max(0, (int)(from * sampleRate));
        int end = Math.Min(samples.Length, (int)(to * sampleRate));
        if (end <= start) return 0;
        double sum = 0;
        for (int i = start; i < end; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / (end - start));
    }
}
