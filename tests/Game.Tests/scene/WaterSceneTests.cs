/*
 * Checks the geometry of the Harbor's water half by measuring collider bounds and transform
 * positions on a freshly built HarborRig. The fish and wall tests read the scene as it stands
 * after building. The landing test first broadcasts the switch to water and steps physics.
 */
using System.Numerics;
using Engine.Physics;
using Game.Tests.fishing;

namespace Game.Tests.scene;

/// <summary>The water half of the Harbor scene as built: catchable fish, their walls and the landing spot.</summary>
public sealed class WaterSceneTests
{
    [Fact]
    public void At_least_twelve_fish_at_different_heights_swim_within_the_nets_reach_of_the_players_plane()
    {
        using var rig = new HarborRig();
        var fish = rig.Scene.Water.Fish;

        Assert.True(fish.Length >= 12);
        // Heights are rounded to a tenth before counting, so fish at nearly the same height count
        // once.
        Assert.True(fish.Select(f => MathF.Round(f.Transform.Position.Y, 1)).Distinct().Count() >= 10);
        float plane = JoyStickDemoCharacterController.WaterPosition.Z;
        foreach (var f in fish)
        {
            var sphere = f.SceneObject.Get<SphereCollider>()!;
            Assert.True(sphere.IsTrigger);
            Assert.True(f.SceneObject.Get<RigidBody>()!.IsKinematic);
            Assert.True(MathF.Abs(f.Transform.Position.Z - plane) < HarborScene.NetReach);
            Assert.InRange(f.Transform.Position.Y, -9.39f, WaterScene.SeaLevel - 1f);
        }
    }

    [Fact]
    public void The_side_walls_lie_near_the_wrap_points_but_a_wrapped_fish_is_clear_of_the_opposite_wall()
    {
        using var rig = new HarborRig();
        var walls = rig.World.FindObjectsWithTag("ChangeWall").Select(w => w.Get<BoxCollider>()!.Bounds).OrderBy(b => b.Center.X).ToArray();
        Assert.Equal(2, walls.Length);
        float reach = rig.Scene.Water.Fish.Max(f => f.SceneObject.Get<SphereCollider>()!.Bounds.Extents.X);

        // Each inner wall face lies past its wrap point by at least the widest fish's half-width
        // and at most 1.5. With a half-width of 0.5, the left face must be between -17.3 and
        // -16.3.
        Assert.InRange(walls[0].Max.X, -15.8f - 1.5f, -15.8f - reach);
        Assert.InRange(walls[1].Min.X, 15.07f + reach, 15.07f + 1.5f);
    }

    [Fact]
    public void The_landing_spot_is_reachable_at_the_surface_but_clear_of_the_player_where_he_lands_in_the_water()
    {
        using var rig = new HarborRig();
        // The switch must precede reading the bounds, because the player's capsule is wanted where
        // he lands.
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        rig.T.StepPhysics(2);
        var zone = rig.Scene.Water.Landing.SceneObject.Get<BoxCollider>()!.Bounds;
        var player = rig.Player.Get<CapsuleCollider>()!.Bounds;

        Assert.False(zone.Intersects(player));
        Assert.InRange(WaterScene.SeaLevel - 0.5f, zone.Min.Y, zone.Max.Y);
        Assert.True(rig.Character.IsInWater);
    }
}
