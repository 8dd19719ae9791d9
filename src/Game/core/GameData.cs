using Engine.Core;

/// <summary>
/// The player's four upgradeable stats, loaded from the persistent store by <see cref="Init"/> and
/// written back by the property setters. All four read 0 until <see cref="Init"/> has run. Usually
/// created on first use by <see cref="SingletonMono{T}.Instance"/> on an object named "GameData".
/// </summary>
public class GameData : SingletonMono<GameData>
{
    public float playerDamage;
    public int playerNetLevel;
    public int playerBag;
    public int playerHomeLevel;

    /// <summary>Net speeds from this value up are kept in memory only; the store keeps the last lower one.</summary>
    private const float UnsavedDamageFrom = 10f;

    /// <summary>Bag capacities above this value are kept in memory only.</summary>
    private const int LargestSavedBag = 7;

    /// <summary>Net speed. Setting it saves the value only when it is below 10.</summary>
    public float PlayerDamage
    {
        get => playerDamage;
        set
        {
            playerDamage = value;
            if (value < UnsavedDamageFrom) World.Current.Store.SetFloat("PlayerDamage", value);
        }
    }

    /// <summary>Net level, 1 before any upgrade. Setting it saves it.</summary>
    public int PlayerNetLevel
    {
        get => playerNetLevel;
        set
        {
            playerNetLevel = value;
            World.Current.Store.SetInt("PlayerNetLevel", value);
        }
    }

    /// <summary>
    /// Bag capacity. Setting it saves the value only when it is at most 7; the upgrade that raises the
    /// bag writes its saved capacity itself.
    /// </summary>
    public int PlayerBag
    {
        get => playerBag;
        set
        {
            playerBag = value;
            if (value <= LargestSavedBag) World.Current.Store.SetInt("PlayerBag", value);
        }
    }

    /// <summary>Home level, 1 before any upgrade. Setting it saves it.</summary>
    public int PlayerHomeLevel
    {
        get => playerHomeLevel;
        set
        {
            playerHomeLevel = value;
            World.Current.Store.SetInt("PlayerHomeLevel", value);
        }
    }

    /// <summary>Loads the four stats from the store, with their fresh-install defaults; nothing is clamped.</summary>
    public void Init()
    {
        var store = World.Current.Store;
        playerDamage = store.GetFloat("PlayerDamage", 5f);
        playerNetLevel = store.GetInt("PlayerNetLevel", 1);
        playerBag = store.GetInt("PlayerBag", 100);
        playerHomeLevel = store.GetInt("PlayerHomeLevel", 1);
    }
}
