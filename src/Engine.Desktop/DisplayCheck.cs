namespace Engine.Desktop;

/// <summary>Whether a window can be opened at all, asked before the window system is touched.</summary>
public static class DisplayCheck
{
    /// <summary>The one-line advice given when there is no display.</summary>
    public const string NoDisplayMessage =
        "no display found (DISPLAY and WAYLAND_DISPLAY are unset): run with --headless, or start it under a virtual display, for example: xvfb-run -a dotnet run --project src/App";

    /// <summary>
    /// False on Linux and other X11/Wayland systems when neither DISPLAY nor WAYLAND_DISPLAY is set;
    /// Windows and macOS always have a display.
    /// </summary>
    public static bool HasDisplay(Func<string, string?>? environment = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
