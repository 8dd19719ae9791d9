using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>Words for why the save cannot be used, for the user and the log.</summary>
internal static class StoreFailure
{
    /// <summary>Below this much free space a failed write or create is taken as a full disk, in bytes.</summary>
    internal const long FullDiskBytes = 256 * 1024;

    // SQLite result codes.
    private const int Busy = 5, Locked = 6, ReadOnly = 8, IoError = 10, Full = 13, CantOpen = 14;

    // Error numbers for "no space left": ENOSPC on Linux and macOS; disk full and handle-disk-full on Windows.
    private static readonly int[] NoSpaceErrors = { 28, unchecked((int)0x80070070), unchecked((int)0x80070027) };

    /// <summary>Why <paramref name="ex"/> happened, as a short clause; <paramref name="folder"/> is where the file lives.</summary>
    public static string Describe(Exception ex, string? folder) => ex switch
    {
        SqliteException s => Describe(s.SqliteErrorCode, s.Message, FreeBytes(folder)),
        IOException io when NoSpaceErrors.Contains(io.HResult) || FreeBytes(folder) < FullDiskBytes => "the disk is full",
        _ => ex.Message.ReplaceLineEndings(" ").Trim(),
    };

    /// <summary>Why a statement ended with SQLite result <paramref name="code"/>; <paramref name="folder"/> is where the file lives.</summary>
    public static string Describe(int code, string? message, string? folder) => Describe(code, message, FreeBytes(folder));

    /// <summary>
    /// The clause for SQLite result <paramref name="code"/> with its <paramref name="message"/>, given
    /// <paramref name="freeBytes"/> free on the file's disk (null when unknown). SQLite reports a disk
    /// that fills while a file is created as an I/O error; the free space tells the two apart.
    /// </summary>
    internal static string Describe(int code, string? message, long? freeBytes) => (code & 0xFF) switch
    {
        Full => "the disk is full",
        IoError or CantOpen when freeBytes < FullDiskBytes => "the disk is full",
        Busy or Locked => "it is locked by another program",
        ReadOnly => "it is read-only",
        CantOpen => "the file cannot be created or opened",
        _ => (message ?? $"SQLite error {code}").ReplaceLineEndings(" ").Trim(),
    };

    private static long? FreeBytes(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
