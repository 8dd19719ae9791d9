/*
 * Drives the default scene, built through the GameScenes registration, with simulated pointer,
 * keys and mode events, and checks where the player, camera and scene objects end up. The
 * constructor clears the static EventCenter, registers and loads the scene, and only then picks up
 * its parts from HarborScene.LastBuilt, which the load fills. Tests then step the world and read
 * the live transforms, and several end by checking that the world collected no errors.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using TestSupport;

namespace Game.Tests.player;

/// <summary>The playable scene as the app builds it, driven headless.</summary>
public sealed class HarborSceneTests : IDisposable
{
    private static readonly Vector2 Centre = new(375f, 300f);
    private readonly TestWorld _t;
    private readonly HarborScene.Parts _scene;

    public HarborSceneTests()
    {
        EventCenter.Clear();
        _t = new TestWorld();
        GameScenes.Register(_t.World);
        _t.World.LoadSceneNow(GameScenes.DefaultScene);
        _scene = HarborScene.LastBuilt!;
    }

    public void Dispose()
    {
        // The world goes first, so Clear also removes whatever listeners its disposal leaves
        // behind.
        _t.Dispose();
        EventCenter.Clear();
    }

    private Transform Player => _scene.Player.Player.Transform;

    [Fact]
    public void The_player_starts_at_the_land_pose_and_settles_on_the_ground_in_land_mode()
    {
        // Read before any step, so the values are exact; after two seconds of physics only rounded
        // ones are compared.
        Assert.Equal(-1.748f, Player.Position.X);
        Assert.Equal(4.426f, Player.Position.Z);
        Assert.Equal("Player", _scene.Player.Player.Tag);
        _t.StepSeconds(2.0);
        Assert.Equal(-1.748f, Player.Position.X, 3);
        Assert.Equal(4.426f, Player.Position.Z, 3);
        Assert.Equal(LandScene.GroundTop, Player.Position.Y, 1);
        Assert.False(_scene.Hud.BagDisplay.ActiveSelf);
        Assert.False(_scene.Water.WaterCamera.ActiveSelf);
        Assert.False(_scene.BuildController.fishShop!.ActiveSelf);
        Assert.Same(_scene.Hud.Canvas.Transform, _scene.JoyStick.Transform.Parent);
        Assert.Equal(0, _scene.JoyStick.Transform.SiblingIndex);
        Assert.Empty(_t.Errors);
    }

    [Theory]
    [InlineData(200f, 8.71f)]
    [InlineData(-200f, -13.63f)]
    public void A_ten_second_drag_walks_along_the_camera_right_up_to_the_shore_limit(float dragX, float limit)
    {
        // The half second lets him settle, so the camera offset is not measured while his height
        // still changes.
        _t.StepSeconds(0.5);
        var offset = _scene.CameraFollow.Transform.Position - Player.Position;
        _t.Input.Press(Centre);
        // The press needs its own frame: the drag is measured from the press point, so the pointer
        // may move only afterwards.
        _t.Step();
        _t.Input.PointerPosition = Centre + new Vector2(dragX, 0f);
        // Ten seconds at 4.75 units per second is 47.5 units, about twice the 22.34 between the
        // two limits, so there is ample time to arrive.
        for (int i = 0; i < 600; i++)
        {
            _t.Step();
            Assert.InRange(Player.Position.X, -13.63f, 8.71f);
        }
        Assert.Equal(limit, Player.Position.X);
        Assert.Equal(4.426f, Player.Position.Z, 2);
        // The camera kept its place behind and above him.
        Assert.True(Vector3.Distance(offset, _scene.CameraFollow.Transform.Position - Player.Position) < 0.05f);
        Assert.Empty(_t.Errors);
    }

    [Theory]
    [InlineData(200f)]
    [InlineData(-200f)]
    public void The_island_walls_keep_the_player_on_the_ground_toward_the_north_and_south_shores(float dragY)
    {
        _t.StepSeconds(0.5);
        // Off to the east, clear of the water's edge by the dock (where walking south jumps into the sea).
        Player.Position = new Vector3(5f, Player.Position.Y, Player.Position.Z);
        _t.Input.Press(Centre);
        _t.Step();
        _t.Input.PointerPosition = Centre + new Vector2(0f, dragY);
        _t.StepSeconds(8.0);
        Assert.InRange(Player.Position.Z, LandScene.SouthShore - 0.5f, LandScene.NorthShore + 0.5f);
        // The height check catches a player who stayed within the Z range but fell off the edge.
        Assert.Equal(LandScene.GroundTop, Player.Position.Y, 1);
    }

    [Fact]
    public void Arrow_keys_walk_the_player_when_no_finger_is_down()
    {
        _t.StepSeconds(0.5);
        var x = Player.Position.X;
        _t.Input.Hold(Key.Right);
        _t.StepSeconds(1.0);
        Assert.True(Player.Position.X > x + 2f);
    }

    [Fact]
    public void Water_mode_puts_the_player_in_the_sea_and_land_mode_brings_him_back()
    {
        _t.Step();
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        _t.StepSeconds(1.0);
        // The body is kinematic in water and there is no input, so a second later he is still
        // exactly where the switch put him.
        Assert.Equal(JoyStickDemoCharacterController.WaterPosition, Player.Position);
        Assert.True(_scene.Player.Nets[0].ActiveSelf);

        EventCenter.Broadcast(EventDefine.BuildGameNow);
        _t.StepSeconds(2.0);
        Assert.Equal(LandScene.GroundTop, Player.Position.Y, 1);
        Assert.False(_scene.Player.Nets[0].ActiveSelf);
        Assert.Empty(_t.Errors);
    }
}
