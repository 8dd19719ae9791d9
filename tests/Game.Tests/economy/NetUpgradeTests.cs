/*
 * Drives the net upgrade through a harbour scene. A HarborRig walks the character onto the upgrade
 * spot, the panel's buttons are clicked, and the outcome is read from the HUD, GameData and the
 * store. Tests that check saved keys pass in their own MemoryStore, so keys can be seeded before
 * the rig loads the scene and inspected afterwards. Handing the same store to a second rig plays
 * the part of a later run, where just the saved values carry over.
 */
using Engine.Logging;
using Engine.Storage;

namespace Game.Tests.economy;

/// <summary>The net upgrade spot and panel, in the real scene.</summary>
public sealed class NetUpgradeTests
{
    private static void StandOnSpot(HarborRig rig) => rig.StandAt(rig.Layout.UpgradeSpot.At);

    [Fact]
    public void Standing_on_the_spot_shows_the_panel_once_with_the_fresh_price_and_bonus_and_leaving_hides_it()
    {
        using var rig = new HarborRig();
        var panel = rig.Scene.UpgradePanel;
        // The panel starts hidden, so the later true can come just from stepping on the spot.
        Assert.False(panel.Panel.ActiveSelf);
        StandOnSpot(rig);
        Assert.True(panel.Panel.ActiveSelf);
        Assert.Equal("100", panel.Price.Value);
        Assert.Equal("+100%", panel.Bonus.Value);
        // He stays, the panel is closed by its button: the spot does not tick again.
        panel.Close.Click();
        // One second without moving gives a repeating trigger time to reopen the panel.
        rig.T.StepSeconds(1.0);
        Assert.False(panel.Panel.ActiveSelf);
        // Stepping off re-arms the spot: the panel is already closed here, and the next visit
        // opens it again.
        rig.StepOff();
        Assert.False(panel.Panel.ActiveSelf);
        StandOnSpot(rig);
        Assert.True(panel.Panel.ActiveSelf);
        rig.StepOff();
        Assert.False(panel.Panel.ActiveSelf);
    }

    [Fact]
    public void With_99_coins_a_press_changes_nothing()
    {
        var store = new MemoryStore();
        using var rig = new HarborRig(store);
        // One coin short of the price of 100.
        rig.SetCoins(99);
        StandOnSpot(rig);
        rig.Scene.UpgradePanel.Upgrade.Click();
        rig.T.Step();
        Assert.Equal(99, rig.Hud.currenCoinCount);
        Assert.Equal(1, GameData.Instance.PlayerNetLevel);
        // A missing key proves that nothing was written; reading with a default could not tell
        // that from a saved default.
        Assert.False(store.HasKey("NetWang"));
        Assert.False(store.HasKey("NetMaxLevel"));
        Assert.True(rig.Harbor.UpgradeSpot.ActiveSelf);
    }

    [Fact]
    public void One_press_with_150_coins_upgrades_everything_in_order_and_the_spot_is_gone_for_good()
    {
        var store = new MemoryStore();
        using (var rig = new HarborRig(store))
        {
            // Each listener reads the level at the moment of its broadcast, so the list records
            // both the order of the events and when the level rose between them.
            var order = new List<string>();
            EventCenter.AddListener(EventDefine.NetUpLevelOnce, () => order.Add("NetUpLevelOnce:" + GameData.Instance.PlayerNetLevel));
            EventCenter.AddListener(EventDefine.HideNetUpLevelArea, () => order.Add("HideNetUpLevelArea:" + GameData.Instance.PlayerNetLevel));
            rig.SetCoins(150);
            StandOnSpot(rig);
            var panel = rig.Scene.UpgradePanel;
            panel.Upgrade.Click();
            // 150 coins less the price of 100.
            Assert.Equal(50, rig.Hud.currenCoinCount);
            var stats = GameData.Instance;
            Assert.Equal(2, stats.PlayerNetLevel);
            Assert.Equal(2, stats.PlayerHomeLevel);
            Assert.Equal(10f, stats.PlayerDamage);
            Assert.Equal(200, stats.PlayerBag);
            Assert.Equal(200, rig.Scene.Hud.Bag.Capacity);
            // The default of 0 means the 200 must come from the store.
            Assert.Equal(200, store.GetInt("PlayerBag", 0));
            Assert.Equal(1, store.GetInt("NetWang", 0));
            Assert.Equal(1, store.GetInt("NetMaxLevel", 0));
            // The raised damage lives in memory alone, which is why the second rig below starts at
            // 5 again while the bag stays at 200.
            Assert.False(store.HasKey("PlayerDamage"));
            Assert.True(panel.MaxBadge.ActiveSelf);
            // The level is raised after the first broadcast and before the second.
            Assert.Equal(new[] { "NetUpLevelOnce:1", "HideNetUpLevelArea:2" }, order);
            Assert.False(rig.Harbor.UpgradeSpot.ActiveSelf);
            // The panel stays until closed; a second press does nothing whatever the coins.
            Assert.True(panel.Panel.ActiveSelf);
            // 500 coins would pay for another upgrade, so lack of money cannot explain the
            // refusal.
            rig.SetCoins(500);
            panel.Upgrade.Click();
            Assert.Equal(500, rig.Hud.currenCoinCount);
            Assert.Equal(2, stats.PlayerNetLevel);

            // His next dive shows the upgraded net.
            EventCenter.Broadcast(EventDefine.CathfishGameNow);
            rig.T.Step();
            // Nets counts from zero: level 2 shows index 1.
            Assert.True(rig.Scene.Player.Nets[1].ActiveSelf);
            Assert.False(rig.Scene.Player.Nets[0].ActiveSelf);
        }
        // The first rig is disposed before this one loads from the same store.
        using (var rig = new HarborRig(store))
        {
            Assert.False(rig.Harbor.UpgradeSpot.ActiveSelf);
            Assert.Equal(2, GameData.Instance.PlayerNetLevel);
            Assert.Equal(200, GameData.Instance.PlayerBag);
            Assert.Equal(5f, GameData.Instance.PlayerDamage);
            // Last-level flag 1 together with net level 2 is a consistent save, so loading it
            // stays quiet.
            Assert.Empty(rig.T.Log.Recent(LogLevel.Warning));
        }
    }

    [Fact]
    public void On_a_later_load_past_the_last_level_the_panel_keeps_its_scene_text_and_its_button_does_nothing()
    {
        var store = new MemoryStore();
        // Level 2 is seeded without NetMaxLevel, so the level alone must stop the sale.
        store.SetInt("PlayerNetLevel", 2);
        using var rig = new HarborRig(store);
        rig.SetCoins(300);
        var panel = rig.Scene.UpgradePanel;
        // Opened through the HUD instead of the spot, to test the panel by itself.
        rig.Hud.ShowOrHideNetUpPanel(true);
        rig.T.Step();
        Assert.Null(panel.Component.NextPrice);
        panel.Upgrade.Click();
        // 300 coins are more than the first price, yet with no next price nothing is taken.
        Assert.Equal(300, rig.Hud.currenCoinCount);
        Assert.Equal(2, GameData.Instance.PlayerNetLevel);
        Assert.False(store.HasKey("NetMaxLevel"));
    }

    [Fact]
    public void A_last_level_flag_other_than_1_keeps_the_spot_with_one_warning()
    {
        var store = new MemoryStore();
        // 3 is neither a missing flag nor the 1 that marks the last level.
        store.SetInt("NetMaxLevel", 3);
        using var rig = new HarborRig(store);
        Assert.True(rig.Harbor.UpgradeSpot.ActiveSelf);
        // The quotes are part of the search text, and Single fails on a second matching warning as
        // well as on none.
        Assert.Single(rig.T.Log.Recent(LogLevel.Warning), w => w.Message.Contains("\"NetMaxLevel\""));
        // The odd value is reported but left in the store as found.
        Assert.Equal(3, store.GetInt("NetMaxLevel", 0));
    }

    [Fact]
    public void A_save_marked_at_the_last_level_while_the_net_level_is_still_1_hides_the_spot_with_one_warning_and_rewrites_nothing()
    {
        var store = new MemoryStore();
        store.SetInt("NetMaxLevel", 1);
        using var rig = new HarborRig(store);
        Assert.False(rig.Harbor.UpgradeSpot.ActiveSelf);
        Assert.Single(rig.T.Log.Recent(LogLevel.Warning), w => w.Message.Contains("NetMaxLevel"));
        // Standing where the hidden spot lies must not open the panel.
        StandOnSpot(rig);
        Assert.False(rig.Scene.UpgradePanel.Panel.ActiveSelf);
        Assert.Equal(1, store.GetInt("NetMaxLevel", 0));
        // The mismatch is not repaired: the flag stays 1 and no net level is written to match it.
        Assert.False(store.HasKey("PlayerNetLevel"));
        Assert.Empty(rig.T.Errors);
    }
}
