using Engine.Core;
using Engine.Threading;

namespace Engine.Compute;

/// <summary>Finds the compute device of a world. Main thread only.</summary>
public static class ComputeDevices
{
    /// <summary>
    /// The device registered on <paramref name="world"/> (the window's GL device once a window has started);
    /// when there is none, a <see cref="CpuComputeDevice"/> on the world's <see cref="WorkerPool"/> is
    /// registered and returned, so everything of one world shares one device.
    /// </summary>
    public static IComputeDevice Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var device = world.GetService<IComputeDevice>();
        if (device is null)
        {
            device = new CpuComputeDevice(WorkerPool.Of(world));
            world.SetService(device);
        }
        return device;
    }
}
