using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Platform;

/// <summary>
/// The economy's fields of the end-of-run summary: the unlocked groups in layout order, each coin
/// pad's remaining price, the fish pad's remaining need, the net level and the bag capacity. Reads the
/// scene only; a field is written only when the object behind it exists.
/// </summary>
public static class EconomySummary
{
    /// <summary>Writes the fields into <paramref name="summary"/>.</summary>
    public static void Fill(World world, RunSummary summary)
    {
        var areas = world.FindComponents<UnlockArea>(includeInactive: true);
        if (areas.Count > 0)
        {
            var unlocked = new List<string>();
            var pads = new JsonObject();
            foreach (var area in areas)
            {
                var root = area.Transform.Parent;
                if (root is null) continue;
                string name = root.SceneObject.Name;
                if (root.Find(CoinPricePad.BuildParentName) is { SceneObject.ActiveSelf: true }) unlocked.Add(name);
                var pad = root.Find(CoinPricePad.TriggerAreaName)?.SceneObject.GetInChildren<CoinPricePad>(includeInactive: true);
                if (pad is not null) pads[name] = pad.CurrentNeedCoin;
            }
            summary.Set("unlocked", unlocked);
            summary.Set("pads", pads);
        }
        if (world.FindComponent<UnlockFishToCoin>() is { } fishPad) summary.Set("fishPad", fishPad.CurrentNeedFish);
        if (world.FindComponent<GameData>() is { } stats)
        {
            summary.Set("netLevel", stats.PlayerNetLevel);
            summary.Set("bagCapacity", stats.PlayerBag);
        }
    }
}
