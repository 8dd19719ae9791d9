/*
 * Checks the camera followers CameraFollow and CameraFollowDriver in a simulated world that moves
 * only when a test steps it. The first class builds a player rig, a camera and a shop in its
 * constructor, then drags the joystick, steps, and compares the camera with the player; two of its
 * flight tests sample just before and just after the flight should end. The second class builds a
 * bare world per test and checks smoothing and offset capture. Setup order matters in both: a
 * component's fields are set while its object is inactive, because activation runs the creation
 * code that reads them.
 */
using System.Numerics;
using Engine.Core;
using TestSupport;

namespace Game.Tests.player;

public sealed class CameraFollowTests : IDisposable
{
    /// <summary>
    /// The setup places the camera by this value but never hands it over; the follower must work
    /// out the same offset itself when it is activated.
    /// </summary>
    private static readonly Vector3 Offset = new(0f, 10f, -8f);
    private readonly PlayerRig _rig = new();
    private readonly CameraFollow _follow;
    private readonly SceneObject _shop;

    public CameraFollowTests()
    {
        var cam = _rig.T.Create("LandCamera");
        cam.SetActive(false);
        cam.Transform.Position = _rig.Position + Offset;
        _follow = cam.Add<CameraFollow>();
        _follow.target = _rig.Player.Transform;
        cam.SetActive(true);

        _shop = _rig.T.Create("FishShop");
        var builder = _rig.T.Create("BuildController");
        builder.SetActive(false);
        builder.Add<BuildController>().fishShop = _shop;
        builder.SetActive(true);
    }

    public void Dispose() => _rig.Dispose();

    private Vector3 CameraPos => _follow.Transform.Position;

    [Fact]
    public void Following_keeps_the_starting_offset_exactly_while_the_player_walks()
    {
        Assert.Equal(Offset, _follow.offset);
        _rig.Drag(new Vector2(150f, 120f));
        for (int i = 0; i < 90; i++)
        {
            _rig.T.Step();
            // Exact equality after each of the 90 steps: following has no smoothing and no
            // one-frame lag.
            Assert.Equal(_rig.Position + Offset, CameraPos);
        }
        // Guards against a pass in which the player never walked, since a still player would
        // satisfy the loop too.
        Assert.True(Vector3.Distance(_rig.Position, JoyStickDemoCharacterController.LandPosition) > 3f);
    }

    [Fact]
    public void A_disabled_follower_leaves_the_camera_where_it_is()
    {
        _follow.Enabled = false;
        var at = CameraPos;
        _rig.Drag(new Vector2(150f, 0f));
        _rig.T.StepSeconds(0.5);
        Assert.Equal(at, CameraPos);
    }

    [Fact]
    public void The_first_coins_flight_stops_the_player_and_gives_control_back_after_three_seconds()
    {
        _rig.Drag(new Vector2(200f, 0f));
        _rig.T.StepSeconds(0.5);
        EventCenter.Broadcast(EventDefine.FirstGet10Coin);
        Assert.True(_follow.isAutoMove);
        Assert.False(_rig.Controller.isCanMove);
        // With a zero movement vector he stands still for the whole flight, unlike the shop
        // flight, where the old vector keeps carrying him.
        Assert.Equal(Vector3.Zero, _rig.Controller.MoveDir);

        var stand = _rig.Position;
        _rig.T.StepSeconds(1.5);
        Assert.Equal(ConstValue.AUTOGETFishs, CameraPos);
        Assert.Equal(stand, _rig.Position);

        // 1.5 + 1.45 = 2.95 s into the flight control is still blocked; the next 0.1 s passes the
        // three-second mark.
        _rig.T.StepSeconds(1.45);
        Assert.False(_rig.Controller.isCanMove);
        _rig.T.StepSeconds(0.1);
        Assert.True(_rig.Controller.isCanMove);
        Assert.False(_follow.isAutoMove);
        Assert.Equal(stand, _rig.Position);
        Assert.Equal(stand + Offset, CameraPos);

        // Input works again: the finger is still held to the right.
        _rig.T.StepSeconds(0.5);
        Assert.True(_rig.Position.X > stand.X + 0.5f);
    }

    [Fact]
    public void The_shop_flight_opens_the_shop_lets_a_walking_player_drift_and_returns_after_four_seconds()
    {
        // Hidden first, so that finding it active after the call proves the flight opened it.
        _shop.SetActive(false);
        _rig.Drag(new Vector2(0f, 200f));
        _rig.T.StepSeconds(0.3);
        _follow.MoveFishToCoinPos_Shop();
        Assert.True(_shop.ActiveSelf);
        Assert.Equal(1, _rig.T.Store.GetInt("ShopNum"));
        Assert.False(_rig.Controller.isCanMove);

        var dir = _rig.Controller.MoveDir;
        Assert.NotEqual(Vector3.Zero, dir);
        // The finger moves to the opposite side, so an unchanged MoveDir below shows that input is
        // ignored, not merely repeated.
        _rig.T.Input.PointerPosition = PlayerRig.Centre + new Vector2(0f, -200f);
        var z = _rig.Position.Z;
        _rig.T.StepSeconds(1.5);
        Assert.Equal(ConstValue.Shop, CameraPos);
        Assert.Equal(dir, _rig.Controller.MoveDir);
        Assert.True(_rig.Position.Z > z + 3f);

        _rig.T.StepSeconds(2.45);
        Assert.False(_rig.Controller.isCanMove);
        _rig.T.StepSeconds(0.1);
        Assert.True(_rig.Controller.isCanMove);
        Assert.False(_follow.isAutoMove);
        Assert.True(BuildController.Instance.IsShopOpen);
    }

    [Fact]
    public void The_shop_flight_returns_to_where_the_player_stood_when_the_hold_began_then_follows_him()
    {
        _rig.Drag(new Vector2(0f, 200f));
        _rig.T.StepSeconds(0.3);
        _follow.MoveFishToCoinPos_Shop();

        // The first leg's landing on the shop view fixes the return point. The eased position may read
        // the end value a frame before the leg completes, so the comparison allows one physics step of
        // drift; the other moments a return point could be taken at lie seconds of drift away.
        for (int i = 0; i < 600 && CameraPos != ConstValue.Shop; i++) _rig.T.Step();
        Assert.Equal(ConstValue.Shop, CameraPos);
        // Subtracting Offset from this later recovers where the player stood: with him at Z 10 the
        // return point is 10 - 8 = 2, and 2 - (-8) gives 10 again.
        var back = _rig.Position + Offset;

        for (int i = 0; i < 600 && _follow.isAutoMove; i++) _rig.T.Step();
        Assert.False(_follow.isAutoMove);
        Assert.True(Vector3.Distance(back, CameraPos) < 0.2f, $"returned to {CameraPos}, expected about {back}");
        // The player drifted on meanwhile, so the next frame's follow jumps to him.
        Assert.True(_rig.Position.Z > back.Z - Offset.Z + 3f);
        _rig.T.Step();
        Assert.Equal(_rig.Position + Offset, CameraPos);
    }

    [Fact]
    public void StopFollow_holds_the_camera_until_a_flight_ends()
    {
        _follow.StopFollow();
        var at = CameraPos;
        _rig.Drag(new Vector2(200f, 0f));
        _rig.T.StepSeconds(0.5);
        Assert.Equal(at, CameraPos);
    }

    [Fact]
    public void Destroying_the_camera_removes_its_milestone_listener()
    {
        // HasEntry is false only when no listener is left, so the follower must be the event's
        // sole listener in this setup.
        _rig.T.World.Destroy(_follow.SceneObject);
        _rig.T.Step();
        Assert.False(EventCenter.HasEntry(EventDefine.FirstGet10Coin));
    }
}

public sealed class CameraFollowDriverTests
{
    [Theory]
    [InlineData(CameraFollowMode.PerFrame)]
    [InlineData(CameraFollowMode.PerPhysicsStep)]
    [InlineData(CameraFollowMode.AfterFrame)]
    public void At_50_frames_per_second_it_closes_ten_percent_of_the_gap_each_frame(CameraFollowMode mode)
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var target = t.Create("Target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var cam = t.Create("Camera");
        cam.SetActive(false);
        var driver = cam.Add<CameraFollowDriver>();
        driver.followMode = mode;
        driver.followTarget = target.Transform;
        driver.followOffset = new Vector3(0f, 2f, 0f);
        cam.SetActive(true);
        // cameraTrans was never assigned; activation fills it with the component's own transform.
        Assert.Same(cam.Transform, driver.cameraTrans);

        t.Step();
        var goal = new Vector3(10f, 2f, 0f);
        float gap = Vector3.Distance(cam.Transform.Position, goal);
        // Each frame is compared with the one before, so rounding does not add up. From a gap of
        // 10 the next is 9, then 8.1. Two physics steps in one frame would leave 8.1 at once, so
        // the per-physics-step case relies on exactly one step per 0.02 s frame.
        for (int i = 0; i < 5; i++)
        {
            t.Step();
            float next = Vector3.Distance(cam.Transform.Position, goal);
            Assert.Equal(gap * 0.9f, next, 3);
            gap = next;
        }
    }

    [Fact]
    public void GetFollowOffset_before_creation_measures_from_the_own_object_when_no_camera_is_chosen()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var target = t.Create("Target");
        target.Transform.Position = new Vector3(1f, 1f, 1f);
        var cam = t.Create("Camera");
        cam.SetActive(false);
        cam.Transform.Position = new Vector3(1f, 6f, -7f);
        var driver = cam.Add<CameraFollowDriver>();
        driver.followTarget = target.Transform;
        // The object is still inactive, so cameraTrans is unset and the own transform is used: (1,
        // 6, -7) - (1, 1, 1) = (0, 5, -8).
        driver.GetFollowOffset();
        Assert.Equal(new Vector3(0f, 5f, -8f), driver.followOffset);
    }

    [Fact]
    public void GetFollowOffset_takes_the_current_offset_and_a_chosen_camera_is_moved_instead_of_its_own()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var target = t.Create("Target");
        target.Transform.Position = new Vector3(1f, 1f, 1f);
        var moved = t.Create("Moved");
        moved.Transform.Position = new Vector3(1f, 4f, -3f);
        var host = t.Create("Host");
        host.SetActive(false);
        var driver = host.Add<CameraFollowDriver>();
        driver.cameraTrans = moved.Transform;
        driver.followTarget = target.Transform;
        host.SetActive(true);
        driver.GetFollowOffset();
        Assert.Equal(new Vector3(0f, 3f, -4f), driver.followOffset);

        target.Transform.Position = new Vector3(11f, 1f, 1f);
        t.Step();
        // The goal is now (11, 4, -3), ten units away on X, and one frame closes a tenth of that,
        // from 1 to 2.
        Assert.Equal(new Vector3(2f, 4f, -3f), moved.Transform.Position);
        Assert.Equal(Vector3.Zero, host.Transform.Position);
    }
}
