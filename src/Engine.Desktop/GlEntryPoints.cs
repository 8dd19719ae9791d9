using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The OpenGL functions of the window's current context, resolved through the platform's GL loader
/// (GLX on Linux, WGL on Windows, the system framework on macOS). Call after the window exists, on the
/// thread that owns its context.
/// </summary>
internal static unsafe class GlEntryPoints
{
    private static GL? _gl;

    /// <summary>The bindings for the current context, loaded on first use; null when no loader answers.</summary>
    public static GL? TryGet()
    {
        if (_gl is not null) return _gl;
        var resolve = Resolver();
        if (resolve is null) return null;
        _gl = GL.GetApi(resolve);
        return _gl;
    }

    /// <summary>The context's renderer text (GL_RENDERER), or an empty text when it cannot be read.</summary>
    public static string RendererName(GL gl)
    {
        byte* text = gl.GetString(StringName.Renderer);
        return text is null ? string.Empty : Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
    }

    private static Func<string, nint>? Resolver()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var lib) && !NativeLibrary.TryLoad("libGL.so", out lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var getProc)) return null;
            var glx = (delegate* unmanaged<byte*, nint>)getProc;
            return name =>
            {
                nint ascii = Marshal.StringToHGlobalAnsi(name);
                try
                {
                    return glx((byte*)ascii);
                }
                finally
                {
                    Marshal.FreeHGlobal(ascii);
                }
            };
        }
        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var getProc)) return null;
            var wgl = (delegate* unmanaged<byte*, nint>)getProc;
            return name =>
            {
                // Core 1.1 functions come from the library itself, the rest from the driver.
                if (NativeLibrary.TryGetExport(lib, name, out var direct)) return direct;
                nint ascii = Marshal.StringToHGlobalAnsi(name);
                try
                {
                    return wgl((byte*)ascii);
                }
                finally
                {
                    Marshal.FreeHGlobal(ascii);
                }
            };
        }
        if (OperatingSystem.IsMacOS())
        {
            if (!NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var lib)) return null;
            return name => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;
        }
        return null;
    }
}
