/*
 * Brings about real obstacles at start, such as a held lock, a save with a higher schema number, a
 * log that refuses writes and a full file system, and then runs the app in-process against them.
 * Where the save is at risk, the app must exit 1 with a single line and leave the file as it was;
 * a failing log alone must not stop play. MakeSave and Shell prepare the obstacles and Run
 * collects the result. The log test swaps the process-wide Console.Error, which has to be put back
 * afterwards.
 */
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace App.Tests;

/// <summary>Starts in a data folder that is taken, full or holds a save the game must not touch.</summary>
public sealed class HostileStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-hostile-").FullName;
    /// <summary>
    /// Taken when the instance is built, before a test can replace Console.Error, so that Dispose
    /// can restore it even after a failed assertion.
    /// </summary>
    private readonly TextWriter _consoleError = Console.Error;

    private string SavePath => Path.Combine(_dir, "save.db");

    public void Dispose()
    {
        Console.SetError(_consoleError);
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("newer-save")]
    [InlineData("folder-in-use")]
    public void A_start_that_must_not_touch_the_save_exits_1_with_one_line(string setup)
    {
        // Schema 5 is above the 1 this version reads. The other case gets a readable save, so that
        // only the lock can be the reason for the refusal.
        MakeSave(setup == "newer-save" ? 5 : 1);
        byte[] before = File.ReadAllBytes(SavePath);
        // The test itself plays the other copy and holds the lock until the method ends. In the
        // newer-save case the value is null, which a using declaration accepts.
        using var otherCopy = setup == "folder-in-use" ? FolderLock.TryAcquire(_dir, "FishHarbor.lock") : null;
        var stderr = new StringWriter();
        var stdout = new StringWriter();

        // A copy refused for a taken folder must not even honour --reset-save.
        string[] reset = setup == "folder-in-use" ? ["--reset-save"] : [];
        int code = AppMain.Run(["--headless", "--frames", "5", .. reset, "--data-dir", _dir], stdout, stderr);

        Assert.Equal(1, code);
        string line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        if (setup == "newer-save")
        {
            Assert.Equal("FishHarbor: save.db was written by a newer version of FishHarbor (schema 5; this version reads 1); it is left untouched", line);
        }
        else
        {
            Assert.StartsWith("FishHarbor: ", line);
            Assert.Contains($"'{_dir}'", line);
            Assert.Contains("another running copy", line);
            Assert.Contains("--data-dir", line);
        }
        // Comparing all bytes shows that neither the reset nor an upgrade touched the file. The
        // next two checks make sure that no write-ahead log was left beside it and that it was not
        // set aside as corrupt.
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.False(File.Exists(SavePath + "-wal"));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    /// <summary>
    /// Both runs happen in one process, so the lock cannot be freed by the process ending; the
    /// first run has to release it itself or the second one is refused.
    /// </summary>
    [Fact]
    public void The_folder_is_free_again_once_the_copy_that_held_it_has_stopped()
    {
        var (code, stderr) = Run("--headless", "--frames", "2", "--data-dir", _dir);
        Assert.True(code == 0, stderr);
        (code, stderr) = Run("--headless", "--frames", "2", "--data-dir", _dir);
        Assert.True(code == 0, stderr);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_named_once_and_the_game_plays_on()
    {
        if (!File.Exists("/dev/full")) return; // the full device stands for a full disk (Linux)
        string logPath = Path.Combine(_dir, "FishHarbor.log");
        // The link has the log's name, so the app opens it as usual, and only the writes fail,
        // with "no space left on device".
        File.CreateSymbolicLink(logPath, "/dev/full");
        var console = new StringWriter();
        // The log's lines go to Console.Error and not to the writer handed to AppMain.Run, so the
        // two are captured and checked apart.
        Console.SetError(console);
        string summary = Path.Combine(_dir, "s.json");

        var (code, stderr) = Run("--headless", "--frames", "30", "--summary", summary, "--data-dir", _dir);

        Console.SetError(_consoleError);
        Assert.True(code == 0, stderr + console);
        Assert.Equal("", stderr);
        var notices = console.ToString().Split('\n').Where(l => l.Contains("Cannot write the log file", StringComparison.Ordinal)).ToArray();
        // A run of 30 frames logs more than one line, yet the failure may be reported only once.
        Assert.Single(notices);
        Assert.Contains(logPath, notices[0]);
        // The lines after the failure still reach standard error.
        Assert.Contains("Stopped after 30 frames", console.ToString());
        Assert.True(File.Exists(summary));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(24 * 1024)]
    public void A_full_disk_at_first_start_is_named_as_such(int leftFree)
    {
        // A real full disk: a tiny memory file system, filled up. Needs the right to mount (root on Linux).
        string mountPoint = Path.Combine(_dir, "tiny");
        Directory.CreateDirectory(mountPoint);
        // The conditions are tested from left to right, so a mount is tried only as root on Linux.
        // If it cannot be done, the test ends here without checking anything.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !Shell("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mountPoint)) return;
        try
        {
            try
            {
                // With a little room left, SQLite makes the file and then fails on its shared-memory file.
                using var fill = new FileStream(Path.Combine(mountPoint, "fill"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
                var block = new byte[1024];
                // With 0 left free the loop has no end of its own and runs until a write throws.
                // With 24 KiB it stops after 65536 - 24576 = 40960 bytes, which is 40 blocks.
                for (int written = 0; leftFree == 0 || written < 64 * 1024 - leftFree; written += block.Length) fill.Write(block);
            }
            catch (IOException)
            {
                // Full.
            }

            var (code, stderr) = Run("--headless", "--frames", "3", "--data-dir", Path.Combine(mountPoint, "data"));

            Assert.Equal(1, code);
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("the disk is full", line);
            Assert.DoesNotContain("I/O error", line);
        }
        finally
        {
            // Must happen before Dispose, which could not delete the folder while a file system is
            // still mounted in it.
            Shell("umount", mountPoint);
        }
    }

    /// <summary>
    /// Runs a program directly, each argument passed as it is without shell quoting, and returns
    /// true only for exit code 0. A program that cannot be started, for example because it is not
    /// installed, counts as false rather than as an error.
    /// </summary>
    private static bool Shell(string program, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Floats must come out in the shortest form that reads back as the same value, down to the
    /// smallest normal float. The line break in "a\nb" must appear as a backslash and an n, or one
    /// write would take two lines.
    /// </summary>
    [Theory]
    [InlineData(0, "save CoinCount=0")]
    [InlineData(-12, "save CoinCount=-12")]
    [InlineData(0.1f, "save CoinCount=0.1")]
    [InlineData(1.17549435E-38f, "save CoinCount=1.1754944E-38")]
    [InlineData(9.99999f, "save CoinCount=9.99999")]
    [InlineData("a\nb", @"save CoinCount=a\nb")]
    public void A_traced_write_is_one_line_in_invariant_round_trip_form(object value, string expected)
    {
        var stored = value switch
        {
            int i => StoredValue.Of(i),
            float f => StoredValue.Of(f),
            _ => StoredValue.Of((string)value),
        };
        Assert.Equal(expected, AppMain.FormatTrace("CoinCount", stored));
        if (value is float original)
        {
            // Cuts off the prefix and parses the rest, which proves that the expected text itself
            // loses no precision.
            Assert.Equal(original, float.Parse(expected["save CoinCount=".Length..], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private (int Code, string Stderr) Run(params string[] args)
    {
        var stderr = new StringWriter();
        int code = AppMain.Run(args, new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    /// <summary>
    /// Writes a one-row save in the app's table layout, with the schema number in user_version.
    /// Pooling is off so that the file is really closed on return. SQLite's default journal mode
    /// makes no -wal file, so one found later would come from the app.
    /// </summary>
    private void MakeSave(int version)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText =
            "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT);" +
            $"INSERT INTO kv VALUES ('CoinCount', 0, 77, NULL, NULL); PRAGMA user_version = {version};";
        cmd.ExecuteNonQuery();
    }
}
