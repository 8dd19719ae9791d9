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
        // -displayfd: the server picks a free display itself (clearing lock files that dead servers left)
        // and writes its number to our pipe once it accepts connections. -terminate: it ends when its
        // last client goes, so the connection held below ends it even when this process is killed.
        var psi = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1600x1600x24 -nolisten tcp -terminate")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        Process? p;
        try
        {
            p = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "Xvfb could not be started: " + e.Message;
        }
        if (p is null) return "Xvfb could not be started";
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int n))
        {
            Stop(p);
            return "Xvfb started but reported no display number";
        }
        _server = p;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(_server);
        // The window system reads the native environment, which .NET's copy does not update.
        Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
        SetNativeEnvironment("DISPLAY", $":{n}", 1);
        _keeper = XOpenDisplay($":{n}");
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Asks the server to end (SIGTERM), so that it removes its lock file and socket.</summary>
    private static void Stop(Process? server)
    {
        try
        {
            if (server is { HasExited: false }) SendSignal(server.Id, 15);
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
