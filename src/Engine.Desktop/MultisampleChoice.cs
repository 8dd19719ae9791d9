namespace Engine.Desktop;

/// <summary>
/// How many samples per pixel the 3D scene is drawn with, decided once the GL renderer is known. An
/// explicit request (0, 2 or 4) is honoured up to what the driver offers; without one, a software
/// rasteriser gets none (it pays for every sample on the CPU) and a hardware renderer gets four.
/// </summary>
internal readonly record struct MultisampleChoice(int Samples, string Reason)
{
    /// <summary>Samples used on a hardware renderer when nothing was asked for.</summary>
    public const int HardwareDefault = 4;

    private static readonly string[] SoftwareMarks =
    {
        "llvmpipe", "softpipe", "software", "swrast", "swiftshader", "lavapipe", "microsoft basic render", "gdi generic", "apple software",
    };

    /// <summary>Whether the GL renderer text names a software rasteriser.</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (var mark in SoftwareMarks)
        {
            if (renderer.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>
    /// Decides the sample count from the request (null for automatic), the renderer text and the driver's
    /// largest sample count (0 or 1 when multisampled targets are unsupported).
    /// </summary>
    public static MultisampleChoice Decide(int? requested, string renderer, int maxSamples)
    {
        string name = renderer.Length == 0 ? "an unnamed renderer" : $"'{renderer}'";
        if (requested is { } asked)
        {
            if (asked <= 1) return new MultisampleChoice(0, $"off, as asked ({name})");
            if (maxSamples < asked)
            {
                int fallback = maxSamples >= 2 ? maxSamples : 0;
                return new MultisampleChoice(fallback, $"{Describe(fallback)}: {asked}x was asked but {name} offers at most {Math.Max(maxSamples, 0)}");
            }
            return new MultisampleChoice(asked, $"{asked}x, as asked ({name})");
        }
        if (IsSoftwareRenderer(renderer)) return new MultisampleChoice(0, $"off: {name} is a software renderer");
        int samples = Math.Min(HardwareDefault, maxSamples);
        if (samples < 2) return new MultisampleChoice(0, $"off: {name} offers no multisampled targets");
        return new MultisampleChoice(samples, $"{samples}x on {name}");
    }

    private static string Describe(int samples) => samples == 0 ? "off" : $"{samples}x";
}
