/*
 * Checks that AnalyticsLog appends game events to a file as JSON lines and copes with a path it
 * cannot write. xUnit builds a new instance per test, so each gets its own temporary folder, which
 * Dispose deletes afterwards. Records are parsed back from disk, not compared as text.
 */
using System.Text.Json;
using Engine.Logging;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class AnalyticsLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Events_are_appended_as_one_json_object_per_line()
    {
        string path = Path.Combine(_dir, "analytics.jsonl");
        // With one line already there, the new records land at indexes 1 and 2; a log that
        // truncated the file would fail the count of 3.
        File.WriteAllText(path, "{\"event\":\"earlier-run\"}\n");
        var analytics = new AnalyticsLog(path);

        analytics.GameStarted();
        // The extra key "event" clashes with the log's own field: the record must still say
        // game-finished, while coins passes through.
        analytics.GameFinished(new Dictionary<string, object?> { ["coins"] = 12, ["event"] = "ignored" });

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        using var started = JsonDocument.Parse(lines[1]);
        using var finished = JsonDocument.Parse(lines[2]);
        Assert.Equal("game-started", started.RootElement.GetProperty("event").GetString());
        Assert.True(DateTime.TryParse(started.RootElement.GetProperty("time").GetString(), out _));
        Assert.Equal("game-finished", finished.RootElement.GetProperty("event").GetString());
        Assert.Equal(12, finished.RootElement.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void An_unwritable_file_is_reported_once_and_never_throws()
    {
        var log = new EngineLog { ConsoleEnabled = false };
        // The path is a folder, so every append fails.
        var analytics = new AnalyticsLog(_dir, log);

        analytics.GameStarted();
        analytics.GameFinished();

        // Two failed appends give one warning, yet both records stay in Lines.
        Assert.Equal(1, log.WarningCount);
        Assert.Equal(2, analytics.Lines.Count);
    }
}
