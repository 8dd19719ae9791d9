using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>What the window's GL context offers the compute device and the instanced drawing.</summary>
internal readonly record struct GlCapabilities(int Major, int Minor, string Renderer, bool ComputeShaders)
{
    /// <summary>Storage buffers, compute shaders and indexed indirect draws all come with GL 4.3.</summary>
    public bool SupportsCompute => ComputeShaders && (Major > 4 || (Major == 4 && Minor >= 3));

    /// <summary>Short name for logs, such as "OpenGL 4.5".</summary>
    public string Name => $"OpenGL {Major}.{Minor}";

    /// <summary>Reads the version and the renderer of the current context.</summary>
    public static GlCapabilities Read(GL gl)
    {
        gl.GetInteger(GetPName.MajorVersion, out int major);
        gl.GetInteger(GetPName.MinorVersion, out int minor);
        string renderer = gl.GetStringS(StringName.Renderer) ?? "";
        bool compute = major > 4 || (major == 4 && minor >= 3) || gl.IsExtensionPresent("GL_ARB_compute_shader");
        return new GlCapabilities(major, minor, renderer, compute);
    }
}
