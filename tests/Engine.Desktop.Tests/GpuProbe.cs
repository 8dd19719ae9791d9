using Raylib_cs;

namespace Engine.Desktop.Tests;

/// <summary>
/// Whether this machine can make a window whose GL context runs compute shaders (GL 4.3): a small window is
/// opened once, its context read and closed. Null when it can; otherwise the reason.
/// </summary>
internal static class GpuProbe
{
    private static readonly Lazy<string?> Problem = new(Probe);

    public static string? Unavailable => Problem.Value;

    private static string? Probe()
    {
        if (VirtualDisplay.Unavailable is { } noDisplay) return "needs a display: " + noDisplay;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "gl probe");
        try
        {
            if (!Raylib.IsWindowReady()) return "no window could be opened";
            var gl = GlLoader.TryLoad(out var reason);
            if (gl is null) return reason;
            var caps = GlCapabilities.Read(gl);
            return caps.SupportsCompute ? null : $"the window's context is {caps.Name} ({caps.Renderer}), without compute shaders (GL 4.3)";
        }
        finally
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(0);
        }
    }
}

/// <summary>A test that needs a window with a GL 4.3 context; skipped, with the reason, where none can be made.</summary>
public sealed class GpuWindowFactAttribute : FactAttribute
{
    public GpuWindowFactAttribute()
    {
        if (GpuProbe.Unavailable is { } reason) Skip = "needs GL 4.3 compute: " + reason;
    }
}
