using System.Diagnostics;
using Xunit.Abstractions;

namespace App.Tests;

/// <summary>The bot plays headless while the game is killed again and again; the save must keep everything it acknowledged.</summary>
public sealed class SaveKillTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Seed of the kill moments; printed, so that a failing series can be run again.</summary>
    public const int KillSeed = 16_0424;

    private const int Kills = 20;

    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-kill-").FullName;

    private string SavePath => Path.Combine(_dir, "save.db");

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

    [Fact]
    public void Killed_at_random_moments_the_save_keeps_every_acknowledged_write_and_play_goes_on()
    {
        output.WriteLine($"kill seed {KillSeed}");
        var random = new Random(KillSeed);
        var acknowledged = new Dictionary<string, string>(StringComparer.Ordinal);
        // A fresh save has come nowhere.
        var progress = new List<int> { 0 };
        string[] args = ["--headless", "--autoplay", "--fixed-dt", "0.05", "--seconds", "100000", "--trace-saves", "--seed", "7", "--data-dir", _dir];

        for (int kill = 0; kill < Kills; kill++)
        {
            // A kill moment: after this many more durable writes, or after this long, whichever comes first.
            int writes = random.Next(1, 60);
            int withinMs = random.Next(300, 4000);
            string moment = $"kill {kill + 1} of {Kills} (seed {KillSeed}): after {writes} writes or {withinMs} ms";
            output.WriteLine(moment);

            using var app = AppProcess.Start(args);
            var clock = Stopwatch.StartNew();
            while (app.StdoutCount < writes && clock.ElapsedMilliseconds < withinMs) Thread.Sleep(5);
            app.Kill();

            var before = new Dictionary<string, string>(acknowledged, StringComparer.Ordinal);
            var printed = app.Stdout();
            AppProcess.CollectTrace(printed, acknowledged);
            var save = AppProcess.ReadSave(SavePath);
            var lost = acknowledged.Keys.Where(k => !save.TryGetValue(k, out var line) || line != acknowledged[k]).ToArray();
            // Only the write under way at the kill may be on disk without its line: one key at most,
            // holding a newer value, not the one acknowledged before its last (that would be a lost write).
            Assert.True(lost.Length <= 1, $"{moment}: keys whose last acknowledged write is not in the save: {string.Join(", ", lost.Select(k => $"{acknowledged[k]} (save has {(save.TryGetValue(k, out var l) ? l : "nothing")})"))}");
            foreach (var k in lost)
            {
                Assert.True(save.ContainsKey(k), $"{moment}: {acknowledged[k]} was acknowledged but the save has no '{k}'");
                string? previous = PreviousWrite(printed, before, k);
                Assert.True(save[k] != previous, $"{moment}: the save went back to {previous} after {acknowledged[k]} was acknowledged");
                output.WriteLine($"  the write under way at the kill reached the save: {save[k]} after {acknowledged[k]}");
            }
            foreach (var k in lost) acknowledged[k] = save.TryGetValue(k, out var newer) ? newer : acknowledged[k];
            foreach (var k in save.Keys.Except(acknowledged.Keys).ToArray()) acknowledged[k] = save[k];
            Assert.DoesNotContain(" ERROR ", app.Stderr());
            progress.Add(Progress(save));
        }

        // The last start runs to its end: it must start and play without an error.
        string summary = Path.Combine(_dir, "end.json");
        string[] last = ["--headless", "--autoplay", "--fixed-dt", "0.05", "--seed", "7", "--seconds", "20", "--trace-saves", "--data-dir", _dir, "--summary", summary];
        var (code, _, stderr) = AppProcess.Run(TimeSpan.FromMinutes(2), last);
        Assert.True(code == 0, stderr);
        Assert.DoesNotContain(" ERROR ", stderr);
        var end = AppProcess.ReadSave(SavePath);
        progress.Add(Progress(end));
        output.WriteLine($"progress after each start: {string.Join(" ", progress)}");
        Assert.True(progress[^1] > progress[0], $"no progress across the restarts: {string.Join(" ", progress)}");
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1], $"progress went back after start {i + 1}: {string.Join(" ", progress)}");
    }

    /// <summary>The write of <paramref name="key"/> acknowledged just before its last one (in this run, or before it).</summary>
    private static string? PreviousWrite(IReadOnlyList<string> printed, Dictionary<string, string> before, string key)
    {
        var writes = new List<string>();
        if (before.TryGetValue(key, out var earlier)) writes.Add(earlier);
        var one = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in printed)
        {
            one.Clear();
            AppProcess.CollectTrace([line], one);
            if (one.ContainsKey(key)) writes.Add(line);
        }
        return writes.Count >= 2 ? writes[^2] : null;
    }

    /// <summary>
    /// How far the game has come, from the save alone: every flag that is set (first coins, first dive,
    /// first pad, shop, upgrade, unlocked pads), the fish paid into the exchange pad and the coins paid
    /// into the pads (their prices from the shipped harbour layout). Coins and fish in stock are left out:
    /// they go down when they are spent.
    /// </summary>
    private static int Progress(Dictionary<string, string> save)
    {
        int flags = save.Keys.Count(k => (k.StartsWith("First", StringComparison.Ordinal) || k.EndsWith("__", StringComparison.Ordinal) || k is "ShopNum" or "NetMaxLevel") && AppProcess.IntOf(save, k) == 1);
        int fishPaid = UnlockFishToCoin.FreshNeed - AppProcess.IntOf(save, UnlockFishToCoin.NeedKey, UnlockFishToCoin.FreshNeed);
        int coinsPaid = HarborLayout.Shipped.Groups.Sum(g => g.Price - AppProcess.IntOf(save, g.Name, g.Price));
        return flags + fishPaid + coinsPaid;
    }
}
