using Engine.Compute;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// A GLSL compute shader on the window's context, holding one kernel (named after the source's first C#
/// kernel). At each dispatch it sets every value set so far as the uniform of that name (names the shader
/// does not use are skipped), makes the source's start-of-dispatch copies with a buffer-to-buffer copy into
/// buffers of its own, binds each buffer to the storage block of its name, runs the groups inside a timer
/// query and makes the results visible to every later use (draws, reads, further dispatches). GL thread only.
/// </summary>
internal sealed unsafe class GlComputeProgram : ComputeProgram
{
    private const int TimerQueries = 4;

    private readonly GlComputeDevice _device;
    private readonly GL _gl;
    private readonly string[] _names;
    private readonly Dictionary<string, uint> _blocks;
    private readonly LocationCache _locations;
    private readonly DispatchCopy[] _copies;
    private readonly GlGpuBuffer?[] _copyBuffers;
    private readonly uint[] _queries = new uint[TimerQueries];
    private readonly bool[] _queryPending = new bool[TimerQueries];
    private int _nextQuery;

    public GlComputeProgram(GlComputeDevice device, ComputeProgramSource source)
    {
        _device = device;
        _gl = device.Gl;
        string kernel = source.CpuKernels.Count > 0 ? source.CpuKernels[0].Name : "main";
        _names = new[] { kernel };
        uint shader = GlShaderTools.Compile(_gl, ShaderType.ComputeShader, source.Glsl, $"compute program '{source.Name}'");
        Handle = GlShaderTools.Link(_gl, $"Compute program '{source.Name}'", null, shader);
        _blocks = GlShaderTools.BindStorageBlocks(_gl, Handle);
        _locations = new LocationCache(name => _gl.GetUniformLocation(Handle, name));
        _copies = source.DispatchCopies.ToArray();
        _copyBuffers = new GlGpuBuffer?[_copies.Length];
        for (int i = 0; i < TimerQueries; i++) _queries[i] = _gl.GenQuery();
    }

    /// <summary>The GL program object.</summary>
    public uint Handle { get; }

    public override IReadOnlyList<string> KernelNames => _names;

    protected override void AcceptBuffer(GpuBuffer buffer)
    {
        if (_device.IsLost) return;   // nothing runs any more; any buffer may be bound
        if (buffer is not GlGpuBuffer gl || !ReferenceEquals(gl.Device, _device))
            throw new ArgumentException("A GL compute program can only use buffers of its own GL device.", nameof(buffer));
    }

    protected override void Run(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        if (_device.IsLost) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        CollectTimings();
        _gl.UseProgram(Handle);
        foreach (var (name, value) in Ints)
        {
            int loc = Location(name);
            if (loc >= 0) _gl.Uniform1(loc, value);
        }
        foreach (var (name, value) in Floats)
        {
            int loc = Location(name);
            if (loc >= 0) _gl.Uniform1(loc, value);
        }
        foreach (var (name, value) in Vectors)
        {
            int loc = Location(name);
            if (loc >= 0) _gl.Uniform4(loc, value.X, value.Y, value.Z, value.W);
        }

        for (int c = 0; c < _copies.Length; c++) MakeCopy(kernel, c);
        foreach (var (name, buffer) in BoundBuffers(kernel))
        {
            if (_blocks.TryGetValue(name, out uint binding)) _gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, binding, ((GlGpuBuffer)buffer).Handle);
        }

        int q = _nextQuery;
        bool timed = !_queryPending[q];
        if (timed) _gl.BeginQuery(QueryTarget.TimeElapsed, _queries[q]);
        _gl.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);
        if (timed)
        {
            _gl.EndQuery(QueryTarget.TimeElapsed);
            _queryPending[q] = true;
            _nextQuery = (q + 1) % TimerQueries;
        }
        _gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
        _gl.UseProgram(0);
        _device.CallTimings.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    /// <summary>Copies the buffer bound under the copy's source name into this program's own buffer, bound under the copy name.</summary>
    private void MakeCopy(int kernel, int c)
    {
        if (GetBuffer(kernel, _copies[c].Source) is not GlGpuBuffer source) return;
        var copy = _copyBuffers[c];
        if (copy is null || copy.SizeInBytes < source.SizeInBytes || copy.Stride != source.Stride)
        {
            copy?.Release();
            copy = new GlGpuBuffer(_device, source.Count, source.Stride, GpuBufferKind.Structured);
            _copyBuffers[c] = copy;
        }
        _gl.BindBuffer(BufferTargetARB.CopyReadBuffer, source.Handle);
        _gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, copy.Handle);
        _gl.CopyBufferSubData(CopyBufferSubDataTarget.CopyReadBuffer, CopyBufferSubDataTarget.CopyWriteBuffer, 0, 0, (nuint)source.SizeInBytes);
        _gl.BindBuffer(BufferTargetARB.CopyReadBuffer, 0);
        _gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, 0);
        SetBuffer(kernel, _copies[c].Copy, copy);
    }

    /// <summary>Adds the results of finished timer queries to the device's timings, without waiting.</summary>
    private void CollectTimings()
    {
        for (int i = 0; i < TimerQueries; i++)
        {
            if (!_queryPending[i]) continue;
            _gl.GetQueryObject(_queries[i], QueryObjectParameterName.ResultAvailable, out int available);
            if (available == 0) continue;
            _gl.GetQueryObject(_queries[i], QueryObjectParameterName.Result, out ulong nanoseconds);
            _queryPending[i] = false;
            _device.Timings.Add(nanoseconds / 1e6);
        }
    }

    private int Location(string name) => _locations[name];
}
