using Engine.Core;
using Engine.Platform;

/// <summary>
/// The game's fields of the end-of-run summary. The app adds the run's own fields (frames, game
/// time, errors, fps); this class adds what only the game knows, such as the mode, the player's
/// pose, the bag and the shop. Each field is written only once the object behind it exists in the scene.
/// </summary>
public static class GameSummary
{
    /// <summary>Adds the game's contributor to <paramref name="summary"/>; it runs after the last frame of <paramref name="world"/>.</summary>
    public static void Register(World world, RunSummary summary)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(summary);
        summary.AddContributor(s => Fill(world, s));
    }

    /// <summary>Writes the game's fields. Reads the scene only; creates nothing.</summary>
    public static void Fill(World world, RunSummary summary)
    {
        summary.Set("scene", world.ActiveSceneName ?? "");
        var player = world.FindComponent<JoyStickDemoCharacterController>();
        if (player is not null)
        {
            summary.Set("mode", player.IsInWater ? "water" : "land");
            var p = player.Transform.Position;
            summary.Set("player.position", p.X, p.Y, p.Z);
            var e = player.Transform.EulerAngles;
            // Adding +0 turns a negative zero into 0 so the angles read in [0, 360).
            summary.Set("player.euler", e.X + 0f, e.Y + 0f, e.Z + 0f);
        }
        var bag = world.FindComponent<BagController>();
        if (bag is not null)
        {
            summary.Set("bag.count", (double)bag.fishNum);
            // The capacity is the player's stat; read from the scene rather than through the accessor,
            // which would make the stats object if it were missing.
            if (world.FindComponent<GameData>() is { } stats) summary.Set("bag.capacity", stats.PlayerBag);
        }
        var hud = world.FindComponent<GamePanel>();
        if (hud is not null)
        {
            summary.Set("coins", hud.currenCoinCount);
            summary.Set("fish", hud.currenFishCount);
        }
        if (hud is not null) summary.Set("haptics", VibratorManager.IsEnabled ? "on" : "off");
        if (world.GetService<AnalyticsLog>() is { } analytics) summary.Set("analytics", analytics.Lines.Count);
        var build = world.FindComponent<BuildController>();
        if (build is not null) summary.Set("shopOpen", build.IsShopOpen);
        EconomySummary.Fill(world, summary);
        FillSchools(world, summary);
    }

    /// <summary>
    /// "schools": per fish school, in scene order, its name, computation mode, rendering and fish count
    /// (of the current build), and, for a school computed by the kernel, the device's median kernel time.
    /// </summary>
    private static void FillSchools(World world, RunSummary summary)
    {
        var schools = world.FindComponents<FishFlock.FishFlockController>(includeInactive: true);
        if (schools.Count == 0) return;
        var list = new System.Text.Json.Nodes.JsonArray();
        foreach (var school in schools)
        {
            var entry = new System.Text.Json.Nodes.JsonObject
            {
                ["name"] = school.Name,
                ["mode"] = school.computationMode.ToString(),
                ["rendering"] = school.renderingMode.ToString(),
                ["count"] = school.currentFishesCount,
            };
            // The school's own device: a window's GL device has handed the world back to the CPU device by now.
            if (school.computationMode == FishFlock.FlockComputationMode.GPU && school.ComputeDevice is { } device)
            {
                if (device.Timings.MedianMilliseconds is { } kernel) entry["kernelMs"] = Math.Round(kernel, 4);
                if (device.CallTimings.MedianMilliseconds is { } call) entry["dispatchMs"] = Math.Round(call, 4);
            }
            list.Add(entry);
        }
        summary.Set("schools", list);
    }
}
