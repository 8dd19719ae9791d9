/*
 * Runs the shipped harbour layout and checks two things about the land pose: the character doesn't
 * sink there, and it stands clear of every pad and zone.
 */
using Engine.Storage;
using Game.Tests.economy;

namespace Game.Tests.scene;

/// <summary>The walkable ground lies under the character's land pose, and the harbour around it is quiet at the start.</summary>
public sealed class HarborGroundTests
{
    [Fact]
    public void At_every_land_entry_the_character_stands_on_the_ground_at_the_land_pose_without_dropping()
    {
        using var rig = new HarborRig(shippedLayout: true);
        var player = rig.Player.Transform;
        // The first pass covers the pose after loading, the second the return from a trip to the
        // water.
        for (int entry = 0; entry < 2; entry++)
        {
            float lowest = float.MaxValue;
            for (int i = 0; i < 40; i++)
            {
                rig.T.StepPhysics();
                // The lowest height over all 40 physics steps is kept, because a character that
                // dropped and was pushed back up would pass a check of the final height alone.
                lowest = MathF.Min(lowest, player.Position.Y);
            }
            Assert.Equal(6.232256f, lowest, 2);
            Assert.Equal(6.232256f, player.Position.Y, 2);
            EventCenter.Broadcast(EventDefine.CathfishGameNow);
            rig.T.StepSeconds(0.5);
            EventCenter.Broadcast(EventDefine.BuildGameNow);
        }
    }

    [Fact]
    public void Standing_at_the_start_pose_touches_no_pad_or_zone_with_coins_and_fish_in_hand()
    {
        var store = new MemoryStore();
        // With stocks this large, a pad or zone touched by mistake would have something to take,
        // and the counts would fall below 500.
        store.SetInt("CoinCount", 500);
        store.SetInt("FishCount", 500);
        store.SetInt("FirstGold", 1);
        using var rig = new HarborRig(store, shippedLayout: true);
        rig.T.StepSeconds(2.0);
        Assert.Equal(500, rig.Hud.currenCoinCount);
        Assert.Equal(500, rig.Hud.currenFishCount);
        Assert.All(rig.Harbor.Groups, g => Assert.False(g.Pad.IsTaking));
        Assert.False(rig.Scene.UpgradePanel.Panel.ActiveSelf);
        Assert.Empty(rig.T.Errors);
    }
}
