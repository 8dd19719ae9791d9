/*
 * Runs the whole app inside the test process through AppMain.Run, without a window, and judges it
 * by its exit code, standard error, JSON summary and the files it leaves. Run collects the code
 * and the error text; the two data folder tests at the end call DataFolder directly instead. The
 * expected codes are 0 for a finished run, 1 for an unusable data folder or a missing replay, and
 * 2 for a malformed replay or an unknown scene. Everything written goes below _dir, which Dispose
 * removes.
 */
using System.Text.Json;

namespace App.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory gets
    /// its own empty folder and no save carries over.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-app-").FullName;

    /// <summary>
    /// xUnit calls this after each test case. An IOException, such as from a file still held open,
    /// is swallowed so that cleanup cannot turn a passed test into a failed one.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Standard output is thrown away; standard error is kept because the tests read the error
    /// lines from it and show it when an exit code is wrong.
    /// </summary>
    private (int Code, string Stderr) Run(params string[] args)
    {
        var stderr = new StringWriter();
        int code = AppMain.Run(args, new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    /// <summary>
    /// The rows cover each way a run can end: 120 frames by count; 1 second in steps of 0.1, which
    /// makes 10 frames; both limits, where 3 frames are over long before 100 seconds; and no limit
    /// at all, which must stop at 600.
    /// </summary>
    [Theory]
    [InlineData(120, "--frames", "120")]
    [InlineData(10, "--seconds", "1", "--fixed-dt", "0.1")]
    [InlineData(3, "--frames", "3", "--seconds", "100")]
    [InlineData(600)]
    public void A_headless_run_stops_at_its_limit_and_writes_the_summary(int expectedFrames, params string[] limits)
    {
        // The folder "out" does not exist yet, so the run has to create it before it can write the
        // summary.
        string summaryPath = Path.Combine(_dir, "out", "s.json");
        string data = Path.Combine(_dir, "data");
        var (code, stderr) = Run([.. limits, "--headless", "--summary", summaryPath, "--data-dir", data]);

        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(summaryPath));
        var root = json.RootElement;
        Assert.Equal(expectedFrames, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.True(root.GetProperty("gameTime").GetDouble() > 0);
        // The data folder was not created here either; finding the log in it shows that the run
        // made the folder and used the one given by option.
        Assert.True(File.Exists(Path.Combine(data, "FishHarbor.log")));
    }

    [Fact]
    public void A_profiled_run_adds_per_phase_times_and_draw_counts_to_the_summary()
    {
        string summaryPath = Path.Combine(_dir, "p.json");
        var (code, stderr) = Run("--headless", "--profile", "--frames", "40", "--summary", summaryPath, "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(summaryPath));
        var profile = json.RootElement.GetProperty("profile");
        Assert.Equal(40, profile.GetProperty("frames").GetInt32());
        double sum = 0;
        foreach (var phase in new[] { "physics", "input", "handlers", "routines", "ui", "sceneDrawing", "present" })
        {
            var p = profile.GetProperty(phase);
            double median = p.GetProperty("medianMs").GetDouble(), p95 = p.GetProperty("p95Ms").GetDouble();
            // The 95th percentile of a set of times cannot lie below its median, so a smaller
            // value would mean the statistics are wrong.
            Assert.True(median >= 0 && p95 >= median, $"{phase}: median {median}, p95 {p95}");
            sum += median;
        }
        // The handlers of a real scene take measurable time; without a window nothing is presented or drawn.
        Assert.True(profile.GetProperty("handlers").GetProperty("medianMs").GetDouble() > 0);
        Assert.Equal(0, profile.GetProperty("present").GetProperty("medianMs").GetDouble());
        Assert.Equal(0, profile.GetProperty("drawCalls").GetDouble());
        // Only the presence of the vertex count is checked, not its value.
        Assert.True(profile.TryGetProperty("vertices", out _));
        Assert.True(profile.GetProperty("frame").GetProperty("medianMs").GetDouble() > 0);
    }

    [Fact]
    public void A_run_without_profile_has_no_profile_in_its_summary()
    {
        string summaryPath = Path.Combine(_dir, "n.json");
        var (code, stderr) = Run("--headless", "--frames", "5", "--summary", summaryPath, "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(summaryPath));
        Assert.False(json.RootElement.TryGetProperty("profile", out _));
    }

    [Fact]
    public void A_headless_run_leaves_an_sqlite_save_in_the_data_folder()
    {
        string data = Path.Combine(_dir, "data");

        var (code, stderr) = Run("--headless", "--frames", "120", "--data-dir", data);

        Assert.True(code == 0, stderr);
        byte[] header = new byte[16];
        // Sharing for reading and writing lets the file be opened even if a handle with write
        // access to it is still open.
        using (var f = new FileStream(Path.Combine(data, "save.db"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            Assert.Equal(16, f.Read(header, 0, 16));
        }
        // An SQLite database starts with these 16 bytes: 15 characters and a zero byte. The zero
        // is spelled out because a u8 literal does not count its own terminator in its length.
        Assert.Equal("SQLite format 3\0"u8.ToArray(), header);
    }

    /// <summary>
    /// The two rows fail at different steps: in the first the folder itself cannot be created, in
    /// the second the folder is there but a directory sits where the database file belongs.
    /// </summary>
    [Theory]
    [InlineData("below-a-file")]
    [InlineData("save-is-a-folder")]
    public void An_unusable_data_folder_stops_the_app_with_one_line_and_exit_1(string setup)
    {
        string data;
        if (setup == "below-a-file")
        {
            // A path below a regular file cannot be created, not even by root.
            string file = Path.Combine(_dir, "not-a-folder");
            File.WriteAllText(file, "x");
            data = Path.Combine(file, "data");
        }
        else
        {
            data = Path.Combine(_dir, "data");
            Directory.CreateDirectory(Path.Combine(data, "save.db"));
        }

        var (code, stderr) = Run("--headless", "--frames", "1", "--data-dir", data);

        Assert.Equal(1, code);
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("FishHarbor: ", lines[0]);
        Assert.Contains(data, lines[0]);
        // " at " is how the lines of a .NET stack trace begin, so this keeps an exception dump out
        // of the message.
        Assert.DoesNotContain(" at ", stderr);
    }

    /// <summary>
    /// With null content the file is never written and the run exits 1. The second row writes a
    /// script whose first line holds an unknown event, so the message must give file name and line
    /// number, "missing.txt:1", and the code is 2.
    /// </summary>
    [Theory]
    [InlineData(null, "missing.txt", 1)]
    [InlineData("1 jump\n", "missing.txt:1: unknown event 'jump'", 2)]
    public void A_missing_or_malformed_replay_stops_the_app_with_one_line(string? content, string expected, int expectedCode)
    {
        string path = Path.Combine(_dir, "missing.txt");
        if (content is not null) File.WriteAllText(path, content);

        var (code, stderr) = Run("--headless", "--replay", path, "--data-dir", _dir);

        Assert.Equal(expectedCode, code);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, stderr);
    }

    [Fact]
    public void An_unknown_scene_exits_2_naming_the_scenes_there_are()
    {
        var (code, stderr) = Run("--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", _dir);

        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'Nowhere'", stderr);
        foreach (var scene in new[] { "Harbor", "Placeholder", "Menu", "CoinDemo" }) Assert.Contains(scene, stderr);
    }

    [Fact]
    public void A_run_with_a_replay_plays_it()
    {
        string path = Path.Combine(_dir, "r.txt");
        // A press at 0.1 and a release at 0.2, both known events; an unknown one would end the run
        // with 2 instead of 0.
        File.WriteAllText(path, "0.1 down 375 300\n0.2 up\n");

        var (code, stderr) = Run("--headless", "--frames", "30", "--replay", path, "--data-dir", _dir);

        Assert.True(code == 0, stderr);
    }

    [Fact]
    public void Reset_save_deletes_the_save_and_its_journal_files()
    {
        string save = Path.Combine(_dir, "save.db");
        // The contents are not a database, so the files have to be removed by name, without being
        // opened as one. The -wal and -shm files belong to the old save and must go with it.
        foreach (string p in new[] { save, save + "-wal", save + "-shm" }) File.WriteAllText(p, "old");

        DataFolder.Prepare(_dir, resetSave: true);

        Assert.False(File.Exists(save));
        Assert.False(File.Exists(save + "-wal"));
        Assert.False(File.Exists(save + "-shm"));
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME counts. Empty, unset and relative values all fall back to
    /// .local/share below HOME, and the app's own folder name is appended in both cases.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/u", "/x/data/FishHarbor")]
    [InlineData("", "/home/u", "/home/u/.local/share/FishHarbor")]
    [InlineData(null, "/home/u", "/home/u/.local/share/FishHarbor")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/FishHarbor")]
    public void On_linux_the_default_data_folder_follows_XDG_DATA_HOME(string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Passing the lookup as a function spares the test from changing the environment of the
        // whole test process.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };

        Assert.Equal(expected, DataFolder.Resolve(null, Env));
        // A folder given explicitly wins over the environment: it is made absolute, and no app
        // folder name is appended to it.
        Assert.Equal(Path.GetFullPath("given"), DataFolder.Resolve("given", Env));
    }
}
