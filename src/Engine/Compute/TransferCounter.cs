namespace Engine.Compute;

/// <summary>
/// Counts the data a compute back end moves between main memory and the device: every
/// <see cref="GpuBuffer.SetData{T}(ReadOnlySpan{T})"/> is an upload, every
/// <see cref="GpuBuffer.GetData{T}(Span{T})"/> a read-back. Copies the device makes inside its own memory
/// (buffer to buffer) are not counted. Main thread only.
/// </summary>
public sealed class TransferCounter
{
    /// <summary>Number of uploads since creation.</summary>
    public long Uploads { get; private set; }

    /// <summary>Number of read-backs since creation.</summary>
    public long ReadBacks { get; private set; }

    /// <summary>Bytes uploaded since creation.</summary>
    public long BytesUploaded { get; private set; }

    /// <summary>Bytes read back since creation.</summary>
    public long BytesReadBack { get; private set; }

    internal void CountUpload(int bytes)
    {
        Uploads++;
        BytesUploaded += bytes;
    }

    internal void CountReadBack(int bytes)
    {
        ReadBacks++;
        BytesReadBack += bytes;
    }
}
