using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace App.Tests;

/// <summary>The game's sounds in whole headless runs of the app, counted through the silent output and read back with the save.</summary>
public sealed class SoundRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-sound-").FullName;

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

    private string Data => Path.Combine(_dir, "data");

    private JsonElement RunWith(string replay, float seconds, string summaryName)
    {
        string replayPath = Path.Combine(_dir, summaryName + ".replay");
        File.WriteAllText(replayPath, replay);
        string summaryPath = Path.Combine(_dir, summaryName + ".json");
        var stderr = new StringWriter();
        int code = AppMain.Run(
            ["--headless", "--fixed-dt", "0.02", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7",
             "--replay", replayPath, "--data-dir", Data, "--summary", summaryPath],
            new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(summaryPath));
        return json.RootElement.Clone();
    }

    private static int Sounds(JsonElement summary, string name) =>
        summary.TryGetProperty("sounds", out var s) && s.TryGetProperty(name, out var n) ? n.GetInt32() : 0;

    private long? Saved(string key)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(Data, "save.db"), Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM kv WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() is long v ? v : null;
    }

    [Fact]
    public void Walking_down_to_the_water_clinks_for_the_gift_and_splashes_once_for_the_jump()
    {
        // Down the path: the coin gift (ten coins at once), the first-coins camera flight, on to the water's edge.
        var summary = RunWith("0.5 hold Down 6\n", 10f, "walk");

        Assert.Equal("none", summary.GetProperty("audio").GetString());
        Assert.Equal("water", summary.GetProperty("mode").GetString());
        Assert.Equal(10L, Saved("CoinCount"));
        Assert.Equal(1L, Saved("FirstWater"));
        // One coin change, one clink; one jump, one splash; and feet on the way.
        Assert.Equal(1, Sounds(summary, "clink"));
        Assert.Equal(1, Sounds(summary, "splash"));
        Assert.InRange(Sounds(summary, "step"), 2, 30);
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }
}
