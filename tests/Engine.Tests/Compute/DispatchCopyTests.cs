/*
 * Checks dispatch copies: a program source can name a buffer to be copied before a dispatch, and
 * the kernel reads that copy under a second name while it writes the buffer itself. The tests bind
 * "values" and leave "valuesAtStart" to the program. They also check that these copies stay out of
 * the transfer counts, and that clearing a binding lifts the block a released buffer puts on a
 * dispatch.
 */
using Engine.Compute;

namespace Engine.Tests.Compute;

public class DispatchCopyTests
{
    /// <summary>Each thread writes its right neighbour's value plus one: in place, values would run together.</summary>
    private sealed class ShiftKernel : CpuKernel
    {
        public override string Name => "Shift";

        public override (int X, int Y, int Z) ThreadGroupSize => (4, 1, 1);

        public override void Execute(CpuKernelContext context, (uint X, uint Y, uint Z) id)
        {
            var values = context.GetBuffer<int>("values");
            ReadOnlySpan<int> start = context.GetBuffer<int>("valuesAtStart");
            int i = (int)id.X;
            if (i >= values.Length) return;
            // The index wraps, so the last value takes the first one's starting value plus one.
            values[i] = start[(i + 1) % values.Length] + 1;
        }
    }

    [Fact]
    public void Each_dispatch_reads_the_buffer_as_it_stood_when_it_began_and_the_copy_is_no_transfer()
    {
        var device = new CpuComputeDevice();
        var program = device.CreateProgram(new ComputeProgramSource("shift", "", new CpuKernel[] { new ShiftKernel() }, new[] { new DispatchCopy("values", "valuesAtStart") }));
        var values = device.CreateBuffer(8, 4);
        values.SetData(new[] { 0, 10, 20, 30, 40, 50, 60, 70 });
        program.SetBuffer(0, "values", values);

        // Two groups of four cover the eight values. The first dispatch gives 11, 21, 31, 41, 51,
        // 61, 71, 1, and the second, reading a fresh copy of that, gives the numbers expected
        // below.
        program.Dispatch(0, 2, 1, 1);
        program.Dispatch(0, 2, 1, 1);

        var back = new int[8];
        values.GetData(back);
        Assert.Equal(new[] { 22, 32, 42, 52, 62, 72, 2, 12 }, back);
        // One SetData and one GetData of eight 4-byte integers, 32 bytes each way. The two copies
        // made for the dispatches add nothing.
        Assert.Equal((1L, 1L, 32L, 32L), (device.Transfers.Uploads, device.Transfers.ReadBacks, device.Transfers.BytesUploaded, device.Transfers.BytesReadBack));
        Assert.Equal((1, 1), (values.UploadCount, values.ReadBackCount));
        Assert.Equal(2, device.Timings.Measured);
    }

    [Fact]
    public void A_cleared_buffer_is_no_longer_bound_so_a_released_one_cannot_stop_the_dispatch()
    {
        var device = new CpuComputeDevice();
        var program = device.CreateProgram(new ComputeProgramSource("shift", "", new CpuKernel[] { new ShiftKernel() }, new[] { new DispatchCopy("values", "valuesAtStart") }));
        var values = device.CreateBuffer(4, 4);
        var spare = device.CreateBuffer(1, 4);
        program.SetBuffer(0, "values", values);
        // The kernel does not read "spare", yet a released buffer under that name still stops the
        // dispatch.
        program.SetBuffer(0, "spare", spare);
        spare.Release();
        Assert.Throws<InvalidOperationException>(() => program.Dispatch(0, 1, 1, 1));

        program.ClearBuffer(0, "spare");
        program.Dispatch(0, 1, 1, 1);
        Assert.Null(program.GetBuffer(0, "spare"));
    }
}
