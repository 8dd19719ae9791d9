/*
 * Checks the pad that takes fish and, once paid off, opens the shop. A test prepares the store,
 * builds a HarborRig, sets the fish stock and stands the player on the pad, which takes one fish
 * at the entry and one per frame after it. The remaining need is saved under
 * "WoodToCoin_currentNeedWood" and the opened shop under "ShopNum"; a need of 0 with a closed shop
 * starts the shop flight at load. Tests that want a paid pad without a flight therefore store both
 * keys.
 */
using Engine.Logging;
using Engine.Storage;

namespace Game.Tests.economy;

/// <summary>The fish-priced exchange pad and the shop's opening, in the real scene.</summary>
public sealed class FishPadTests
{
    /// <summary>
    /// The fish pad is not one of the layout's groups, so StandOnGroup cannot reach it and its own
    /// zone is used.
    /// </summary>
    private static void StandOnFishPad(HarborRig rig) => rig.StandAt(rig.Layout.FishPad.At);

    [Fact]
    public void A_fresh_pad_needs_20_and_eight_fish_go_one_per_frame_leaving_12_saved_and_none_in_stock()
    {
        var store = new MemoryStore();
        using var rig = new HarborRig(store);
        Assert.Equal("20", rig.Harbor.FishPadLabel.Text);
        rig.SetFish(8);
        StandOnFishPad(rig);
        int afterEntry = rig.Hud.currenFishCount;
        Assert.Equal(7, afterEntry);
        // The entry took the first of the eight fish, so seven frames empty the stock.
        for (int frame = 1; frame <= 7; frame++)
        {
            rig.T.StepPhysics();
            Assert.Equal(afterEntry - frame, rig.Hud.currenFishCount);
        }
        // These frames run with no fish left and must change nothing: the need stays at 20 - 8 =
        // 12 and the stock at 0.
        rig.T.Step(5);
        Assert.Equal("12", rig.Harbor.FishPadLabel.Text);
        Assert.Equal(12, store.GetInt("WoodToCoin_currentNeedWood", -1));
        Assert.Equal(0, rig.Hud.currenFishCount);
        Assert.Equal(0, store.GetInt("FishCount", -1));
        Assert.False(rig.Scene.BuildController.IsShopOpen);
        Assert.False(store.HasKey("ShopNum"));
    }

    [Fact]
    public void Paying_off_the_pad_takes_only_what_it_needs_and_the_shop_flight_opens_the_shop_for_good()
    {
        var store = new MemoryStore();
        store.SetInt("WoodToCoin_currentNeedWood", 12);
        using (var rig = new HarborRig(store))
        {
            Assert.Equal("12", rig.Harbor.FishPadLabel.Text);
            rig.SetFish(30);
            StandOnFishPad(rig);
            // Twenty frames are more than the 12 payments need, so the 18 fish left show that the
            // pad stops at zero.
            rig.T.Step(20);
            Assert.Equal(18, rig.Hud.currenFishCount);
            Assert.Equal("0", rig.Harbor.FishPadLabel.Text);
            Assert.Equal(0, store.GetInt("WoodToCoin_currentNeedWood", -1));

            // The shop flight: the shop stands and is saved, the camera flies and input is held.
            Assert.Equal(1, store.GetInt("ShopNum", 0));
            Assert.True(rig.Scene.Land.FishShop.ActiveSelf);
            Assert.True(rig.Scene.CameraFollow.isAutoMove);
            Assert.False(rig.Scene.Player.Controller.isCanMove);
            // The flight is over within 4.2 seconds, and the player can move again only after it.
            rig.T.StepSeconds(4.2);
            Assert.False(rig.Scene.CameraFollow.isAutoMove);
            Assert.True(rig.Scene.Player.Controller.isCanMove);
            Assert.False(store.HasKey("WoodToCoin_upLevel"));
        }
        using (var rig = new HarborRig(store))
        {
            Assert.True(rig.Scene.Land.FishShop.ActiveSelf);
            // The paid pad and the opened shop both come from the store, as this rig was given no
            // fish and no entry.
            Assert.Equal("0", rig.Harbor.FishPadLabel.Text);
            // No second flight at a later start.
            Assert.False(rig.Scene.CameraFollow.isAutoMove);
        }
    }

    [Fact]
    public void A_save_with_the_pad_paid_off_but_the_shop_still_closed_starts_the_shop_flight_at_load()
    {
        var store = new MemoryStore();
        // ShopNum is left out on purpose: the pad is paid, but nothing says that the shop was
        // opened.
        store.SetInt("WoodToCoin_currentNeedWood", 0);
        using var rig = new HarborRig(store);
        Assert.Equal(1, store.GetInt("ShopNum", 0));
        Assert.True(rig.Scene.Land.FishShop.ActiveSelf);
        Assert.True(rig.Scene.CameraFollow.isAutoMove);
        rig.T.StepSeconds(4.2);
        Assert.False(rig.Scene.CameraFollow.isAutoMove);
        Assert.Empty(rig.T.Errors);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(25, 20)]
    public void A_saved_need_outside_0_to_20_is_clamped_with_one_warning_and_left_as_stored(int saved, int used)
    {
        var store = new MemoryStore();
        // With the shop already open, the case clamped to 0 does not start the shop flight.
        store.SetInt("ShopNum", 1);
        store.SetInt("WoodToCoin_currentNeedWood", saved);
        using var rig = new HarborRig(store);
        Assert.Equal(used, rig.Harbor.FishPad.CurrentNeedFish);
        Assert.Equal(used.ToString(), rig.Harbor.FishPadLabel.Text);
        Assert.Single(rig.T.Log.Recent(LogLevel.Warning), w => w.Message.Contains("WoodToCoin_currentNeedWood"));
        // The clamp applies to the value in use only, so the store must still return -3 or 25.
        Assert.Equal(saved, store.GetInt("WoodToCoin_currentNeedWood", 12345));
    }

    [Fact]
    public void The_arrow_shows_the_first_time_the_player_lands_with_fish_while_the_pad_needs_fish_and_hides_when_it_is_paid()
    {
        var store = new MemoryStore();
        using var rig = new HarborRig(store);
        var arrow = rig.Harbor.FishPadArrow;
        int shown = 0;
        // The listener is added after the rig is built because the rig's constructor clears
        // EventCenter.
        EventCenter.AddListener(EventDefine.ShowWTCArrow, () => shown++);

        // Landing without fish: no hint yet.
        EventCenter.Broadcast(EventDefine.BuildGameNow);
        rig.T.Step(3);
        Assert.False(arrow.ActiveSelf);
        // No second landing is broadcast: the earlier one still counts, and the arrow appears once
        // there are fish.
        rig.SetFish(25);
        rig.T.Step(2);
        Assert.True(arrow.ActiveSelf);
        Assert.Equal(1, shown);

        // Once per run.
        EventCenter.Broadcast(EventDefine.BuildGameNow);
        rig.T.Step(3);
        Assert.Equal(1, shown);

        StandOnFishPad(rig);
        // The pad needs 20 fish and takes one per frame, so 25 frames are enough to pay it off.
        rig.T.Step(25);
        Assert.Equal(0, rig.Harbor.FishPad.CurrentNeedFish);
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void No_arrow_is_shown_once_the_pad_is_paid_off_and_a_stranger_does_not_take_fish()
    {
        var store = new MemoryStore();
        store.SetInt("WoodToCoin_currentNeedWood", 0);
        store.SetInt("ShopNum", 1);
        using (var rig = new HarborRig(store))
        {
            rig.SetFish(5);
            EventCenter.Broadcast(EventDefine.BuildGameNow);
            rig.T.Step(3);
            Assert.False(rig.Harbor.FishPadArrow.ActiveSelf);
            // HasShown staying false means that the hint was not used up, besides the arrow being
            // hidden.
            Assert.False(rig.Harbor.ArrowHint.HasShown);
        }
        var fresh = new MemoryStore();
        using (var rig = new HarborRig(fresh))
        {
            rig.SetFish(5);
            var stranger = rig.T.Create("Stranger");
            // The body and collider let him set off the pad's trigger, so the unchanged stock
            // shows that the pad ignores him, not that it missed him.
            stranger.Add<Engine.Physics.RigidBody>().UseGravity = false;
            stranger.Add<Engine.Physics.SphereCollider>();
            stranger.Transform.Position = HarborWorld.OnGround(rig.Layout.FishPad.At, 0.5f);
            rig.T.Step(5);
            Assert.Equal(5, rig.Hud.currenFishCount);
            Assert.Equal(20, rig.Harbor.FishPad.CurrentNeedFish);
        }
    }
}
