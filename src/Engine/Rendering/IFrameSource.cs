namespace Engine.Rendering;

/// <summary>
/// Gives the pixels of the frame just drawn. The desktop back end implements it over the window's back
/// buffer; called at the end of the frame, on the main thread.
/// </summary>
public interface IFrameSource
{
    /// <summary>Reads the current frame as RGBA8 rows from the top; false when no picture exists.</summary>
    bool TryReadFrame(out int width, out int height, out byte[] rgba);
}
