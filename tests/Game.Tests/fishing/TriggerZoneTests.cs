/*
 * Covers the routine that acts repeatedly while the player stands in a zone, first on its own and
 * then in the Harbor scene. DwellTests puts a counting zone on a plain box and compares tick
 * times; HarborZoneTests teleports the player into the shop, landing spot, coin gift and water's
 * edge and checks the outcome. In both, moving an object only changes its position, and the zone
 * learns of it in the next physics step. Expected results follow from one tick on entry and one
 * every 0.2 s after it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;

namespace Game.Tests.fishing;

/// <summary>The dwell routine of the zones, driven by real trigger reports of the physics.</summary>
public sealed class DwellTests : IDisposable
{
    /// <summary>
    /// The box reaches 1 unit from the origin, so 20 units along x is clearly outside.
    /// </summary>
    private static readonly Vector3 Away = new(20f, 0f, 0f);

    /// <summary>
    /// Replaces the zone's action with a record of the world time, which makes both the number and
    /// the spacing of ticks visible.
    /// </summary>
    private sealed class CountingZone : ActionTriggerBase
    {
        public readonly List<double> Ticks = new();

        protected override void SelfDealFunc() => Ticks.Add(Time.Now);
    }

    private readonly TestWorld _t = new();
    private readonly CountingZone _zone;

    public DwellTests()
    {
        EventCenter.Clear();
        var zoneObj = _t.Create("Zone");
        var box = zoneObj.Add<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        _zone = zoneObj.Add<CountingZone>();
    }

    public void Dispose()
    {
        _t.Dispose();
        EventCenter.Clear();
    }

    /// <summary>
    /// The mover brings a solid sphere and a kinematic body; the zone's box is the trigger of the
    /// pair.
    /// </summary>
    private SceneObject Mover(string tag)
    {
        var obj = _t.Create(tag + "Mover");
        obj.Tag = tag;
        obj.Transform.Position = Away;
        obj.Add<SphereCollider>().Radius = 0.4f;
        var body = obj.Add<RigidBody>();
        body.IsKinematic = true;
        return obj;
    }

    /// <summary>
    /// A stay of 0.45 s covers the ticks at 0, 0.2 and 0.4, while the one due at 0.6 must not come.
    /// </summary>
    [Theory]
    [InlineData(0.1, new[] { 0.0 })]
    [InlineData(0.45, new[] { 0.0, 0.2, 0.4 })]
    [InlineData(0.62, new[] { 0.0, 0.2, 0.4, 0.6 })]
    public void A_player_standing_in_a_zone_ticks_at_once_then_every_fifth_of_a_second_until_he_leaves(double stay, double[] expected)
    {
        var player = Mover("Player");
        // Settles the mover outside first, so that the move into the zone is reported as an entry.
        _t.StepPhysics(2);
        player.Transform.Position = Vector3.Zero;
        _t.StepPhysics();
        double entered = _t.World.Time.Now;
        // The first tick came within the physics step that reported the entry.
        Assert.Single(_zone.Ticks);
        Assert.True(_zone.IsPlayerInside);

        // Stops slightly early because the exit takes another physics step to be reported.
        _t.StepSeconds(stay - 0.02);
        player.Transform.Position = Away;
        _t.StepPhysics();
        // A routine that outlived the exit would add about five ticks in this second.
        _t.StepSeconds(1.0);

        Assert.False(_zone.IsPlayerInside);
        Assert.Equal(expected.Length, _zone.Ticks.Count);
        // entered is read after the step that held the first tick, so the offsets are compared to
        // one decimal only.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], _zone.Ticks[i] - entered, 1);
    }

    [Fact]
    public void Other_colliders_neither_start_nor_stop_the_ticks()
    {
        var other = Mover("Untagged");
        var player = Mover("Player");
        other.Transform.Position = Vector3.Zero;
        _t.StepSeconds(0.5);
        Assert.Empty(_zone.Ticks);

        player.Transform.Position = Vector3.Zero;
        _t.StepPhysics();
        // The other collider now leaves while the player stays; its exit must not end his ticks,
        // and half a second still yields those at 0, 0.2 and 0.4.
        other.Transform.Position = Away;
        _t.StepSeconds(0.5);

        Assert.True(_zone.IsPlayerInside);
        Assert.Equal(3, _zone.Ticks.Count);
    }

    [Fact]
    public void A_player_who_enters_again_starts_a_fresh_routine_with_an_immediate_tick()
    {
        var player = Mover("Player");
        player.Transform.Position = Vector3.Zero;
        // He leaves at about 0.1 s, before the tick due at 0.2, so the first stay yields exactly
        // one.
        _t.StepSeconds(0.1);
        player.Transform.Position = Away;
        _t.StepSeconds(0.1);
        player.Transform.Position = Vector3.Zero;
        _t.StepPhysics();

        Assert.Equal(2, _zone.Ticks.Count);
        Assert.Equal(0.2, _zone.Ticks[1] - _zone.Ticks[0], 1);
    }
}

/// <summary>The zones of the Harbor scene, entered by moving the player into their volumes.</summary>
public sealed class HarborZoneTests
{
    /// <summary>
    /// With 5 fish the ticks go 5, 3, 1 and the odd one stays unsold: two coins. With 6 they go 6,
    /// 4, 2, 0: three coins, each with a token of its own.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 1, 0, 0)]
    [InlineData(5, 1, 2, 2)]
    [InlineData(6, 0, 3, 3)]
    public void The_shop_sells_two_fish_per_tick_and_credits_a_coin_per_pair_when_its_flight_lands(int fish, int fishLeft, int coins, int tokens)
    {
        using var rig = new HarborRig(HarborRig.Save(("ShopNum", 1), ("FishCount", fish)));
        rig.T.StepSeconds(0.3);
        int thrown = 0;
        var shopZone = rig.Scene.Land.ShopZone;

        rig.Teleport(HarborRig.FeetIn(LandScene.ShopZonePosition));
        rig.T.StepPhysics();
        // Fish leave at the tick; the coins only when their flights land, 0.5 s later.
        Assert.True(shopZone.IsPlayerInside);
        // The stock after one tick: 5 gives 3 and 6 gives 4, while 0 and 1 are too few for a pair
        // and stay as they are.
        Assert.Equal(Math.Max(fish - 2, fish % 2), rig.Hud.currenFishCount);
        Assert.Equal(0, rig.Hud.currenCoinCount);
        rig.T.StepSeconds(0.45);
        // The one moment at which all tokens can be counted together: the ticks at 0, 0.2 and 0.4
        // have passed, and the first flight lands only at 0.5.
        thrown = rig.World.Roots.Count(r => r.Name == HarborTemplates.FishToken);
        rig.Teleport(JoyStickDemoCharacterController.LandPosition);
        // Leaves time for the last token to land after the player has gone.
        rig.T.StepSeconds(1.2);

        Assert.Equal(fishLeft, rig.Hud.currenFishCount);
        Assert.Equal(fishLeft, rig.Store.GetInt("FishCount"));
        Assert.Equal(coins, rig.Hud.currenCoinCount);
        Assert.Equal(coins, rig.Store.GetInt("CoinCount"));
        Assert.Equal(tokens, thrown);
        // Every token has landed and gone.
        Assert.DoesNotContain(rig.World.Roots, r => r.Name == HarborTemplates.FishToken);
        Assert.Empty(rig.T.Errors);
    }

    [Fact]
    public void The_landing_spot_broadcasts_land_mode_before_the_revival_and_puts_the_player_back_on_the_island()
    {
        using var rig = new HarborRig(HarborRig.Save(("FirstWater", 1)));
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        rig.T.StepSeconds(1.6);
        var order = new List<string>();
        // Added once the jump is over, so the list holds only what the landing spot sends.
        EventCenter.AddListener(EventDefine.BuildGameNow, () => order.Add("land"));
        EventCenter.AddListener(EventDefine.FishAlive, () => order.Add("alive"));

        rig.Teleport(WaterScene.LandingPosition);
        rig.T.StepPhysics();

        Assert.Equal(new[] { "land", "alive" }, order);
        Assert.False(rig.Character.IsInWater);
        Assert.Equal(JoyStickDemoCharacterController.LandPosition, rig.Player.Transform.Position);
        // Long enough for two more ticks if he were still counted as inside.
        rig.T.StepSeconds(0.5);
        // Back on land he is outside the zone: no further ticks.
        Assert.Equal(2, order.Count);
        Assert.True(rig.Scene.Land.LandCamera.ActiveSelf);
    }

    [Fact]
    public void The_coin_gift_gives_ten_coins_once_and_is_gone_then_and_after_a_restart()
    {
        var store = new Engine.Storage.MemoryStore();
        using (var rig = new HarborRig(store))
        {
            var fired = rig.Count(EventDefine.FirstGet10Coin);
            rig.Teleport(HarborRig.FeetIn(LandScene.CoinGiftPosition));
            // A gift that stayed in place would have ticked three times by now and given 30 coins.
            rig.T.StepSeconds(0.5);

            Assert.Equal(10, rig.Hud.currenCoinCount);
            Assert.Equal(1, fired());
            Assert.Null(rig.World.FindObject("CoinGift"));
        }
        using (var again = new HarborRig(store))
        {
            again.T.Step();
            // The saved state alone must remove the gift, since this is a new scene built on the
            // same store.
            Assert.Null(again.World.FindObject("CoinGift"));
            Assert.Equal(10, again.Hud.currenCoinCount);
        }
    }

    /// <summary>
    /// Entry i is what is visible i × 0.5 s after arrival. On the first visit the hint shows for
    /// one second and the splash for the next; later visits start with the splash.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "Sb", "Sb", "JumpWater", "JumpWater", "-", "-" })]
    [InlineData(1, new[] { "JumpWater", "JumpWater", "-", "-", "-", "-" })]
    public void The_waters_edge_shows_the_hint_and_the_splash_on_the_first_visit_and_the_splash_alone_later(int firstWater, string[] shownEveryHalfSecond)
    {
        using var rig = new HarborRig(HarborRig.Save(("FirstWater", firstWater)));
        var edge = rig.Scene.Land.WaterEdge;
        var jumps = rig.Count(EventDefine.CathfishGameNow);
        rig.T.StepSeconds(0.2);

        rig.Teleport(HarborRig.FeetIn(LandScene.WaterEdgePosition));
        rig.T.StepPhysics();
        var shown = new List<string>();
        for (int i = 0; i < shownEveryHalfSecond.Length; i++)
        {
            // "both" matches no expected entry, so an overlap of the two fails the comparison.
            string now = (edge.Sb!.ActiveSelf, edge.JumpWater!.ActiveSelf) switch
            {
                (true, false) => "Sb",
                (false, true) => "JumpWater",
                (false, false) => "-",
                _ => "both",
            };
            shown.Add(now);
            rig.T.StepSeconds(0.45);
            rig.T.StepSeconds(0.05);
        }

        Assert.Equal(shownEveryHalfSecond, shown);
        // The player is watched for three seconds in all, and the jump may be broadcast only once
        // in that time.
        Assert.Equal(1, jumps());
        Assert.True(rig.Character.IsInWater);
    }
}
