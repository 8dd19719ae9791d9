using System.Text.Json;
using Engine.Logging;
using Engine.Storage;

namespace App.Tests;

/// <summary>
/// The fishing loop end to end: the real Harbor scene run headless by the app, steered only by the
/// replay's joystick, from a save that holds nothing but "ShopNum" = 1. Each check is a separate run
/// that stops at a moment of the replay; the state is read back from the SQLite save (and the
/// summary) after the run has ended. The replay's path does not depend on the fish, so the moments
/// are fixed; how many fish the sweep catches depends on where they swam, so the later checks are
/// worked out from that number.
/// </summary>
public sealed class FishingLoopTests : IDisposable
{
    private const string Seed = "7";

    /// <summary>When the player steps into the shop's selling zone, seconds of game time.</summary>
    private const double ShopEntry = 39.61;

    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-loop-").FullName;
    private readonly string _replay = Path.Combine(AppContext.BaseDirectory, "replays", "fishing-loop.replay");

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

    private sealed record Checkpoint(string Mode, int BagCount, IReadOnlyDictionary<string, int> Save, string[] Analytics, JsonElement Summary)
    {
        public int Saved(string key) => Save.TryGetValue(key, out int v) ? v : -1;
    }

    /// <summary>Runs the replay from a fresh save holding "ShopNum" = 1 until <paramref name="seconds"/> of game time and reads the end state back.</summary>
    private Checkpoint RunUntil(double seconds)
    {
        string data = Path.Combine(_dir, seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        using (var log = new EngineLog { ConsoleEnabled = false })
        using (var store = SqliteStore.Open(Path.Combine(data, "save.db"), log))
        {
            store.SetInt("ShopNum", 1);
        }
        string summaryPath = Path.Combine(data, "summary.json");
        var stderr = new StringWriter();
        int code = AppMain.Run(
            ["--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", Seed,
             "--replay", _replay, "--data-dir", data, "--summary", summaryPath],
            new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());

        var save = new Dictionary<string, int>(StringComparer.Ordinal);
        using (var log = new EngineLog { ConsoleEnabled = false })
        using (var store = SqliteStore.Open(Path.Combine(data, "save.db"), log))
        {
            foreach (string key in new[] { "ShopNum", "CoinCount", "FishCount", "FirstGet10Coin", "FirstWater", "VibratorEnable" })
            {
                if (store.HasKey(key)) save[key] = store.GetInt(key, -1);
            }
        }
        var summary = JsonDocument.Parse(File.ReadAllText(summaryPath)).RootElement.Clone();
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        string[] analytics = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        return new Checkpoint(
            summary.GetProperty("mode").GetString()!,
            (int)summary.GetProperty("bag").GetProperty("count").GetDouble(),
            save,
            analytics,
            summary);
    }

    [Fact]
    public void Gift_jump_catch_land_and_sell_through_the_joystick_alone()
    {
        // The coin gift on the way south: 10 coins and the milestone, once.
        var gift = RunUntil(2.0);
        Assert.Equal(10, gift.Saved("CoinCount"));
        Assert.Equal(1, gift.Saved("FirstGet10Coin"));
        Assert.Equal("land", gift.Mode);

        // The jump at the water's edge comes between 5.0 and 5.15 s; the water view 2.5 s later.
        Assert.Equal("land", RunUntil(5.0).Mode);
        var jumped = RunUntil(5.15);
        Assert.Equal("water", jumped.Mode);
        Assert.Equal(-1, jumped.Saved("FirstWater"));
        var waiting = RunUntil(7.45);
        Assert.Equal(-1, waiting.Saved("FirstWater"));
        var inWater = RunUntil(7.7);
        Assert.Equal(1, inWater.Saved("FirstWater"));

        // The sweep fills the bag; nothing reaches the stock until the landing.
        var swum = RunUntil(37.0);
        Assert.Equal("water", swum.Mode);
        int caught = swum.BagCount;
        Assert.True(caught >= 3, $"the sweep caught only {caught} fish");
        Assert.Equal(-1, swum.Saved("FishCount"));

        var landed = RunUntil(37.8);
        Assert.Equal("land", landed.Mode);
        Assert.Equal(caught, landed.Saved("FishCount"));
        Assert.Equal(0, landed.BagCount);
        Assert.Equal(10, landed.Saved("CoinCount"));

        // In the shop: 2 fish leave per 0.2 s tick; each pair's coin counts when it lands, 0.5 s later.
        int pairs = caught / 2;
        foreach (double after in new[] { 0.07, 0.27, 0.57, 0.77 })
        {
            var at = RunUntil(ShopEntry + after);
            int ticks = Math.Min(pairs, (int)Math.Floor(after / 0.2) + 1);
            int landedCoins = after < 0.5 ? 0 : Math.Min(pairs, (int)Math.Floor((after - 0.5) / 0.2) + 1);
            Assert.Equal(caught - 2 * ticks, at.Saved("FishCount"));
            Assert.Equal(10 + landedCoins, at.Saved("CoinCount"));
        }

        var end = RunUntil(ShopEntry + 0.5 + 0.2 * pairs + 0.3);
        Assert.Equal(caught % 2, end.Saved("FishCount"));
        Assert.Equal(10 + pairs, end.Saved("CoinCount"));
        Assert.Equal(1, end.Saved("ShopNum"));
        Assert.Equal(10 + pairs, end.Summary.GetProperty("coins").GetInt32());
        Assert.Equal(caught % 2, end.Summary.GetProperty("fish").GetInt32());
        Assert.Equal("on", end.Summary.GetProperty("haptics").GetString());
        // Both analytics events of the run are in the file and counted by the summary.
        Assert.Equal(2, end.Analytics.Length);
        Assert.Contains("\"game-started\"", end.Analytics[0]);
        Assert.Contains("\"game-finished\"", end.Analytics[1]);
        Assert.Equal(2, end.Summary.GetProperty("analytics").GetInt32());
    }
}
