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

    /// <summary>
    /// The fundamental frequency in hertz between two times, by autocorrelation: the lag between
    /// <paramref name="minHz"/> and <paramref name="maxHz"/> at which the sound best matches itself, refined
    /// between samples. Unlike zero crossings it copes with overtones.
    /// </summary>
    public static double FundamentalFrequency(float[] samples, int sampleRate, double from, double to, double minHz, double maxHz)
    {
        int start = Math.Max(0, (int)(from * sampleRate));
        int end = Math.Min(samples.Length, (int)(to * sampleRate));
        int minLag = Math.Max(1, (int)Math.Floor(sampleRate / maxHz));
        int maxLag = (int)Math.Ceiling(sampleRate / minHz);
        if (end - start <= maxLag + 2) return 0;
        double Corr(int lag)
        {
            double sum = 0, ea = 0, eb = 0;
            for (int i = start; i + lag < end; i++)
            {
                sum += samples[i] * (double)samples[i + lag];
                ea += samples[i] * (double)samples[i];
                eb += samples[i + lag] * (double)samples[i + lag];
            }
            return ea > 0 && eb > 0 ? sum / Math.Sqrt(ea * eb) : 0;
        }
        int best = minLag;
        double bestValue = double.NegativeInfinity;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double c = Corr(lag);
            if (c > bestValue)
            {
                bestValue = c;
                best = lag;
            }
        }
        double a = Corr(best - 1), b = bestValue, c2 = Corr(best + 1);
        double denom = a - 2 * b + c2;
        double shift = denom != 0 ? 0.5 * (a - c2) / denom : 0;
        return sampleRate / (best + shift);
    }
}
