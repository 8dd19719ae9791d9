using System.Runtime.InteropServices;

namespace Engine.Compute;

/// <summary>A <see cref="GpuBuffer"/> of the CPU back end: a zero-filled byte array that kernels view as records.</summary>
public sealed class CpuGpuBuffer : GpuBuffer
{
    private byte[]? _storage;

    internal CpuGpuBuffer(int count, int stride, GpuBufferKind kind, TransferCounter? transfers = null)
        : base(count, stride, kind, transfers)
    {
        _storage = new byte[count * stride];
    }

    /// <summary>
    /// The whole buffer seen as records of <typeparamref name="T"/>, whose size must equal the stride.
    /// Valid until the buffer is released.
    /// </summary>
    public Span<T> AsSpan<T>() where T : unmanaged
    {
        ThrowIfReleased();
        if (SizeOf<T>() != Stride)
            throw new ArgumentException($"{typeof(T).Name} is {SizeOf<T>()} bytes; the buffer's stride is {Stride}.");
        return MemoryMarshal.Cast<byte, T>(_storage.AsSpan());
    }

    /// <summary>Copies the first <paramref name="byteCount"/> bytes into <paramref name="destination"/>, inside device memory (no transfer).</summary>
    internal void CopyTo(CpuGpuBuffer destination, int byteCount)
    {
        ThrowIfReleased();
        destination.ThrowIfReleased();
        _storage.AsSpan(0, byteCount).CopyTo(destination._storage);
    }

    protected override void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(_storage);

    protected override void ReadBytes(Span<byte> bytes) => _storage.AsSpan(0, bytes.Length).CopyTo(bytes);

    protected override void FreeStorage() => _storage = null;
}
