using System.Reflection;
using Engine.Compute;
using Engine.Core;

namespace FishFlock;

/// <summary>
/// The schools' GPU programs, loaded by name from the game's shader files: the flocking program (kernel
/// "CSMain", with its C# twin <see cref="FlockKernel"/> for the CPU back end) and the vertex shader of
/// instanced fish. One flocking program per world and device is built on first use and shared by every
/// school. Main thread only.
/// </summary>
public static class FlockShaders
{
    /// <summary>Name of the flocking compute program's file.</summary>
    public const string FlockProgramFile = "FishFlock.comp";

    /// <summary>Name of the instanced fish vertex shader's file.</summary>
    public const string InstancedVertexFile = "FishInstanced.vert";

    /// <summary>
    /// The per-instance inputs of the instanced fish shader, each read from a fish record (40 bytes): its
    /// name, its byte offset within the record and its number of floats.
    /// </summary>
    public static readonly (string Attribute, int Offset, int Components)[] InstancedInputs =
    {
        ("instancePosition", 0, 3),
        ("instanceHeading", 12, 3),
        ("instanceScale", 36, 1),
    };

    /// <summary>The source of a shader file of the game, by file name.</summary>
    public static string Load(string fileName)
    {
        var assembly = typeof(FlockShaders).Assembly;
        using var stream = assembly.GetManifestResourceStream("shaders/" + fileName)
            ?? throw new FileNotFoundException($"The game has no shader file '{fileName}'.", fileName);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The flocking program's source for any compute back end.</summary>
    public static ComputeProgramSource FlockProgramSource() => new(
        "FishFlock",
        Load(FlockProgramFile),
        new CpuKernel[] { new FlockKernel() },
        new[] { new DispatchCopy("fishBuffer", FlockKernel.StartCopyName) });

    /// <summary>
    /// The flocking program of <paramref name="world"/>'s compute device (the CPU device when none is
    /// registered), built once; null when the device runs no kernels.
    /// </summary>
    public static ComputeProgram? FlockProgram(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var device = ComputeDevices.Of(world);
        if (!device.SupportsKernels) return null;
        var cache = world.GetService<ProgramCache>();
        if (cache is null || !ReferenceEquals(cache.Device, device))
        {
            cache = new ProgramCache(device, device.CreateProgram(FlockProgramSource()));
            world.SetService(cache);
        }
        return cache.Program;
    }

    private sealed record ProgramCache(IComputeDevice Device, ComputeProgram Program);
}
