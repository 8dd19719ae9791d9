using Engine.Compute;
using Engine.Core;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The compute device on the window's own GL context: buffers are GL buffer objects, programs are GLSL
/// compute shaders. <see cref="Start"/> registers it as the world's compute service when the context has
/// compute shaders (GL 4.3); <see cref="Lose"/> puts the previous device back when the window closes, after
/// which this device's buffers and programs do nothing and new buffers live in main memory. GL thread only.
/// </summary>
internal sealed class GlComputeDevice : IComputeDevice
{
    private readonly IComputeDevice? _previous;
    private readonly World _world;
    private readonly CpuComputeDevice _fallback = new();

    private GlComputeDevice(World world, GL gl, GlCapabilities caps, IComputeDevice? previous)
    {
        _world = world;
        Gl = gl;
        Capabilities = caps;
        _previous = previous;
    }

    public GL Gl { get; }

    public GlCapabilities Capabilities { get; }

    public string Name => Capabilities.Name;

    public bool SupportsKernels => !IsLost;

    public TransferCounter Transfers { get; } = new();

    /// <summary>True once the window's context is gone.</summary>
    public bool IsLost { get; private set; }

    /// <summary>
    /// Checks the current context and, when it runs compute shaders, registers a GL device on
    /// <paramref name="world"/>; otherwise the world keeps its CPU device. Logs the outcome once.
    /// </summary>
    public static GlComputeDevice? Start(World world, GL? gl, string? loaderProblem)
    {
        if (gl is null)
        {
            world.Log.Warning($"GPU compute is not available ({loaderProblem}); compute kernels run on the CPU and instanced drawing is off.");
            return null;
        }
        var caps = GlCapabilities.Read(gl);
        if (!caps.SupportsCompute)
        {
            world.Log.Warning($"{caps.Name} ({caps.Renderer}) has no compute shaders (GL 4.3 is needed); compute kernels run on the CPU and instanced drawing is off.");
            return null;
        }
        var device = new GlComputeDevice(world, gl, caps, world.GetService<IComputeDevice>());
        world.SetService<IComputeDevice>(device);
        world.Log.Info($"GPU compute on {caps.Name} ({caps.Renderer}).");
        return device;
    }

    public GpuBuffer CreateBuffer(int count, int stride, GpuBufferKind kind = GpuBufferKind.Structured)
    {
        // A world that goes on after its window closed keeps working, on buffers in main memory.
        if (IsLost) return _fallback.CreateBuffer(count, stride, kind);
        return new GlGpuBuffer(this, count, stride, kind);
    }

    public ComputeProgram CreateProgram(ComputeProgramSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (IsLost) return _fallback.CreateProgram(source);
        return new GlComputeProgram(this, source);
    }

    /// <summary>The kernel times measured with GL timer queries, in milliseconds.</summary>
    public KernelTimings Timings { get; } = new();

    /// <summary>Wall-clock time of the dispatch calls (uniforms, copies, bindings, dispatch and barrier).</summary>
    public KernelTimings CallTimings { get; } = new();

    /// <summary>Marks the device lost and gives the world its previous compute device back.</summary>
    public void Lose()
    {
        if (IsLost) return;
        IsLost = true;
        if (ReferenceEquals(_world.GetService<IComputeDevice>(), this))
        {
            _world.SetService(_previous ?? new CpuComputeDevice());
        }
    }
}
