namespace Engine.Desktop.Audio;

/// <summary>
/// Whether the machine has somewhere to send sound, asked before any audio library is touched (so a
/// machine without sound gets one line of information rather than the libraries' own complaints).
/// </summary>
public static class AudioDeviceCheck
{
    /// <summary>
    /// On Linux: a sound server's socket (PulseAudio, or PipeWire, either one named by PULSE_SERVER or found
    /// in XDG_RUNTIME_DIR) or an ALSA playback device under /dev/snd. Windows and macOS are taken to have one,
    /// which opening the device then confirms.
    /// </summary>
    public static bool HasDevice(Func<string, string?>? environment = null, Func<string, bool>? exists = null, Func<string, IEnumerable<string>>? list = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        environment ??= Environment.GetEnvironmentVariable;
        exists ??= p => File.Exists(p) || Directory.Exists(p);
        list ??= ListDirectory;
        if (!string.IsNullOrWhiteSpace(environment("PULSE_SERVER"))) return true;
        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        // ALSA names playback devices pcmC<card>D<device>p.
        return list("/dev/snd").Any(p => Path.GetFileName(p) is { } n && n.StartsWith("pcmC", StringComparison.Ordinal) && n.EndsWith('p'));
    }

    private static IEnumerable<string> ListDirectory(string path)
    {
        try
        {
            return Directory.Exists(path) ? Directory.GetFiles(path) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }
}
