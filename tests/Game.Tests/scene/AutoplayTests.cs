/*
 * Lets the autoplay bot play the harbour and checks the outcome through the saved values, the
 * error log and the bot's own invariant counters. The first two tests expect progress with no
 * broken rule; the last one breaks a single rule by hand and expects it to be reported.
 */
using System.Numerics;
using Engine.Logging;
using Game.Tests.fishing;

namespace Game.Tests.scene;

public sealed class AutoplayTests
{
    [Fact]
    public void The_bot_takes_the_coin_gift_pays_the_first_pad_and_dives_by_the_joystick_alone()
    {
        using var rig = new HarborRig(frameTime: 0.05f);
        var bot = AutoplayBot.Install(rig.World);
        var start = rig.Player.Transform.Position;

        // 25 s at 0.05 s per frame is 500 frames. The rules are to be checked every frame, and the
        // last assertion allows one frame less, 499.
        rig.T.StepSeconds(25);

        Assert.Equal(1, rig.Store.GetInt("FirstGet10Coin"));
        Assert.Equal(1, rig.Store.GetInt("FirstGold"));
        Assert.Equal(1, rig.Store.GetInt("FirstWater"));
        // The bot may be on its first dive or already back from it when time runs out, so either
        // state counts.
        Assert.True(bot.Trips >= 1 || rig.Character.IsInWater, "the bot should have reached the water");
        Assert.NotEqual(start, rig.Player.Transform.Position);
        Assert.Empty(rig.T.Errors);
        Assert.Equal(0, bot.Invariants.Broken);
        Assert.True(bot.Invariants.Checks >= 25 / 0.05 - 1);
    }

    [Fact]
    public void With_coins_saved_up_the_bot_buys_the_upgrade_by_tapping_the_panels_button()
    {
        // A harbour whose first pad and one building pad are paid, with the shop open and 150 coins.
        var layout = HarborLayout.Shipped;
        var first = layout.Groups.Single(g => g.Pad == PadKind.First);
        var home = layout.Groups.First(g => g.Pad == PadKind.Coin);
        // Each paid pad has two entries: 0 under its name and 1 under its name with two
        // underscores.
        var save = HarborRig.Save(
            ("CoinCount", 150), ("FirstGet10Coin", 1), ("FirstWater", 1), ("FirstGold", 1), ("ShopNum", 1),
            (UnlockFishToCoin.NeedKey, 0), (first.Name, 0), (first.Name + "__", 1), (home.Name, 0), (home.Name + "__", 1));
        using var rig = new HarborRig(save, frameTime: 0.05f);
        var bot = AutoplayBot.Install(rig.World);

        rig.T.StepSeconds(40);

        Assert.Equal(2, rig.Store.GetInt("PlayerNetLevel"));
        Assert.Equal(200, rig.Store.GetInt("PlayerBag"));
        Assert.Equal(1, rig.Store.GetInt("NetMaxLevel"));
        // 150 saved coins less the price of 100 leave at most 50.
        Assert.True(rig.Store.GetInt("CoinCount") <= 50, "the upgrade takes 100 of the coins");
        Assert.Empty(rig.T.Errors);
        Assert.Equal(0, bot.Invariants.Broken);
    }

    [Theory]
    [InlineData("coins", "coin stock is -3")]
    [InlineData("fish", "fish stock is -1")]
    [InlineData("nan", "not a number")]
    [InlineData("where", "outside the island")]
    [InlineData("bag", "bag holds 4 fish right after a landing")]
    public void A_broken_rule_is_logged_as_an_error_once_per_ten_seconds(string rule, string expected)
    {
        using var rig = new HarborRig(frameTime: 0.05f);
        var bot = AutoplayBot.Install(rig.World);
        // Two clean frames first, so the single error found later can only come from the rule
        // broken below.
        rig.T.Step(2);
        Assert.Empty(rig.T.Errors);

        switch (rule)
        {
            case "coins": rig.Hud.currenCoinCount = -3; break;
            case "fish": rig.Hud.currenFishCount = -1; break;
            case "nan": rig.T.Create("Broken").Transform.Position = new Vector3(float.NaN, 0f, 0f); break;
            case "where":
                // A kinematic body isn't moved by gravity, so the player stays at the far point
                // instead of falling away from it.
                rig.Player.Get<Engine.Physics.RigidBody>()!.IsKinematic = true;
                rig.Teleport(new Vector3(40f, LandScene.GroundTop + 1f, 40f));
                break;
            case "bag":
                EventCenter.Broadcast(EventDefine.CathfishGameNow);
                // One frame in the water lets the mode change be seen before the fish are put in
                // the bag.
                rig.T.Step(1);
                BagController.Instance.fishNum = 4f;
                // Back on land without the fish coming home.
                EventCenter.Broadcast(EventDefine.BuildGameNow);
                break;
        }
        // The rule stays broken for about 60 frames, yet 3 s is within the ten-second window, so
        // exactly one error may be logged.
        rig.T.StepSeconds(3);

        var error = Assert.Single(rig.T.Errors);
        Assert.StartsWith("Autoplay: broken rule", error.Message);
        Assert.Contains(expected, error.Message);
        Assert.True(bot.Invariants.Broken >= 1);
    }
}
