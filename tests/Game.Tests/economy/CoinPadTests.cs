/*
 * Checks how coin pads take payment, save it and unlock their buildings. A test fills a
 * MemoryStore, builds a HarborRig on it, sets the coin stock and stands the player on a pad; the
 * physics step reports the entry and later frames go on paying. For a group such as Mill the store
 * holds the remaining price under "Mill" and the unlock flag under "Mill__", while "FirstGold"
 * records that the first pad is paid and the other pads may take coins. Saved values have to be
 * stored before the rig is built, since the scene reads them as it loads. Restart tests build a
 * second rig on the same store.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Storage;

namespace Game.Tests.economy;

/// <summary>The coin-priced pads and the unlock groups, in the real scene through trigger reports and frames.</summary>
public sealed class CoinPadTests
{
    /// <summary>
    /// The prices come from the rig's fixture layout: 10 for First, 100 for Home and 30 for Mill.
    /// </summary>
    [Fact]
    public void A_fresh_game_labels_the_first_pad_X10_and_the_others_with_their_full_price_and_shows_no_building()
    {
        using var rig = new HarborRig();
        Assert.Equal("X10", rig.Harbor["First"].Label.Text);
        Assert.Equal("X100", rig.Harbor["Home"].Label.Text);
        Assert.Equal("X30", rig.Harbor["Mill"].Label.Text);
        foreach (var g in rig.Harbor.Groups)
        {
            Assert.True(g.Root.Transform.Find("TriggerArea")!.SceneObject.ActiveSelf);
            Assert.True(g.Root.Transform.Find("PriceSprite")!.SceneObject.ActiveSelf);
            Assert.False(g.BuildParent.ActiveSelf);
        }
        // The first group's extra sign is shown.
        Assert.True(rig.Harbor["First"].Root.Transform.Find("TriggerArea/StartHint")!.SceneObject.ActiveSelf);
        Assert.Empty(rig.T.Errors);
    }

    [Fact]
    public void Three_coins_pay_three_then_twenty_coins_pay_the_rest_and_unlock_the_group_and_open_the_other_pads()
    {
        var store = new MemoryStore();
        using var rig = new HarborRig(store);
        var first = rig.Harbor["First"];
        rig.SetCoins(3);
        rig.StandOnGroup("First");
        // Ten frames are more than the three coins can fill, so this also shows that payment halts
        // at an empty stock: 10 - 3 = 7 remain.
        rig.T.Step(10);
        // A label that changes during payment shows the bare number; the form with an X is the one
        // set at load.
        Assert.Equal("7", first.Label.Text);
        Assert.Equal(7, store.GetInt("First", -1));
        Assert.Equal(0, rig.Hud.currenCoinCount);
        Assert.Equal(0, store.GetInt("CoinCount", -1));
        // The unlock flag is absent, not 0, until the whole price is paid.
        Assert.False(store.HasKey("First__"));

        // Payment starts with an entry, so he has to leave the pad before the new coins can count.
        rig.StepOff();
        rig.SetCoins(20);
        rig.StandOnGroup("First");
        rig.T.Step(20);
        // Seven coins were still owed, so 20 - 7 = 13 are left even though he stood there for more
        // frames than that.
        Assert.Equal(13, rig.Hud.currenCoinCount);
        Assert.Equal(0, store.GetInt("First", -1));
        Assert.Equal(1, store.GetInt("First__", 0));
        Assert.Equal(1, store.GetInt("FirstGold", 0));
        Assert.False(first.Root.Transform.Find("TriggerArea")!.SceneObject.ActiveSelf);
        Assert.False(first.Root.Transform.Find("PriceSprite")!.SceneObject.ActiveSelf);
        Assert.True(first.BuildParent.ActiveSelf);
        Assert.False(first.Pad.IsTaking);

        // The other pads take coins now.
        rig.StandOnGroup("Mill");
        rig.T.Step(5);
        Assert.True(rig.Harbor["Mill"].Pad.CurrentNeedCoin < 30);
        Assert.Empty(rig.T.Errors);
    }

    [Fact]
    public void A_pad_takes_one_coin_at_the_entry_and_then_exactly_one_per_frame_and_never_more_than_its_price()
    {
        var store = new MemoryStore();
        // With this flag stored, Mill takes coins without the first pad being paid in the test.
        store.SetInt("FirstGold", 1);
        using var rig = new HarborRig(store);
        var mill = rig.Harbor["Mill"].Pad;
        rig.SetCoins(50);

        // The entry's physics step pays one coin at once; that frame pays no other.
        rig.StandOnGroup("Mill");
        Assert.Equal(49, rig.Hud.currenCoinCount);
        // Every coin paid flies from the player to the pad as a token of its own.
        int Tokens() => rig.T.World.Roots.Count(r => r.Name.StartsWith("CoinToken", StringComparison.Ordinal));
        Assert.Equal(1, Tokens());
        // After frame 20 the stock is 29 and the need is 9. The tokens only add up because these
        // frames last about a third of a second, less than a token's flight of one second.
        for (int frame = 1; frame <= 20; frame++)
        {
            rig.T.StepPhysics();
            Assert.Equal(49 - frame, rig.Hud.currenCoinCount);
            Assert.Equal(1 + frame, Tokens());
            Assert.Equal(30 - 1 - frame, mill.CurrentNeedCoin);
            Assert.Equal(mill.CurrentNeedCoin, store.GetInt("Mill", -1));
        }
        // Frames with several physics steps, or none, still take one coin each.
        rig.T.FrameTime = 0.05f;
        rig.T.Step();
        Assert.Equal(28, rig.Hud.currenCoinCount);
        rig.T.FrameTime = 0.005f;
        rig.T.Step();
        Assert.Equal(27, rig.Hud.currenCoinCount);
        rig.T.FrameTime = 1f / 60f;
        // Seven coins are still owed here, so the 30 frames end at 27 - 7 = 20, which is the 50
        // coins less the price of 30.
        rig.T.Step(30);
        Assert.Equal(20, rig.Hud.currenCoinCount);
        Assert.Equal(0, mill.CurrentNeedCoin);
        Assert.Equal(1, store.GetInt("Mill__", 0));
        Assert.True(rig.Harbor["Mill"].BuildParent.ActiveSelf);
    }

    [Fact]
    public void Before_the_first_pad_is_paid_a_coin_pad_takes_nothing_and_it_opens_only_from_the_next_entry()
    {
        var store = new MemoryStore();
        using var rig = new HarborRig(store);
        rig.SetCoins(40);
        rig.StandOnGroup("Mill");
        rig.T.Step(10);
        Assert.Equal(40, rig.Hud.currenCoinCount);
        Assert.Equal("X30", rig.Harbor["Mill"].Label.Text);

        // The first pad gets paid while he still stands here: nothing until he steps off and on again.
        store.SetInt("FirstGold", 1);
        rig.T.Step(10);
        Assert.Equal(40, rig.Hud.currenCoinCount);
        rig.StepOff();
        rig.StandOnGroup("Mill");
        rig.T.Step(3);
        Assert.True(rig.Hud.currenCoinCount < 40);
        // A pad he never stood on has no remaining price written for it.
        Assert.False(store.HasKey("Home"));
    }

    [Fact]
    public void Leaving_stops_the_payment_and_a_partly_paid_pad_shows_its_remaining_price_after_a_restart()
    {
        var store = new MemoryStore();
        using (var rig = new HarborRig(store))
        {
            rig.SetCoins(50);
            rig.StandOnGroup("First");
            rig.T.Step();
            // The entry takes one coin and the single frame after it another, hence 2.
            int paid = 10 - rig.Harbor["First"].Pad.CurrentNeedCoin;
            Assert.Equal(2, paid);
            rig.StepOff();
            // The stock is read after he has left, so the ten frames that follow must leave it
            // unchanged. The saved 8 further down shows that the step that took him off cost no
            // coin either.
            int left = rig.Hud.currenCoinCount;
            rig.T.Step(10);
            Assert.Equal(left, rig.Hud.currenCoinCount);
            Assert.Equal(10 - paid, store.GetInt("First", -1));
        }
        using (var rig = new HarborRig(store))
        {
            var first = rig.Harbor["First"];
            Assert.Equal("X" + store.GetInt("First", -1), first.Label.Text);
            Assert.Equal(store.GetInt("First", -1), first.Pad.CurrentNeedCoin);
            Assert.False(first.BuildParent.ActiveSelf);
        }
    }

    [Fact]
    public void An_unlocked_group_stands_built_at_once_after_a_restart_without_replaying_its_raise()
    {
        var store = new MemoryStore();
        using (var rig = new HarborRig(store))
        {
            rig.SetCoins(10);
            rig.StandOnGroup("First");
            // The loop ends as soon as the building appears, so that the raise is caught at its
            // start. The limit of 20 frames keeps a pad that fails to unlock from hanging the
            // test.
            for (int i = 0; i < 20 && !rig.Harbor["First"].BuildParent.ActiveSelf; i++) rig.T.Step();
            // One more frame lets the raise get under way before its scale is checked.
            rig.T.Step();
            var rise = rig.Harbor["First"].BuildParent.Get<BuildingRise>()!;
            Assert.True(rise.IsPlaying);
            Assert.True(rig.Harbor["First"].BuildParent.Transform.LocalScale.Y < 1f);
            rig.T.StepSeconds(1.0);
            Assert.False(rise.IsPlaying);
            Assert.Equal(Vector3.One, rig.Harbor["First"].BuildParent.Transform.LocalScale);
        }
        using (var rig = new HarborRig(store))
        {
            var first = rig.Harbor["First"];
            Assert.True(first.BuildParent.ActiveSelf);
            // The rig has already run a frame by now, so a raise started at load would show here
            // as playing or as a scale below one.
            Assert.False(first.BuildParent.Get<BuildingRise>()!.IsPlaying);
            Assert.Equal(Vector3.One, first.BuildParent.Transform.LocalScale);
            Assert.False(first.Root.Transform.Find("TriggerArea")!.SceneObject.ActiveSelf);
            Assert.False(first.Root.Transform.Find("PriceSprite")!.SceneObject.ActiveSelf);
            Assert.False(rig.Harbor["Home"].BuildParent.ActiveSelf);
        }
    }

    [Fact]
    public void A_collider_that_is_not_the_player_neither_starts_nor_stops_the_payment()
    {
        var store = new MemoryStore();
        using var rig = new HarborRig(store);
        rig.SetCoins(30);
        var stranger = rig.T.Create("Stranger");
        stranger.Tag = "Untagged";
        // Without gravity the stranger stays where he is put, and with a body and a collider he
        // can set off trigger reports as the player does.
        stranger.Add<Engine.Physics.RigidBody>().UseGravity = false;
        stranger.Add<Engine.Physics.SphereCollider>();
        stranger.Transform.Position = HarborWorld.OnGround(rig.Layout.Group("First")!.Zone.At, 0.5f);
        rig.T.Step(5);
        Assert.Equal(30, rig.Hud.currenCoinCount);

        rig.StandOnGroup("First");
        rig.T.StepPhysics();
        // The count so far is stored instead of a fixed number, because only the next step
        // matters: it must take exactly one more coin while the stranger leaves.
        int taken = 30 - rig.Hud.currenCoinCount;
        // The stranger leaving does not stop the player's payment.
        stranger.Transform.Position = new Vector3(20f, 20f, 20f);
        rig.T.StepPhysics();
        Assert.Equal(taken + 1, 30 - rig.Hud.currenCoinCount);
    }

    [Fact]
    public void A_pad_saved_at_zero_but_not_unlocked_finishes_its_unlock_on_entry_without_taking_a_coin()
    {
        var store = new MemoryStore();
        // This is the state of a pad whose price is paid but whose "First__" flag was not written.
        // The player has no coins here, so the unlock cannot depend on the stock.
        store.SetInt("First", 0);
        using var rig = new HarborRig(store);
        Assert.Equal("X0", rig.Harbor["First"].Label.Text);
        rig.StandOnGroup("First");
        rig.T.Step(2);
        Assert.Equal(0, rig.Hud.currenCoinCount);
        Assert.Equal(1, store.GetInt("First__", 0));
        Assert.Equal(1, store.GetInt("FirstGold", 0));
        Assert.True(rig.Harbor["First"].BuildParent.ActiveSelf);
    }

    /// <summary>
    /// The range runs from 0 to the group's own price, so 31 is too much for Mill at 30 while Home
    /// allows up to 100. The lowest int checks that the clamp holds at the far end.
    /// </summary>
    [Theory]
    [InlineData("Home", -5, 0)]
    [InlineData("Home", 150, 100)]
    [InlineData("Mill", 31, 30)]
    [InlineData("First", int.MinValue, 0)]
    public void A_saved_remaining_price_outside_the_pads_range_is_clamped_with_one_warning_and_left_as_stored(string group, int saved, int used)
    {
        var store = new MemoryStore();
        store.SetInt(group, saved);
        using var rig = new HarborRig(store);
        Assert.Equal(used, rig.Harbor[group].Pad.CurrentNeedCoin);
        Assert.Equal("X" + used, rig.Harbor[group].Label.Text);
        // The quotes in the filter keep a warning about "Home__" from counting as one about
        // "Home".
        var warnings = rig.T.Log.Recent(LogLevel.Warning).Where(w => w.Message.Contains($"\"{group}\"")).ToList();
        Assert.Single(warnings);
        // The default 12345 is none of the saved values, so a deleted key would fail here too.
        Assert.Equal(saved, store.GetInt(group, 12345));
        Assert.Empty(rig.T.Errors);
    }

    /// <summary>
    /// A flag above 1, a negative one and a large one are each treated as locked, so a damaged
    /// value does not give a building away.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(100)]
    public void Only_an_unlock_flag_of_exactly_1_counts_any_other_value_keeps_the_group_locked_with_one_warning(int flag)
    {
        var store = new MemoryStore();
        store.SetInt("Home__", flag);
        using var rig = new HarborRig(store);
        var home = rig.Harbor["Home"];
        Assert.False(home.BuildParent.ActiveSelf);
        Assert.True(home.Root.Transform.Find("TriggerArea")!.SceneObject.ActiveSelf);
        Assert.False(home.Area.IsUnlocked);
        Assert.Single(rig.T.Log.Recent(LogLevel.Warning), w => w.Message.Contains("\"Home__\""));
        Assert.Equal(flag, store.GetInt("Home__", 12345));
    }

    [Fact]
    public void A_first_pad_flag_other_than_1_keeps_the_coin_pads_closed_with_one_warning_however_often_he_enters()
    {
        var store = new MemoryStore();
        store.SetInt("FirstGold", 2);
        using var rig = new HarborRig(store);
        rig.SetCoins(40);
        // Each entry meets the bad flag again, yet the log must hold a single warning after all
        // three.
        for (int i = 0; i < 3; i++)
        {
            rig.StandOnGroup("Mill");
            rig.T.Step(3);
            rig.StepOff();
        }
        Assert.Equal(40, rig.Hud.currenCoinCount);
        Assert.Single(rig.T.Log.Recent(LogLevel.Warning), w => w.Message.Contains("\"FirstGold\""));
        Assert.Equal(2, store.GetInt("FirstGold", -1));
    }

    [Fact]
    public void Groups_whose_saved_flags_are_set_show_only_their_own_buildings()
    {
        var store = new MemoryStore();
        // Home is unlocked although First is not, which shows that each group follows its own
        // flag. The 12 for Mill lies within 0 to 30, so no warning is due.
        store.SetInt("Home__", 1);
        store.SetInt("Mill", 12);
        using var rig = new HarborRig(store);
        Assert.True(rig.Harbor["Home"].BuildParent.ActiveSelf);
        Assert.False(rig.Harbor["Mill"].BuildParent.ActiveSelf);
        Assert.False(rig.Harbor["First"].BuildParent.ActiveSelf);
        Assert.Equal("X12", rig.Harbor["Mill"].Label.Text);
        Assert.Empty(rig.T.Log.Recent(LogLevel.Warning));
    }
}
