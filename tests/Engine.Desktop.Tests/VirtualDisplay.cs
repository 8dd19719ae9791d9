using System.Diagnostics;

namespace Engine.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY or WAYLAND_DISPLAY when set, otherwise an Xvfb
/// server started once for the test run (and stopped when the process exits). When neither is possible
/// <see cref="Unavailable"/> says why, and window tests skip with that reason.
/// </summary>
internal static class VirtualDisplay
{
    private static readonly Lazy<string?> Problem = new(Start);
    private static Process? _server;
    private static IntPtr _keeper;

    /// <summary>Null when a display is ready; otherwise the reason there is none.</summary>
    public static string? Unavailable => Problem.Value;

    private static string? Start()
    {
        if (DisplayCheck.HasDisplay()) return null;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null) return "no display is set and Xvfb is not installed (apt-get install xvfb)";
        for (int n = 90; n < 110; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            // -terminate: the server ends when its last client goes, so the connection held below ends it
            // even when the test process is killed rather than shut down.
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp -terminate")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var p = Process.Start(psi);
            if (p is null) continue;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue;
            _server = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            // The window system reads the native environment, which .NET's copy does not update.
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            SetNativeEnvironment("DISPLAY", $":{n}", 1);
            _keeper = XOpenDisplay($":{n}");
            return null;
        }
        return "Xvfb could not be started on displays :90 to :109";
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    private static void Stop()
    {
        try
        {
            if (_server is { HasExited: false }) _server.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }
}

/// <summary>A test that needs a window; skipped, with the reason, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason) Skip = "needs a display: " + reason;
    }
}
