using Engine.Compute;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// A GPU buffer of the window's GL context: one buffer object, bound as a shader storage block by the
/// compute programs and the instanced draws, or as the indirect-draw argument source. Uploads and
/// read-backs go through the copy targets, leaving the bindings of the window library alone. Once the
/// device is lost (the window closed) every operation does nothing. GL thread only.
/// </summary>
internal sealed unsafe class GlGpuBuffer : GpuBuffer
{
    private readonly GlComputeDevice _device;

    public GlGpuBuffer(GlComputeDevice device, int count, int stride, GpuBufferKind kind)
        : base(count, stride, kind, device.Transfers)
    {
        _device = device;
        var gl = device.Gl;
        Handle = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, Handle);
        var zeros = new byte[SizeInBytes];
        fixed (byte* p = zeros) gl.BufferData(BufferTargetARB.CopyWriteBuffer, (nuint)SizeInBytes, p, BufferUsageARB.DynamicDraw);
        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, 0);
    }

    /// <summary>The GL buffer object's name.</summary>
    public uint Handle { get; }

    /// <summary>True while the buffer can be used on the current context.</summary>
    public bool Usable => !IsReleased && !_device.IsLost;

    /// <summary>The device that made this buffer.</summary>
    public GlComputeDevice Device => _device;

    protected override void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        if (_device.IsLost) return;
        var gl = _device.Gl;
        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, Handle);
        fixed (byte* p = bytes) gl.BufferSubData(BufferTargetARB.CopyWriteBuffer, 0, (nuint)bytes.Length, p);
        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, 0);
    }

    protected override void ReadBytes(Span<byte> bytes)
    {
        if (_device.IsLost) return;
        var gl = _device.Gl;
        // Results of kernels must be visible to the read.
        gl.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit);
        gl.BindBuffer(BufferTargetARB.CopyReadBuffer, Handle);
        fixed (byte* p = bytes) gl.GetBufferSubData(BufferTargetARB.CopyReadBuffer, 0, (nuint)bytes.Length, p);
        gl.BindBuffer(BufferTargetARB.CopyReadBuffer, 0);
    }

    protected override void FreeStorage()
    {
        if (!_device.IsLost) _device.Gl.DeleteBuffer(Handle);
    }
}
