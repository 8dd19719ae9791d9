using Engine.Storage;

namespace App;

/// <summary>Where the save, the log and the analytics file live, and how the folder is made ready.</summary>
internal static class DataFolder
{
    public const string ProductName = "FishHarbor";
    public const string SaveFileName = "save.db";
    public const string LogFileName = "FishHarbor.log";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string LockFileName = "FishHarbor.lock";

    /// <summary>Name of the folder the bot plays in when no folder is given, beside the player's own.</summary>
    public const string AutoplayFolderName = "FishHarbor-autoplay";

    /// <summary>
    /// The folder to use: <paramref name="explicitDir"/> when given; on Linux
    /// <c>$XDG_DATA_HOME/FishHarbor</c> (default <c>~/.local/share/FishHarbor</c>); on macOS
    /// <c>~/Library/Application Support/FishHarbor</c>; on Windows <c>%APPDATA%\FishHarbor</c>.
    /// </summary>
    public static string Resolve(string? explicitDir, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(explicitDir)) return Path.GetFullPath(explicitDir);
        return DefaultFor(ProductName, environment);
    }

    /// <summary>The folder the bot plays in: <paramref name="explicitDir"/> when given, else a sibling of the player's folder, so it never touches the player's save.</summary>
    public static string ResolveAutoplay(string? explicitDir, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(explicitDir)) return Path.GetFullPath(explicitDir);
        return DefaultFor(AutoplayFolderName, environment);
    }

    private static string DefaultFor(string folderName, Func<string, string?>? environment)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // Relative values of XDG_DATA_HOME are invalid and ignored.
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
            string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", folderName);
        }
        var folder = OperatingSystem.IsMacOS() ? Environment.SpecialFolder.LocalApplicationData : Environment.SpecialFolder.ApplicationData;
        return Path.Combine(Environment.GetFolderPath(folder), folderName);
    }

    /// <summary>
    /// Creates the folder if needed, takes its lock (null when another running copy holds it) and, when
    /// asked, deletes the save with its journal files. Throws IO errors as they come.
    /// </summary>
    public static FolderLock? Prepare(string dir, bool resetSave)
    {
        Directory.CreateDirectory(dir);
        var folderLock = FolderLock.TryAcquire(dir, LockFileName);
        if (folderLock is null || !resetSave) return folderLock;
        DeleteSave(dir);
        return folderLock;
    }

    private static void DeleteSave(string dir)
    {
        string save = Path.Combine(dir, SaveFileName);
        foreach (string path in new[] { save, save + "-wal", save + "-shm", save + "-journal" })
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }
}
