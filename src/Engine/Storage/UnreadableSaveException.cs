namespace Engine.Storage;

/// <summary>The file is not a save this store can read; the message says why. Caught inside <see cref="SqliteStore.Open"/>, which keeps the file aside.</summary>
internal sealed class UnreadableSaveException(string reason) : Exception(reason);
