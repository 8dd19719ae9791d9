using Engine.Core;

/// <summary>
/// Reads of saved values that the game never writes out of range but a damaged or edited save may
/// hold: a negative coin or fish stock reads as 0, and a net index outside the nets reads as 0. Each
/// key found out of range is reported once per world as a warning; the stored value is left as it is
/// until the game next writes that key. Main thread only.
/// </summary>
public sealed class SavedValues
{
    /// <summary>Saved coin stock, an integer.</summary>
    public const string CoinKey = "CoinCount";

    /// <summary>Saved fish stock, an integer.</summary>
    public const string FishKey = "FishCount";

    /// <summary>Saved index of the net in use, an integer: 0 basic, 1 upgraded.</summary>
    public const string NetKey = "NetWang";

    private readonly World _world;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private SavedValues(World world) => _world = world;

    /// <summary>The checker of <paramref name="world"/>, made on first use.</summary>
    public static SavedValues Of(World world)
    {
        var checks = world.GetService<SavedValues>();
        if (checks is null)
        {
            checks = new SavedValues(world);
            world.SetService(checks);
        }
        return checks;
    }

    /// <summary>The stock saved under <paramref name="key"/> (default 0); a negative value reads as 0.</summary>
    public int Stock(string key)
    {
        int value = _world.Store.GetInt(key, 0);
        if (value >= 0) return value;
        WarnOnce(key, $"The save holds {key} = {value}; a stock is never negative, so it counts as 0.");
        return 0;
    }

    /// <summary>The saved net index (default 0) when it names one of <paramref name="netCount"/> nets; otherwise 0.</summary>
    public int NetIndex(int netCount)
    {
        int value = _world.Store.GetInt(NetKey, 0);
        if (value >= 0 && value < netCount) return value;
        // With no nets at all there is nothing to warn about: the scene has nothing to show either way.
        if (netCount > 0) WarnOnce(NetKey, $"The save holds {NetKey} = {value}, which is not one of the {netCount} nets; net 0 is used.");
        return 0;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) _world.Log.Warning(message);
    }
}
