using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window system is touched (opening a window
/// on a display that is not there would crash the process rather than fail).
/// </summary>
public static class DisplayCheck
{
    private const string Advice = "run with --headless, or start it under a virtual display, for example: xvfb-run -a dotnet run --project src/App";

    /// <summary>The one-line advice given when there is no display.</summary>
    public const string NoDisplayMessage = "no display found (DISPLAY and WAYLAND_DISPLAY are unset): " + Advice;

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

    /// <summary>
    /// Null when a window can be opened; otherwise a one-line reason with advice. On X11 systems the
    /// display is actually connected to (and released again).
    /// </summary>
    public static string? WhyNoWindow()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!HasDisplay()) return NoDisplayMessage;
        string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return name.Length > 0
                    ? $"cannot open the display '{name}': " + Advice
                    : "no X11 display (DISPLAY is unset; the window needs X11 or XWayland): " + Advice;
            }
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is missing: " + Advice;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
