namespace Engine.Storage;

/// <summary>
/// The save file was written by a newer version of the program (its schema version is above
/// <see cref="SqliteStore.SchemaVersion"/>). Thrown by <see cref="SqliteStore.Open"/> before anything is
/// written, so the file is left exactly as it was; the application should refuse to start.
/// </summary>
public sealed class NewerSaveException : StoreUnavailableException
{
    /// <summary>The error for the file at <paramref name="path"/> whose schema version is <paramref name="fileVersion"/>.</summary>
    public NewerSaveException(string path, long fileVersion)
        : base(path, $"{Path.GetFileName(path)} was written by a newer version (schema {fileVersion}; this version reads {SqliteStore.SchemaVersion}); it is left untouched")
    {
        FileVersion = fileVersion;
    }

    /// <summary>Schema version found in the file.</summary>
    public long FileVersion { get; }
}
