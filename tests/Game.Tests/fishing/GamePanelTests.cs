/*
 * Runs the HUD inside the loaded Harbor scene and compares what it shows with the counts it holds
 * and the keys it saves. Each test picks the starting state through the store given to HarborRig,
 * then calls the panel directly or broadcasts a mode event and steps time past the delays. The
 * rig's constructor clears EventCenter, so a test can add its own listeners only after building
 * the rig. Passing one store to two rigs in turn plays a restart.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace Game.Tests.fishing;

/// <summary>The HUD in the real Harbor scene: stocks, milestone, mode switch, coin flights and analytics.</summary>
public sealed class GamePanelTests
{
    [Fact]
    public void A_fresh_install_shows_0_and_X0_and_reports_one_game_start_without_properties()
    {
        using var rig = new HarborRig();

        Assert.Equal("0", rig.Scene.Hud.CoinText.Value);
        Assert.Equal("X0", rig.Scene.Hud.FishText.Value);
        Assert.Equal(100, GameData.Instance.PlayerBag);
        var line = Assert.Single(rig.Analytics.Lines);
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("game-started", doc.RootElement.GetProperty("event").GetString());
        // Comparing the full list of names, in order, rules out any additional property.
        Assert.Equal(new[] { "time", "event" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Empty(rig.T.Errors);
    }

    /// <summary>
    /// The second row runs through totals of 10, 5, 10 and 13: it reaches ten twice but may
    /// broadcast only once. The last row makes no change at all, because 12 saved coins without a
    /// flag pass the milestone during start-up.
    /// </summary>
    public static TheoryData<int, int?, int[], int> Milestones => new()
    {
        // saved coins, saved milestone flag (null: absent), changes, broadcasts expected
        { 0, null, new[] { 9, 1 }, 1 },
        { 0, null, new[] { 10, -5, 5, 3 }, 1 },
        { 0, null, new[] { 9 }, 0 },
        { 12, 1, new[] { -3, 5 }, 0 },
        // The flag's presence counts, not its value.
        { 3, 0, new[] { 9 }, 0 },
        { 12, null, Array.Empty<int>(), 1 },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void The_first_ten_coins_show_the_arrow_save_the_flag_and_broadcast_once(int saved, int? flag, int[] changes, int expected)
    {
        var store = HarborRig.Save(("CoinCount", saved));
        // A flag of 0 is still written, which keeps "present with value 0" apart from "absent".
        if (flag is { } f) store.SetInt("FirstGet10Coin", f);
        bool flagged = flag is not null;
        int fired = 0;
        EventCenter.Clear();
        using var rig = new HarborRig(store);
        EventCenter.AddListener(EventDefine.FirstGet10Coin, () => fired++);
        // The creation handler already ran: a milestone it fired shows in the arrow and the flag.
        int atStart = rig.Scene.Land.Arrow.ActiveSelf && !flagged ? 1 : 0;

        foreach (int c in changes) rig.Hud.SetCoinCount(c);

        Assert.Equal(expected, fired + atStart);
        Assert.Equal(saved + changes.Sum(), store.GetInt("CoinCount"));
        Assert.Equal((saved + changes.Sum()).ToString(), rig.Scene.Hud.CoinText.Value);
        Assert.Equal(flagged || expected == 1, store.HasKey("FirstGet10Coin"));
        // A save that already has the flag keeps the arrow hidden, even when the total reaches ten
        // again.
        Assert.Equal(!flagged && expected == 1, rig.Scene.Land.Arrow.ActiveSelf);
    }

    [Fact]
    public void The_milestone_does_not_fire_again_after_a_restart()
    {
        var store = new MemoryStore();
        using (var first = new HarborRig(store))
        {
            first.Hud.SetCoinCount(10);
            // Back to 0 coins, so that the next +10 crosses the threshold again and only the saved
            // flag can hold the milestone back.
            first.Hud.SetCoinCount(-10);
        }
        using var rig = new HarborRig(store);
        var fired = rig.Count(EventDefine.FirstGet10Coin);
        rig.Hud.SetCoinCount(10);
        Assert.Equal(0, fired());
        Assert.False(rig.Scene.Land.Arrow.ActiveSelf);
    }

    [Fact]
    public void The_fish_stock_adds_to_the_stored_total_and_shows_the_value_read_back()
    {
        var store = HarborRig.Save(("FishCount", 4));
        using var rig = new HarborRig(store);
        Assert.Equal("X4", rig.Scene.Hud.FishText.Value);
        // Something else wrote the key meanwhile: the stored value is the base, not the one in memory.
        store.SetInt("FishCount", 7);

        // Gives 7 - 2 = 5; starting from the count in memory would give 4 - 2 = 2.
        rig.Hud.SetFishCount(-2);

        Assert.Equal(5, store.GetInt("FishCount"));
        Assert.Equal(5, rig.Hud.currenFishCount);
        Assert.Equal("X5", rig.Scene.Hud.FishText.Value);
    }

    [Theory]
    [InlineData("CoinCount", -7)]
    [InlineData("FishCount", -3)]
    [InlineData("NetWang", 5)]
    [InlineData("NetWang", -1)]
    public void A_save_with_an_impossible_value_starts_cleanly_reads_it_as_0_and_warns_once(string key, int value)
    {
        var store = HarborRig.Save((key, value));
        using var rig = new HarborRig(store);

        // Walks through start-up, stock changes and both mode switches, so that the bad key meets
        // its different readers and still causes a single warning.
        rig.T.Step();
        rig.Hud.SetFishCount(1);
        rig.Hud.SetFishCount(1);
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        rig.T.Step();
        EventCenter.Broadcast(EventDefine.BuildGameNow);
        rig.T.Step();

        Assert.Empty(rig.T.Errors);
        var warning = Assert.Single(rig.Warnings);
        Assert.Contains(key, warning.Message);
        // Two additions of 1 on a base of 0; a saved -3 taken at face value would end at -1.
        Assert.Equal(2, store.GetInt("FishCount"));
        Assert.Equal(0, rig.Hud.currenCoinCount);
        // The negative coin count is also replaced in the store, not just shown as 0.
        if (key == "CoinCount") Assert.Equal(0, store.GetInt("CoinCount"));
        if (key == "NetWang")
        {
            // The character used net 0 in the water and put it away again on land.
            Assert.False(rig.Scene.Player.Nets[0].ActiveSelf);
        }
    }

    /// <summary>
    /// The first visit to the water takes a second longer, 2.5 s against 1.5 s. The test looks 0.05
    /// s before and 0.05 s after that moment.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5)]
    [InlineData(1, 1.5)]
    public void The_water_view_sets_in_after_the_jump_delay_with_input_blocked_until_then(int firstWater, double delay)
    {
        var store = HarborRig.Save(("FirstWater", firstWater));
        using var rig = new HarborRig(store);
        rig.T.StepSeconds(0.5);
        var hud = rig.Scene.Hud;

        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        rig.T.StepSeconds(delay - 0.05);

        Assert.False(rig.Character.isCanMove);
        Assert.False(rig.Scene.CameraFollow.Enabled);
        Assert.True(rig.Scene.Land.LandCamera.ActiveSelf);
        Assert.False(rig.Scene.Water.WaterCamera.ActiveSelf);
        Assert.Equal(1f, hud.CoinGroup.Alpha);
        // The visit is saved together with the view change, not at the broadcast.
        Assert.Equal(firstWater, store.GetInt("FirstWater"));

        rig.T.StepSeconds(0.1);

        Assert.True(rig.Character.isCanMove);
        Assert.True(rig.Scene.CameraFollow.Enabled);
        Assert.False(rig.Scene.Land.LandCamera.ActiveSelf);
        Assert.True(rig.Scene.Water.WaterCamera.ActiveSelf);
        Assert.True(hud.BagDisplay.ActiveSelf);
        Assert.False(hud.Zhuangbei.ActiveSelf);
        Assert.Equal((0f, 0f), (hud.CoinGroup.Alpha, hud.FishGroup.Alpha));
        Assert.Equal(1, store.GetInt("FirstWater"));
        Assert.Same(rig.Scene.Water.WaterVirtualCamera, Engine.Rendering.CameraDirector.Of(rig.World).Live);
    }

    [Fact]
    public void Landing_restores_the_land_view_the_field_of_view_and_the_net_size_at_once()
    {
        using var rig = new HarborRig(HarborRig.Save(("FirstWater", 1)));
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        // Past the 1.5 s delay of a later visit, so the water view is active before landing.
        rig.T.StepSeconds(1.6);
        var bag = rig.Scene.Hud.Bag;
        // The values three catches would leave behind: 50.2 + 3 × 0.3 degrees and 1 + 3 × 0.1 in
        // scale.
        bag.WaterCamera!.FieldOfView = 51.1f;
        bag.NetSize!.Transform.LocalScale = new Vector3(1.3f);

        EventCenter.Broadcast(EventDefine.BuildGameNow);

        // No step lies between the broadcast and these checks, so the listeners must restore
        // everything within the broadcast itself.
        Assert.Equal(50.2f, bag.WaterCamera.FieldOfView);
        Assert.Equal(Vector3.One, bag.NetSize.Transform.LocalScale);
        Assert.True(rig.Scene.Land.LandCamera.ActiveSelf);
        Assert.False(rig.Scene.Water.WaterCamera.ActiveSelf);
        Assert.False(rig.Scene.Hud.BagDisplay.ActiveSelf);
        Assert.True(rig.Scene.Hud.Zhuangbei.ActiveSelf);
        Assert.Equal((1f, 1f), (rig.Scene.Hud.CoinGroup.Alpha, rig.Scene.Hud.FishGroup.Alpha));
    }

    [Fact]
    public void A_coin_flight_credits_its_coins_when_it_lands_half_a_second_later()
    {
        using var rig = new HarborRig();
        var hud = rig.Scene.Hud;

        rig.Hud.CoinVFX(hud.ShopMarker.Position, hud.CoinIcon, 1);
        // Just short of the half-second flight: the coin is on its way but not yet counted.
        rig.T.StepSeconds(0.45);
        Assert.Equal(0, rig.Hud.currenCoinCount);
        rig.T.StepSeconds(0.1);

        Assert.Equal(1, rig.Hud.currenCoinCount);
        Assert.Equal("1", hud.CoinText.Value);
        Assert.Equal(1, rig.Store.GetInt("CoinCount"));
    }

    [Fact]
    public void Destroying_the_hud_reports_one_game_end_and_leaves_no_listener()
    {
        using var rig = new HarborRig();
        // Reports the end explicitly and then destroys the panel, which must not add a second
        // report.
        rig.Hud.ReportGameEnd();
        rig.World.Destroy(rig.Hud.SceneObject);
        rig.T.Step();

        var finished = rig.Analytics.Lines.Where(l => l.Contains("game-finished")).ToList();
        var line = Assert.Single(finished);
        using var doc = JsonDocument.Parse(line);
        Assert.True(doc.RootElement.GetProperty("levelComplete").GetBoolean());
        Assert.Equal(1.0, doc.RootElement.GetProperty("score").GetDouble());
        Assert.False(doc.RootElement.TryGetProperty("level", out _));
        // The character still listens to both mode codes; the HUD does not.
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        // Longer than either jump delay, so a HUD listener left behind would have switched the
        // water camera on by now.
        rig.T.StepSeconds(3.0);
        Assert.False(rig.Scene.Water.WaterCamera.ActiveSelf);
        Assert.Empty(rig.T.Errors);
    }
}
