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

    [Fact]
    public void The_fishing_loop_splashes_once_per_jump_and_per_catch_and_clinks_once_per_coin()
    {
        // The fishing loop's own replay: gift, jump, a sweep through the fish, the landing, the sale of every pair.
        Directory.CreateDirectory(Data);
        using (var log = new Engine.Logging.EngineLog { ConsoleEnabled = false })
        using (var store = Engine.Storage.SqliteStore.Open(Path.Combine(Data, "save.db"), log))
        {
            store.SetInt("ShopNum", 1);
        }
        string replay = Path.Combine(AppContext.BaseDirectory, "replays", "fishing-loop.replay");
        string summaryPath = Path.Combine(_dir, "loop.json");
        var stderr = new StringWriter();
        int code = AppMain.Run(["--headless", "--seconds", "46", "--seed", "7", "--replay", replay, "--data-dir", Data, "--summary", summaryPath], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(summaryPath));
        var summary = json.RootElement;

        // Every pair sold has brought its coin; what is left of the catch is the odd fish.
        long coins = Saved("CoinCount")!.Value, fish = Saved("FishCount")!.Value;
        long pairs = coins - 10;
        long caught = 2 * pairs + fish;
        Assert.True(caught >= 3, $"the sweep caught only {caught} fish");
        Assert.InRange(fish, 0, 1);

        Assert.Equal(1 + caught, Sounds(summary, "splash"));   // the jump, then each catch
        Assert.Equal(caught, Sounds(summary, "pop"));          // each caught fish stowed
        Assert.Equal(1 + pairs, Sounds(summary, "clink"));     // the gift's ten at once, then each coin credited
        Assert.Equal(0, Sounds(summary, "fanfare"));
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void Paying_the_first_pad_clinks_once_per_coin_paid_and_its_building_rises_to_one_fanfare()
    {
        // South over the coin gift, then (after the first-coins camera flight) north onto the first pad.
        var summary = RunWith("0.5 hold Down 1.0\n6.0 hold Up 1.2\n", 10f, "pad");

        long left = Saved("CoinCount")!.Value;
        long paid = 10 - left;
        Assert.Equal(10, paid);
        Assert.Equal(0L, Saved("WellGarden"));
        Assert.Equal(1L, Saved("WellGarden__"));
        Assert.Equal(1 + paid, Sounds(summary, "clink"));   // the gift's ten at once, then one per coin paid
        Assert.Equal(1, Sounds(summary, "fanfare"));
        Assert.Equal(0, Sounds(summary, "splash"));
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void The_sound_switch_clicked_off_stays_off_in_the_next_run_and_on_again_after_another_click()
    {
        // The loudspeaker button: right-hand column, third plate from the top (reference-canvas units).
        const string click = "0.30 down 674 1026\n0.35 up\n";
        var first = RunWith(click + "0.5 hold Down 1.0\n", 2f, "off");
        Assert.Equal(0L, Saved("SoundEnable"));
        Assert.Null(Saved("MusicEnable"));
        Assert.Equal(10L, Saved("CoinCount"));
        Assert.Equal(0, Sounds(first, "clink"));   // the gift's coins came after the click

        // Restarted on the same save: still off, so the same walk makes no sound at all.
        var second = RunWith("0.5 hold Down 1.0\n", 2f, "still-off");
        Assert.Equal(0L, Saved("SoundEnable"));
        Assert.False(second.TryGetProperty("sounds", out _), "a run with the sound off played something");

        // Clicked on again: saved as 1, and the next run plays.
        RunWith(click, 1f, "on");
        Assert.Equal(1L, Saved("SoundEnable"));
    }
}
