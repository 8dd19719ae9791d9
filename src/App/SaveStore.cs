using Engine.Logging;
using Engine.Storage;

namespace App;

/// <summary>Opens the persistent store of a run.</summary>
internal static class SaveStore
{
    /// <summary>Opens (creating if needed) the SQLite save at <paramref name="path"/>.</summary>
    /// <exception cref="StoreUnavailableException">The file cannot be created or written.</exception>
    public static SqliteStore Open(string path, EngineLog log) => SqliteStore.Open(path, log);
}
