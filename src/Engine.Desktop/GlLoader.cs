using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// Reaches the GL functions of the window's current context through the platform's own GL loader
/// (glXGetProcAddressARB of libGL on Linux, wglGetProcAddress with opengl32 for the GL 1.1 core on
/// Windows). Call on the thread whose context is current, after the window has opened.
/// </summary>
internal static class GlLoader
{
    /// <summary>The GL API of the current context, or null (with the reason) when the platform has no loader we know.</summary>
    public static GL? TryLoad(out string? reason)
    {
        reason = null;
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return GL.GetApi(Glx);
            if (OperatingSystem.IsWindows()) return GL.GetApi(Wgl);
            reason = "no GL loader is known for this platform";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the platform's GL library could not be loaded: " + e.Message;
            return null;
        }
    }

    private static nint Glx(string name) => glXGetProcAddressARB(name);

    private static nint Wgl(string name)
    {
        nint p = wglGetProcAddress(name);
        // wglGetProcAddress answers 0, 1, 2, 3 or −1 for functions of GL 1.1, which opengl32 exports itself.
        if (p is 0 or 1 or 2 or 3 or -1)
        {
            nint lib = NativeLibrary.Load("opengl32.dll");
            p = NativeLibrary.TryGetExport(lib, name, out var export) ? export : 0;
        }
        return p;
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("opengl32.dll", EntryPoint = "wglGetProcAddress")]
    private static extern nint wglGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);
}
