/*
 * Exercises the compute interface on its CPU implementation, with small kernels written in C#. A
 * test creates buffers on a device, builds a program from kernels, looks up a kernel's index by
 * name, binds buffers to that index and sets program-wide values, then dispatches and reads the
 * buffer back. The kernels take their inputs by name from the context, so the names bound in a
 * test must match the strings used in Execute. Misuse such as wrong sizes, released or unbound
 * buffers and bad indices is expected to throw.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Compute;

namespace Engine.Tests.Compute;

public class ComputeBackendTests
{
    /// <summary>
    /// Twelve bytes of position and four of mass make 16 bytes without padding, which must equal
    /// the stride of 16 given to CreateBuffer.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Particle
    {
        public Vector3 Position;
        public float Mass;
    }

    /// <summary>Writes each thread's global index, offset by a program value, into "ids"; threads past "count" write nothing.</summary>
    private sealed class IndexKernel : CpuKernel
    {
        public override string Name => "Fill";

        public override (int X, int Y, int Z) ThreadGroupSize => (4, 2, 1);

        public override void Execute(CpuKernelContext context, (uint X, uint Y, uint Z) id)
        {
            int count = context.GetInt("count");
            // The row width of 8 assumes a dispatch two groups wide, 2 × 4 threads along x. Thread
            // (5, 1) then gets index 13; with another width, indices would collide or leave gaps.
            int index = (int)(id.Y * 8 + id.X);
            // Leaves the slot as it was, which lets the test tell skipped threads from those that
            // wrote.
            if (index >= count) return;
            var ids = context.GetBuffer<int>("ids");
            // Draws on a float and a vector value besides the integer count, so one result proves
            // that all three kinds arrive. Index 13 with offset 100 and W 1000 becomes 1113.
            ids[index] = index + (int)context.GetFloat("offset") + (int)context.GetVector("extra").W;
        }
    }

    private sealed class MoveKernel : CpuKernel
    {
        public override string Name => "Move";

        public override (int X, int Y, int Z) ThreadGroupSize => (64, 1, 1);

        public override void Execute(CpuKernelContext context, (uint X, uint Y, uint Z) id)
        {
            var particles = context.GetBuffer<Particle>("particles");
            // Dispatches come in whole groups of 64, so threads beyond the last record are normal:
            // 100 particles take 2 groups, and 28 of the 128 threads return here.
            if (id.X >= particles.Length) return;
            var step = context.GetVector("step");
            // Scaling by the mass gives particles with different masses different paths, so a
            // mix-up of indices would show in the positions.
            particles[(int)id.X].Position += new Vector3(step.X, step.Y, step.Z) * particles[(int)id.X].Mass;
        }
    }

    [Fact]
    public void Buffers_round_trip_records_and_check_their_shape()
    {
        var device = new CpuComputeDevice();
        var buffer = device.CreateBuffer(3, 16);
        Assert.Equal((3, 16, 48, GpuBufferKind.Structured), (buffer.Count, buffer.Stride, buffer.SizeInBytes, buffer.Kind));

        var data = new[] { new Particle { Position = new(1, 2, 3), Mass = 4 }, new Particle { Position = new(5, 6, 7), Mass = 8 } };
        buffer.SetData(data);
        var back = new Particle[3];
        buffer.GetData(back);
        Assert.Equal(data, back.Take(2));
        // Two records were written into a buffer of three, and the untouched third reads as zeros.
        Assert.Equal(default, back[2]);

        // The same bytes seen as floats: little-endian, fields in order.
        var floats = new float[12];
        buffer.GetData(floats);
        Assert.Equal(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 0, 0, 0, 0 }, floats);

        // Empty data is accepted and does nothing. Four particles are refused as 64 bytes against
        // 48, and three floats because 12 bytes do not fill a 16-byte record, although they would
        // fit.
        buffer.SetData(Array.Empty<Particle>());
        Assert.Throws<ArgumentException>(() => buffer.SetData(new Particle[4]));
        Assert.Throws<ArgumentException>(() => buffer.SetData(new float[3]));

        var args = device.CreateBuffer(1, 20, GpuBufferKind.IndirectArguments);
        args.SetData(new uint[] { 36, 30, 0, 0, 0 });
        var readArgs = new uint[5];
        args.GetData(readArgs);
        Assert.Equal(new uint[] { 36, 30, 0, 0, 0 }, readArgs);

        Assert.Throws<ArgumentOutOfRangeException>(() => device.CreateBuffer(0, 16));
        Assert.Throws<ArgumentOutOfRangeException>(() => device.CreateBuffer(1, 0));
    }

    [Fact]
    public void A_released_buffer_can_no_longer_be_used_or_dispatched()
    {
        var device = new CpuComputeDevice();
        var program = new CpuComputeProgram(new MoveKernel());
        var buffer = device.CreateBuffer(2, 16);
        int kernel = program.FindKernel("Move");
        program.SetBuffer(kernel, "particles", buffer);

        buffer.Release();
        // Releasing twice must be harmless.
        buffer.Release();
        Assert.True(buffer.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => buffer.SetData(new Particle[1]));
        Assert.Throws<ObjectDisposedException>(() => buffer.GetData(new Particle[1]));
        // The buffer is still bound from before its release, so the dispatch reports a bad
        // binding, while direct use of the buffer reports a disposed object.
        Assert.Throws<InvalidOperationException>(() => program.Dispatch(kernel, 1, 1, 1));
        Assert.Throws<ObjectDisposedException>(() => program.SetBuffer(kernel, "particles", buffer));
    }

    [Fact]
    public void A_dispatch_runs_every_thread_of_every_group_with_the_values_set()
    {
        var device = new CpuComputeDevice();
        var program = new CpuComputeProgram(new MoveKernel(), new IndexKernel());
        int fill = program.FindKernel("Fill");
        // Kernel indices follow the order of the constructor arguments, and names are matched with
        // regard to case.
        Assert.Equal(1, fill);
        Assert.True(program.HasKernel("Move"));
        Assert.False(program.HasKernel("fill"));
        Assert.Throws<ArgumentException>(() => program.FindKernel("CSMain"));

        var ids = device.CreateBuffer(16, 4);
        // Filled with −1, a value the kernel cannot produce here, so unwritten slots stand out.
        ids.SetData(Enumerable.Repeat(-1, 16).ToArray());
        program.SetBuffer(fill, "ids", ids);
        program.SetInt("count", 14);
        program.SetFloat("offset", 100);
        program.SetVector("extra", new Vector4(0, 0, 0, 1000));
        // Two groups of 4 × 2 along x and one along y cover indices 0 … 15 (id.y × 8 + id.x).
        program.Dispatch(fill, 2, 1, 1);

        var result = new int[16];
        ids.GetData(result);
        // Slots 0 to 13 hold 1100 to 1113. Slots 14 and 15 had threads too, but lie past the count
        // of 14.
        Assert.Equal(Enumerable.Range(0, 14).Select(i => i + 1100).Concat(new[] { -1, -1 }), result);
        Assert.Throws<ArgumentOutOfRangeException>(() => program.Dispatch(fill, 0, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => program.Dispatch(5, 1, 1, 1));
    }

    [Fact]
    public void Values_are_program_wide_and_buffers_per_kernel()
    {
        var device = new CpuComputeDevice();
        var program = new CpuComputeProgram(new MoveKernel(), new IndexKernel());
        var particles = device.CreateBuffer(100, 16);
        particles.SetData(Enumerable.Range(0, 100).Select(i => new Particle { Mass = i }).ToArray());
        int move = program.FindKernel("Move");
        program.SetBuffer(move, "particles", particles);
        // The same name on another kernel stays unbound, as bindings belong to one kernel index.
        Assert.Null(program.GetBuffer(program.FindKernel("Fill"), "particles"));

        // Unset values read as zero, as on a GPU; set values stay until changed.
        Assert.Equal(0, program.GetInt("never"));
        program.SetVector("step", new Vector4(1, 0, -1, 0));
        // The division rounds down, so 100 / 64 + 1 gives the 2 groups needed. The step is set
        // once and serves both dispatches, which moves particle i by 2 × i.
        program.Dispatch(move, 100 / 64 + 1, 1, 1);
        program.Dispatch(move, 100 / 64 + 1, 1, 1);

        var back = new Particle[100];
        particles.GetData(back);
        for (int i = 0; i < 100; i++) Assert.Equal(new Vector3(2 * i, 0, -2 * i), back[i].Position);

        // An unbound buffer is a clear error, not a silent read of nothing.
        var lonely = new CpuComputeProgram(new MoveKernel());
        Assert.Throws<InvalidOperationException>(() => lonely.Dispatch(0, 1, 1, 1));
    }

    [Fact]
    public void Programs_refuse_duplicate_kernels_and_foreign_buffers()
    {
        // Two kernels named "Move" would leave FindKernel without a single answer.
        Assert.Throws<ArgumentException>(() => new CpuComputeProgram(new MoveKernel(), new MoveKernel()));
        var program = new CpuComputeProgram(new MoveKernel());
        Assert.Throws<ArgumentException>(() => program.SetBuffer(0, "particles", new ForeignBuffer()));
    }

    /// <summary>
    /// A valid GpuBuffer that the CPU device did not create. Its overrides can stay empty, since
    /// the test needs just the type to be refused when it is bound.
    /// </summary>
    private sealed class ForeignBuffer : GpuBuffer
    {
        public ForeignBuffer()
            : base(1, 4, GpuBufferKind.Structured)
        {
        }

        protected override void WriteBytes(ReadOnlySpan<byte> bytes)
        {
        }

        protected override void ReadBytes(Span<byte> bytes)
        {
        }

        protected override void FreeStorage()
        {
        }
    }
}
