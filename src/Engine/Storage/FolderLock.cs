namespace Engine.Storage;

/// <summary>
/// An exclusive lock on a folder for the life of a process: a lock file inside it held open with no
/// sharing, which the operating system releases when the process ends, however it ends (a kill
/// included). Take it before anything in the folder is read or changed; dispose it last.
/// </summary>
public sealed class FolderLock : IDisposable
{
    // "Would block" on Linux (EAGAIN/EWOULDBLOCK) and macOS, sharing and lock violations on Windows.
    private static readonly int[] HeldErrors = { 11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021) };

    private readonly FileStream _file;

    private FolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The locked folder.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> through the file <paramref name="lockFileName"/> in it
    /// (created when missing, with the process id inside for people who look). Returns null when another
    /// process (or another holder in this one) has it; throws the usual I/O exceptions when the file cannot
    /// be made at all.
    /// </summary>
    public static FolderLock? TryAcquire(string folder, string lockFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(lockFileName);
        string path = Path.Combine(folder, lockFileName);
        FileStream file;
        try
        {
            // Unbuffered: a write that fails (a full disk) leaves nothing behind to fail again at close.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (HeldErrors.Contains(e.HResult) || (File.Exists(path) && e.GetType() == typeof(IOException)))
        {
            return null;
        }
        try
        {
            file.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            file.Write(text);
        }
        catch (IOException)
        {
            // The id is only a hint; the lock holds without it (a full disk, for one).
        }
        return new FolderLock(folder, file);
    }

    /// <summary>Releases the lock; the lock file stays.</summary>
    public void Dispose()
    {
        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
            // Closing releases the lock whatever the last write did.
        }
    }
}
