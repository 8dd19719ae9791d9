namespace Engine.Storage;

/// <summary>
/// The save file cannot be opened or written (a folder that cannot be created or written to, a file
/// held by another program, a save from a newer version). Thrown only by <see cref="SqliteStore.Open"/>, so that the
/// application can stop before play starts; the message names the path and the cause.
/// </summary>
public class StoreUnavailableException : Exception
{
    /// <summary>The error for the save file at <paramref name="path"/>; <paramref name="message"/> names the path and the cause.</summary>
    public StoreUnavailableException(string path, string message, Exception? inner = null)
        : base(message, inner)
    {
        FilePath = path;
    }

    /// <summary>The save file that could not be used.</summary>
    public string FilePath { get; }
}
