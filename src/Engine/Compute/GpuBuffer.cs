using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Compute;

/// <summary>
/// A block of device memory holding <see cref="Count"/> records of <see cref="Stride"/> bytes each.
/// Filled from and read back into arrays of unmanaged records whose bytes are a whole number of
/// elements; the layout of a record is its in-memory (little-endian, packed as declared) layout.
/// Created by an <see cref="IComputeDevice"/>, released explicitly with <see cref="Release"/>.
/// Main thread only, like every device call.
/// </summary>
public abstract class GpuBuffer : IDisposable
{
    /// <summary>Checks the shape; back ends allocate their storage after this.</summary>
    protected GpuBuffer(int count, int stride, GpuBufferKind kind, TransferCounter? transfers = null)
    {
        // Zero-sized buffers cannot be created on common GPU APIs; the CPU back end refuses them too
        // so that both behave the same.
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "A GPU buffer needs at least one element.");
        if (stride < 1) throw new ArgumentOutOfRangeException(nameof(stride), stride, "A GPU buffer needs a positive stride.");
        if ((long)count * stride > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(count), "The buffer would be larger than 2 GiB.");
        Count = count;
        Stride = stride;
        Kind = kind;
        _transfers = transfers;
    }

    private readonly TransferCounter? _transfers;

    /// <summary>Calls of <see cref="SetData{T}(ReadOnlySpan{T})"/> that wrote at least one element.</summary>
    public int UploadCount { get; private set; }

    /// <summary>Calls of <see cref="GetData{T}(Span{T})"/> that read at least one element.</summary>
    public int ReadBackCount { get; private set; }

    /// <summary>Number of elements.</summary>
    public int Count { get; }

    /// <summary>Bytes per element.</summary>
    public int Stride { get; }

    /// <summary>Size in bytes (<see cref="Count"/> × <see cref="Stride"/>).</summary>
    public int SizeInBytes => Count * Stride;

    public GpuBufferKind Kind { get; }

    /// <summary>True once <see cref="Release"/> has run; the buffer can then no longer be used or bound.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// Writes <paramref name="data"/> from element 0 on. Its size in bytes must be a whole number of
    /// elements and at most <see cref="SizeInBytes"/>; an empty span writes nothing. The rest of the
    /// buffer keeps its contents.
    /// </summary>
    public void SetData<T>(ReadOnlySpan<T> data) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data);
        CheckRange(bytes.Length);
        if (bytes.Length == 0) return;
        WriteBytes(bytes);
        UploadCount++;
        _transfers?.CountUpload(bytes.Length);
    }

    /// <summary>Writes a whole array; see <see cref="SetData{T}(ReadOnlySpan{T})"/>.</summary>
    public void SetData<T>(T[] data) where T : unmanaged => SetData<T>(new ReadOnlySpan<T>(data));

    /// <summary>
    /// Reads the buffer from element 0 on into <paramref name="destination"/>, a whole number of
    /// elements and at most <see cref="SizeInBytes"/>. Waits for pending device work on the buffer.
    /// </summary>
    public void GetData<T>(Span<T> destination) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(destination);
        CheckRange(bytes.Length);
        if (bytes.Length == 0) return;
        ReadBytes(bytes);
        ReadBackCount++;
        _transfers?.CountReadBack(bytes.Length);
    }

    /// <summary>Reads into a whole array; see <see cref="GetData{T}(Span{T})"/>.</summary>
    public void GetData<T>(T[] destination) where T : unmanaged => GetData<T>(new Span<T>(destination));

    /// <summary>Frees the device memory. Further calls do nothing.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        FreeStorage();
    }

    public void Dispose() => Release();

    /// <summary>Throws when the buffer has been released.</summary>
    public void ThrowIfReleased()
    {
        if (IsReleased) throw new ObjectDisposedException(GetType().Name, "The GPU buffer has been released.");
    }

    /// <summary>Size in bytes of one <typeparamref name="T"/>, for checking records against a stride.</summary>
    public static int SizeOf<T>() where T : unmanaged => Unsafe.SizeOf<T>();

    /// <summary>Copies <paramref name="bytes"/> (already checked) to the start of the storage.</summary>
    protected abstract void WriteBytes(ReadOnlySpan<byte> bytes);

    /// <summary>Copies the start of the storage into <paramref name="bytes"/> (already checked).</summary>
    protected abstract void ReadBytes(Span<byte> bytes);

    /// <summary>Frees the back end's storage; called once.</summary>
    protected abstract void FreeStorage();

    private void CheckRange(int byteLength)
    {
        ThrowIfReleased();
        if (byteLength % Stride != 0)
            throw new ArgumentException($"{byteLength} bytes are not a whole number of {Stride}-byte elements.");
        if (byteLength > SizeInBytes)
            throw new ArgumentException($"{byteLength} bytes do not fit a buffer of {Count} × {Stride} bytes.");
    }
}
