using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// Analytics events appended as JSON lines (one object per line: "time" in UTC ISO 8601, "event",
/// then the event's properties) to a file in the data folder. Writing never throws into the game:
/// a failed write is logged once as a warning and later events are only kept in memory.
/// Register it as a world service; main thread only.
/// </summary>
public sealed class AnalyticsLog
{
    /// <summary>Name of the event the game sends when a play session begins.</summary>
    public const string GameStartedEvent = "game-started";

    /// <summary>Name of the event the game sends when a play session ends.</summary>
    public const string GameFinishedEvent = "game-finished";

    private readonly EngineLog? _log;
    private readonly List<string> _lines = new();
    private bool _failed;

    /// <summary>Appends to <paramref name="path"/>; with a null path events are only kept in memory (tests).</summary>
    public AnalyticsLog(string? path, EngineLog? log = null)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>The file events are appended to, or null.</summary>
    public string? FilePath { get; }

    /// <summary>Every line recorded during this run, oldest first, as written to the file.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Records the start of a play session.</summary>
    public void GameStarted(IReadOnlyDictionary<string, object?>? properties = null) => Track(GameStartedEvent, properties);

    /// <summary>Records the end of a play session.</summary>
    public void GameFinished(IReadOnlyDictionary<string, object?>? properties = null) => Track(GameFinishedEvent, properties);

    /// <summary>Records one event; property values are serialised with System.Text.Json.</summary>
    public void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        var obj = new JsonObject
        {
            ["time"] = DateTime.UtcNow.ToString("O"),
            ["event"] = eventName,
        };
        if (properties is not null)
        {
            foreach (var (key, value) in properties)
            {
                if (key is "time" or "event") continue;
                obj[key] = value is null ? null : JsonSerializer.SerializeToNode(value, value.GetType());
            }
        }
        string line = obj.ToJsonString();
        _lines.Add(line);
        if (FilePath is null || _failed) return;
        try
        {
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _log?.Warning($"Analytics: cannot write {FilePath} ({e.Message}); further events are not saved.");
        }
    }
}
