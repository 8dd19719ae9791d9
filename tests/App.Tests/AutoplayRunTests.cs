using System.Text.Json;

namespace App.Tests;

/// <summary>The bot plays a fresh game headless for a few minutes of game time, as its own process.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-autoplay-").FullName;

    public void Dispose()
    {
        // An IOException, such as a file still held open, leaves the folder behind instead of
        // failing a test that has passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_fresh_game_played_by_the_bot_reaches_the_first_pad_a_full_trip_the_shop_and_a_sale_without_an_error()
    {
        string data = Path.Combine(_dir, "data");
        string summaryPath = Path.Combine(_dir, "s.json");

        // 150 seconds in steps of 0.05 make about 3000 frames. The five minutes are real time:
        // past them the process is killed and a TimeoutException carries its stderr.
        var (code, _, stderr) = AppProcess.Run(TimeSpan.FromMinutes(5),
            "--headless", "--autoplay", "--fixed-dt", "0.05", "--seconds", "150", "--seed", "11", "--data-dir", data, "--summary", summaryPath);

        // Checked before the summary is opened, so that a failed run shows its stderr and not just
        // a missing file.
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(summaryPath));
        var root = json.RootElement;
        var autoplay = root.GetProperty("autoplay");
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(0, autoplay.GetProperty("broken").GetInt32());
        // Every frame was checked.
        Assert.Equal(root.GetProperty("frames").GetInt32(), autoplay.GetProperty("checks").GetInt32());
        Assert.True(autoplay.GetProperty("bestTrip").GetInt32() >= 22, $"a trip should bring at least 22 fish: {autoplay}");
        Assert.True(autoplay.GetProperty("fishSold").GetInt32() >= 2, $"the bot should sell at least once: {autoplay}");

        // Read back from the save the process left: the coin gift, the first pad, the exchange pad paid
        // off, the shop opened by its flight, and a sold pair's coin in the counter.
        var save = AppProcess.ReadSave(Path.Combine(data, "save.db"));
        Assert.Equal(1, AppProcess.IntOf(save, "FirstGet10Coin"));
        Assert.Equal(1, AppProcess.IntOf(save, "FirstWater"));
        Assert.Equal(1, AppProcess.IntOf(save, "FirstGold"));
        var first = HarborLayout.Shipped.Groups.Single(g => g.Pad == PadKind.First);
        // The fallback is the full price, so a key that was never written counts as unpaid.
        Assert.Equal(0, AppProcess.IntOf(save, first.Name, first.Price));
        Assert.Equal(1, AppProcess.IntOf(save, first.Name + "__"));
        Assert.Equal(0, AppProcess.IntOf(save, UnlockFishToCoin.NeedKey, UnlockFishToCoin.FreshNeed));
        Assert.Equal(1, AppProcess.IntOf(save, "ShopNum"));
        // The bot may already have spent the coin, so a coin pad whose remaining price is below
        // its full price counts too: 99 left of 100 passes, while an absent key reads as the full
        // price and does not.
        Assert.True(AppProcess.IntOf(save, "CoinCount") >= 1 || HarborLayout.Shipped.Groups.Any(g => AppProcess.IntOf(save, g.Name, g.Price) < g.Price && g.Pad == PadKind.Coin), "a sale should have brought a coin");
    }

    [Theory]
    [InlineData("/x/data", "/x/data/FishHarbor-autoplay")]
    [InlineData(null, "/home/u/.local/share/FishHarbor-autoplay")]
    public void Without_a_data_folder_the_bot_plays_beside_the_players_save_never_in_it(string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Answers for two names and gives null for the rest, so the variables of the machine
        // running the test play no part.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => "/home/u", _ => null };

        Assert.Equal(expected, DataFolder.ResolveAutoplay(null, Env));
        Assert.NotEqual(DataFolder.Resolve(null, Env), DataFolder.ResolveAutoplay(null, Env));
        Assert.Equal(Path.GetFullPath("given"), DataFolder.ResolveAutoplay("given", Env));
    }
}
