/*
 * Checks which player stats GameData keeps in memory and which it writes to the store, and what
 * Init reads back. Each test gets a MemoryStore and a TestWorld built on it; GameData.Instance is
 * fetched from that world, and Init must run before the stats hold defaults or saved values.
 * Restart swaps the world but keeps the store, so whatever is still there afterwards was really
 * saved.
 */
using Engine.Core;
using Engine.Storage;
using TestSupport;

namespace Game.Tests.core;

public sealed class GameDataTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private TestWorld _t;

    public GameDataTests() => _t = new TestWorld(store: _store);

    public void Dispose() => _t.Dispose();

    /// <summary>Ends this world and starts another on the same store, as a restart of the game would.</summary>
    private void Restart()
    {
        _t.Dispose();
        _t = new TestWorld(store: _store);
    }

    [Fact]
    public void Stats_read_zero_until_Init_and_take_the_fresh_install_defaults_without_writing()
    {
        var data = GameData.Instance;
        Assert.Equal((0f, 0, 0, 0), (data.PlayerDamage, data.PlayerNetLevel, data.PlayerBag, data.PlayerHomeLevel));

        data.Init();

        Assert.Equal((5f, 1, 100, 1), (data.PlayerDamage, data.PlayerNetLevel, data.PlayerBag, data.PlayerHomeLevel));
        // Applying defaults must not count as saving: the store stays empty until a property is
        // set.
        Assert.Empty(_store.Values);
    }

    [Fact]
    public void Init_loads_saved_values_unclamped()
    {
        // These values include ones the setters would not save, such as a bag of 200, and a
        // negative level. Init must take them as they are.
        _store.SetFloat("PlayerDamage", 0.5f);
        _store.SetInt("PlayerNetLevel", -3);
        _store.SetInt("PlayerBag", 200);
        _store.SetInt("PlayerHomeLevel", 9);

        var data = GameData.Instance;
        data.Init();

        Assert.Equal((0.5f, -3, 200, 9), (data.playerDamage, data.playerNetLevel, data.playerBag, data.playerHomeLevel));
    }

    [Theory]
    [InlineData(9.5f, true)]
    [InlineData(9.99f, true)]
    [InlineData(10f, false)]
    [InlineData(12f, false)]
    public void PlayerDamage_is_saved_only_below_ten(float value, bool saved)
    {
        var data = GameData.Instance;
        data.Init();
        // Puts a known 6 in the store first. When 10 is then refused for saving, the store still
        // holds 6, while the in-memory value is 10.
        data.PlayerDamage = 6f;

        data.PlayerDamage = value;

        Assert.Equal(value, data.playerDamage);
        Assert.Equal(saved ? value : 6f, _store.GetFloat("PlayerDamage", -1f));
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(0, true)]
    [InlineData(8, false)]
    [InlineData(100, false)]
    [InlineData(200, false)]
    public void PlayerBag_is_saved_only_up_to_seven(int value, bool saved)
    {
        var data = GameData.Instance;
        data.Init();

        data.PlayerBag = value;

        Assert.Equal(value, data.playerBag);
        // The store begins without this key, so its presence alone tells whether the setter wrote.
        // A bag of 7 creates it; a bag of 8 changes the field and leaves the store untouched.
        Assert.Equal(saved, _store.HasKey("PlayerBag"));
        if (saved) Assert.Equal(value, _store.GetInt("PlayerBag"));
    }

    [Fact]
    public void Levels_are_always_saved_as_integers()
    {
        var data = GameData.Instance;
        data.Init();

        data.PlayerNetLevel = 12;
        data.PlayerHomeLevel = 40;

        Assert.Equal(12, _store.GetInt("PlayerNetLevel"));
        Assert.Equal(40, _store.GetInt("PlayerHomeLevel"));
        Assert.Equal(StoredKind.Int, _store.Values["PlayerNetLevel"].Kind);
    }

    [Fact]
    public void An_upgrade_survives_a_restart_except_for_a_net_speed_of_ten()
    {
        var data = GameData.Instance;
        data.Init();
        data.PlayerDamage = 9.5f;
        // What the upgrade does: new stats through the properties, then its own bag write.
        data.PlayerDamage = 10f;
        data.PlayerBag = 200;
        // The setter does not save a bag of 200, as it is above seven, so it is this direct write
        // that carries the bag over the restart.
        _store.SetInt("PlayerBag", 200);
        data.PlayerNetLevel = 2;
        data.PlayerHomeLevel = 2;

        Restart();
        var reloaded = GameData.Instance;
        reloaded.Init();

        Assert.NotSame(data, reloaded);
        // Damage comes back as 9.5, the last value below ten, because the later 10 stayed in
        // memory.
        Assert.Equal((9.5f, 2, 200, 2), (reloaded.PlayerDamage, reloaded.PlayerNetLevel, reloaded.PlayerBag, reloaded.PlayerHomeLevel));
    }

    [Fact]
    public void The_created_object_survives_a_scene_reload_and_a_new_Init_drops_unsaved_values()
    {
        _t.World.Scenes.Register("S", _ => { });
        _t.World.LoadSceneNow("S");
        var data = GameData.Instance;
        data.Init();
        data.PlayerDamage = 10f;

        _t.World.LoadSceneNow("S");
        Assert.Same(data, GameData.Instance);
        Assert.Equal("GameData", data.SceneObject.Name);
        // Init reads the store again. The damage of 10 was not written, so no saved value exists
        // and the default of 5 replaces it.
        data.Init();

        Assert.Equal(5f, data.PlayerDamage);
    }
}
