using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>
/// The end-of-run summary written by <c>--summary FILE</c>: a JSON object that the app, the host and
/// the game fill after the last frame. Field names may be dotted paths ("player.position"), which
/// become nested objects. Register it as a world service so the game can add its fields through
/// <see cref="Contributors"/>; main thread only.
/// </summary>
public sealed class RunSummary
{
    private readonly JsonObject _root = new();
    private readonly List<Action<RunSummary>> _contributors = new();

    /// <summary>
    /// Callbacks that add fields, run in the order added by <see cref="Collect"/> after the last frame
    /// while the scene is still alive.
    /// </summary>
    public IReadOnlyList<Action<RunSummary>> Contributors => _contributors;

    /// <summary>Adds a callback run by <see cref="Collect"/>.</summary>
    public void AddContributor(Action<RunSummary> contributor)
    {
        ArgumentNullException.ThrowIfNull(contributor);
        _contributors.Add(contributor);
    }

    /// <summary>Sets a field, replacing any earlier value; <paramref name="path"/> may be dotted to nest objects.</summary>
    public void Set(string path, JsonNode? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string[] parts = path.Split('.');
        JsonObject target = _root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (target[parts[i]] is not JsonObject next)
            {
                next = new JsonObject();
                target[parts[i]] = next;
            }
            target = next;
        }
        target[parts[^1]] = value;
    }

    /// <summary>Sets a field to a number.</summary>
    public void Set(string path, double value) => Set(path, JsonValue.Create(value));

    /// <summary>Sets a field to a whole number.</summary>
    public void Set(string path, int value) => Set(path, JsonValue.Create(value));

    /// <summary>Sets a field to a flag.</summary>
    public void Set(string path, bool value) => Set(path, JsonValue.Create(value));

    /// <summary>Sets a field to a text.</summary>
    public void Set(string path, string value) => Set(path, JsonValue.Create(value));

    /// <summary>Sets a field to an array of numbers (vectors: [x, y, z]).</summary>
    public void Set(string path, params float[] values)
    {
        var array = new JsonArray();
        foreach (float v in values) array.Add(JsonValue.Create(v));
        Set(path, array);
    }

    /// <summary>Sets a field to an array of texts.</summary>
    public void Set(string path, IEnumerable<string> values)
    {
        var array = new JsonArray();
        foreach (string v in values) array.Add(JsonValue.Create(v));
        Set(path, array);
    }

    /// <summary>The value at <paramref name="path"/>, or null when absent.</summary>
    public JsonNode? Get(string path)
    {
        JsonNode? node = _root;
        foreach (string part in path.Split('.'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(part, out node)) return null;
        }
        return node;
    }

    /// <summary>Runs every contributor once, in order. A contributor that throws is reported through <paramref name="onError"/> and skipped.</summary>
    public void Collect(Action<Exception>? onError = null)
    {
        foreach (var contributor in _contributors)
        {
            try
            {
                contributor(this);
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e);
            }
        }
    }

    /// <summary>The summary as indented JSON.</summary>
    public string ToJson() => _root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Writes <see cref="ToJson"/> to <paramref name="path"/>, creating its folder if needed.</summary>
    public void WriteTo(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson() + "\n");
    }
}
