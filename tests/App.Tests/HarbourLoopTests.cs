using System.Globalization;
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;

namespace App.Tests;

/// <summary>
/// The whole harbour end to end: the real Harbor scene run headless by the app, steered only by the
/// replay's joystick, from a save that holds nothing but "FishCount" = 220 (20 for the fish-to-coin pad,
/// 200 to sell for 100 coins). The order of the durable writes (traced on standard output) shows the
/// path; the SQLite save read after the run and a second start show what was kept.
/// </summary>
public sealed class HarbourLoopTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-harbour-").FullName;
    private readonly string _replay = Path.Combine(AppContext.BaseDirectory, "replays", "harbour-loop.replay");

    private static readonly string[] Groups = ["WellGarden", "Home", "Boathouse", "MarketStall", "Windmill", "Lighthouse"];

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

    private (List<(string Key, string Value)> Saves, JsonElement Summary) Run(string data, params string[] args)
    {
        string summaryPath = Path.Combine(data, "summary.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppMain.Run(["--headless", "--seed", "7", "--data-dir", data, "--summary", summaryPath, "--trace-saves", .. args], stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        var saves = new List<(string, string)>();
        foreach (string line in stdout.ToString().Split('\n'))
        {
            string t = line.Trim();
            if (!t.StartsWith("save ", StringComparison.Ordinal)) continue;
            int eq = t.IndexOf('=');
            saves.Add((t[5..eq], t[(eq + 1)..]));
        }
        var summary = JsonDocument.Parse(File.ReadAllText(summaryPath)).RootElement.Clone();
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        return (saves, summary);
    }

    private static Dictionary<string, int> ReadSave(string data)
    {
        var keys = new[] { "CoinCount", "FishCount", "FirstGet10Coin", "FirstGold", "FirstWater", "ShopNum", "WoodToCoin_currentNeedWood", "NetMaxLevel" }
            .Concat(Groups).Concat(Groups.Select(g => g + "__"));
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        using var log = new EngineLog { ConsoleEnabled = false };
        using var store = SqliteStore.Open(Path.Combine(data, "save.db"), log);
        foreach (string key in keys)
        {
            if (store.HasKey(key)) values[key] = store.GetInt(key, -1);
        }
        return values;
    }

    private static Dictionary<string, int> Pads(JsonElement summary) =>
        summary.GetProperty("pads").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());

    [Fact]
    public void From_220_fish_the_gift_the_first_pad_a_trip_the_fish_pad_the_shop_and_a_100_coin_pad_and_a_restart_keeps_it_all()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using (var log = new EngineLog { ConsoleEnabled = false })
        using (var store = SqliteStore.Open(Path.Combine(data, "save.db"), log))
        {
            store.SetInt("FishCount", 220);
        }

        var (saves, summary) = Run(data, "--seconds", "74", "--replay", _replay);

        // The path, in the order of the durable writes.
        int At(string key, string? value = null)
        {
            int i = saves.FindIndex(s => s.Key == key && (value is null || s.Value == value));
            Assert.True(i >= 0, $"{key}={value ?? "*"} was never saved");
            return i;
        }
        int gift = At("FirstGet10Coin", "1");
        int firstPad = At("WellGarden__", "1");
        int firstGold = At("FirstGold", "1");
        int water = At("FirstWater", "1");
        int trip = saves.FindIndex(s => s.Key == "FishCount" && int.Parse(s.Value, CultureInfo.InvariantCulture) > 220);
        int fishPaid = At("WoodToCoin_currentNeedWood", "0");
        int shop = At("ShopNum", "1");
        int sold = saves.FindIndex(shop, s => s.Key == "CoinCount" && s.Value == "1");
        int market = At("MarketStall__", "1");
        Assert.True(gift < firstPad && firstPad < firstGold && firstGold < water && water < trip, "gift, first pad, then the trip");
        Assert.True(trip < fishPaid && fishPaid < shop && shop < sold && sold < market, "trip, fish pad, shop, selling, then the market stall");
        // The fish pad took its 20 from the stock one at a time, saving the need after each.
        Assert.Equal(Enumerable.Range(0, 20).Select(n => (19 - n).ToString(CultureInfo.InvariantCulture)),
            saves.Where(s => s.Key == "WoodToCoin_currentNeedWood").Select(s => s.Value));
        // The market stall's remaining price went down one coin at a time from 99 to 0.
        Assert.Equal(Enumerable.Range(0, 100).Select(n => (99 - n).ToString(CultureInfo.InvariantCulture)),
            saves.Where(s => s.Key == "MarketStall").Select(s => s.Value));
        // No other group's keys were ever written.
        Assert.DoesNotContain(saves, s => s.Key.StartsWith("Home", StringComparison.Ordinal) || s.Key.StartsWith("Windmill", StringComparison.Ordinal));

        var save = ReadSave(data);
        int caught = 2 * save["CoinCount"] + save["FishCount"];
        Assert.True(caught >= 3, $"the trip caught only {caught} fish");
        Assert.InRange(save["FishCount"], 0, 1);
        Assert.Equal(0, save["WellGarden"]);
        Assert.Equal(1, save["WellGarden__"]);
        Assert.Equal(0, save["MarketStall"]);
        Assert.Equal(1, save["MarketStall__"]);
        Assert.Equal(0, save["WoodToCoin_currentNeedWood"]);
        Assert.Equal(1, save["ShopNum"]);
        Assert.False(save.ContainsKey("Home") || save.ContainsKey("Home__"));
        Assert.Equal(new[] { "WellGarden", "MarketStall" }, summary.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(0, summary.GetProperty("fishPad").GetInt32());
        Assert.True(summary.GetProperty("shopOpen").GetBoolean());
        Assert.Equal(save["CoinCount"], summary.GetProperty("coins").GetInt32());

        // A restart: every unlocked building stands from the first frames, the prices are the same,
        // and the start itself writes nothing but the coin stock's re-save.
        var (restartSaves, restart) = Run(data, "--frames", "3");
        Assert.Equal(new[] { "WellGarden", "MarketStall" }, restart.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(Pads(summary), Pads(restart));
        Assert.Equal(new Dictionary<string, int> { ["WellGarden"] = 0, ["Home"] = 100, ["Boathouse"] = 100, ["MarketStall"] = 0, ["Windmill"] = 100, ["Lighthouse"] = 100 }, Pads(restart));
        Assert.Equal(0, restart.GetProperty("fishPad").GetInt32());
        Assert.True(restart.GetProperty("shopOpen").GetBoolean());
        Assert.Equal(1, restart.GetProperty("netLevel").GetInt32());
        Assert.Equal(100, restart.GetProperty("bagCapacity").GetInt32());
        Assert.All(restartSaves, s => Assert.Contains(s.Key, new[] { "CoinCount" }));
        Assert.Equal(save, ReadSave(data));
    }
}
