/*
 * Plays the harbor scene through its coin pads and upgrade panel and checks sounds, coins and
 * saved values together. A test fills a store if it needs one, builds the rig on it, places the
 * player and steps frames. Sounds are then counted on the null output, and payments are read from
 * the HUD and the store.
 */
using Engine.Audio;
using Engine.Input;
using Engine.Storage;
using Game.Tests.economy;

namespace Game.Tests.effects;

/// <summary>Sounds, pause and the gamepad at the pads and the upgrade panel, in the real scene.</summary>
public sealed class SoundEconomyTests
{
    private static NullAudioOutput Output(HarborRig rig) => (NullAudioOutput)AudioService.Of(rig.T.World).Output;

    [Fact]
    public void A_pad_clinks_once_per_coin_it_takes_and_its_building_rises_to_a_fanfare()
    {
        var store = new MemoryStore();
        store.SetInt("FirstGet10Coin", 1);
        using var rig = new HarborRig(store);
        rig.SetCoins(25);
        rig.T.Step();
        var output = Output(rig);
        // Counted from here, so that a clink caused by setting the coins isn't taken for one of
        // the pad's.
        int before = output.CountOf(GameSounds.Clink);

        rig.StandOnGroup("First");
        rig.T.Step(30);

        Assert.Equal(15, rig.Hud.currenCoinCount);
        // The pad costs 10: 25 coins fall to 15, with one clink for each coin taken.
        Assert.Equal(10, output.CountOf(GameSounds.Clink) - before);
        Assert.Equal(1, output.CountOf(GameSounds.Fanfare));
        rig.T.StepSeconds(2);
        Assert.Equal(1, output.CountOf(GameSounds.Fanfare));
        Assert.Empty(rig.T.Errors);
    }

    [Fact]
    public void A_pause_stops_a_pad_from_taking_coins_and_the_payment_goes_on_after_it()
    {
        var store = new MemoryStore();
        store.SetInt("FirstGet10Coin", 1);
        using var rig = new HarborRig(store);
        // Fewer than the price of 10, so the payment can't finish and must leave a remainder.
        rig.SetCoins(8);
        rig.StandOnGroup("First");
        rig.T.Step(2);
        int coins = rig.Hud.currenCoinCount;
        // Some coins must be gone and some left, or the pause would have no running payment to
        // interrupt.
        Assert.InRange(coins, 1, 7);
        int clinks = Output(rig).CountOf(GameSounds.Clink);

        rig.T.World.Paused = true;
        rig.T.Step(60);
        Assert.Equal(coins, rig.Hud.currenCoinCount);
        Assert.Equal(coins, store.GetInt("CoinCount", -1));
        Assert.Equal(clinks, Output(rig).CountOf(GameSounds.Clink));

        rig.T.World.Paused = false;
        rig.T.Step(20);
        Assert.Equal(0, rig.Hud.currenCoinCount);
        // The store keeps what is still owed: 10 less the 8 paid leaves 2.
        Assert.Equal(2, store.GetInt("First", -1));
    }

    [Fact]
    public void On_the_upgrade_panel_the_south_button_upgrades_and_the_east_button_closes()
    {
        using var rig = new HarborRig();
        rig.SetCoins(150);
        var panel = rig.Scene.UpgradePanel;

        // Hidden panel: the buttons do nothing.
        rig.T.Input.HoldButton(GamepadButton.South);
        // The button is held for one step and released for another, so the later press counts as a
        // new one.
        rig.T.Step();
        rig.T.Input.LiftButton(GamepadButton.South);
        rig.T.Step();
        Assert.Equal(1, GameData.Instance.PlayerNetLevel);

        rig.StandAt(rig.Layout.UpgradeSpot.At);
        Assert.True(panel.Panel.ActiveSelf);
        rig.T.Input.HoldButton(GamepadButton.South);
        rig.T.Step();
        rig.T.Input.LiftButton(GamepadButton.South);
        Assert.Equal(2, GameData.Instance.PlayerNetLevel);
        // One press buys one level for 100 coins, taking 150 to 50.
        Assert.Equal(50, rig.Hud.currenCoinCount);

        rig.T.Input.HoldButton(GamepadButton.East);
        rig.T.Step();
        Assert.False(panel.Panel.ActiveSelf);
    }
}
