using Engine.Core;

/// <summary>
/// Reads of the saved flags of the harbour (unlocks, the first pad, the shop): a flag counts as set only
/// when it is exactly 1. A stored value that is neither 0 nor 1 is reported once per key and world as a
/// warning; the stored value is left as it is until the game itself next writes that key. Main thread only.
/// </summary>
public sealed class SavedFlags
{
    private readonly World _world;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private SavedFlags(World world) => _world = world;

    /// <summary>The checker of <paramref name="world"/>, made on first use.</summary>
    public static SavedFlags Of(World world)
    {
        var flags = world.GetService<SavedFlags>();
        if (flags is null)
        {
            flags = new SavedFlags(world);
            world.SetService(flags);
        }
        return flags;
    }

    /// <summary>The stored value under <paramref name="key"/> (default 0), after warning once if it is neither 0 nor 1.</summary>
    public int Read(string key, string meaning)
    {
        int value = _world.Store.GetInt(key, 0);
        if (value is not (0 or 1) && _warned.Add(key))
        {
            _world.Log.Warning($"Saved flag \"{key}\" = {value} is neither 0 nor 1; {meaning}.");
        }
        return value;
    }

    /// <summary>True when the flag under <paramref name="key"/> is exactly 1.</summary>
    public bool IsSet(string key, string meaning) => Read(key, meaning) == 1;
}
