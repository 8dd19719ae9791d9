/*
 * Pins down how the player character moves, turns and animates in its land and water modes. Each
 * test builds its own PlayerRig, which starts in land mode; broadcasting CathfishGameNow switches
 * to water and BuildGameNow back to land. A drag offset is blended frame by frame into MoveDir,
 * capped at a length of 95 on land and 40 in water, and the character travels at a twentieth of
 * that length per second, so at most 4.75 and 2 units. Tests choose the mode and position first,
 * then drag, step the world, and read the position, MoveDir and animator.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Game.Tests.player;

public sealed class CharacterTests
{
    [Fact]
    public void Creation_enters_land_mode_at_the_land_pose_with_the_joystick_made()
    {
        using var rig = new PlayerRig();
        Assert.Equal(new Vector3(-1.748f, 6.232256f, 4.426f), rig.Position);
        Assert.Equal(Quaternion.Identity, rig.Player.Transform.LocalRotation);
        Assert.False(rig.Body.IsKinematic);
        Assert.False(rig.Animator.GetBool("IsWaterGame"));
        Assert.True(rig.Controller.isCanMove);
        Assert.Equal(1, rig.Joystick.SubscriberCount);
        Assert.NotNull(rig.T.World.FindObject("StandardCanvas"));
    }

    /// <summary>
    /// A saved net of 2 has no match, so net 0 is shown. 1 - shownNet then names the other net,
    /// which must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Mode_switches_show_and_hide_the_water_gear_and_the_saved_net(int savedNet, int shownNet)
    {
        using var rig = new PlayerRig();
        rig.T.Store.SetInt("NetWang", savedNet);
        // The nets start hidden and a fish visible, so each later state can come only from a mode
        // switch.
        foreach (var n in rig.Nets) n.SetActive(false);
        rig.Bag.ALLFish[1].SetActive(true);

        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        Assert.True(rig.Body.IsKinematic);
        Assert.True(rig.Animator.GetBool("IsWaterGame"));
        Assert.False(rig.Arrow.ActiveSelf);
        Assert.True(rig.Equipment.ActiveSelf);
        Assert.True(rig.Nets[shownNet].ActiveSelf);
        Assert.False(rig.Nets[1 - shownNet].ActiveSelf);
        Assert.Equal(new Vector3(-1.241231f, 3.41f, -5.547f), rig.Position);
        var e = rig.Player.Transform.EulerAngles;
        Assert.Equal(71.12f, e.X, 2);
        Assert.Equal(230.899f, e.Y, 2);
        Assert.Equal(142.441f, e.Z, 2);

        // The HUD blocks input while the camera switches; land mode lets the player walk again.
        rig.Controller.isCanMove = false;
        EventCenter.Broadcast(EventDefine.BuildGameNow);
        Assert.True(rig.Controller.isCanMove);
        Assert.False(rig.Animator.GetBool("IsWaterGame"));
        Assert.False(rig.Body.IsKinematic);
        Assert.False(rig.Equipment.ActiveSelf);
        Assert.False(rig.Nets[shownNet].ActiveSelf);
        Assert.False(rig.Bag.ALLFish[1].ActiveSelf);
        Assert.Equal(JoyStickDemoCharacterController.LandPosition, rig.Position);
    }

    [Fact]
    public void Released_joystick_decays_the_movement_and_the_character_stops_at_a_twentieth_of_full_speed()
    {
        using var rig = new PlayerRig();
        rig.Drag(new Vector2(200f, 0f));
        rig.T.StepSeconds(0.4);
        Assert.Equal(95f, rig.Controller.MoveDir.Length(), 3);

        rig.T.Input.Release();
        // This step takes in the release, so the step measured below is a pure idle frame.
        rig.T.Step();
        float dt = rig.T.FrameTime;
        var before = rig.Controller.MoveDir;
        rig.T.Step();
        // Each idle frame blends toward zero by Δt × 10.
        Assert.Equal(before.X * (1f - dt * 10f), rig.Controller.MoveDir.X, 3);

        rig.T.StepSeconds(1.5);
        Assert.True(rig.Controller.AnimSpeed <= 0.05f);
        // The vector shrinks by a fraction each frame and does not hit zero here, so it is the
        // 0.05 threshold that stops him: 0.05 × 95 = 4.75, a length reached about 17 frames after
        // release.
        Assert.True(rig.Controller.MoveDir.Length() > 0f);
        var stopped = rig.Position;
        rig.T.StepSeconds(0.5);
        Assert.Equal(stopped, rig.Position);
    }

    [Fact]
    public void A_long_drag_is_limited_to_95_but_speed_can_overshoot_one_first()
    {
        using var rig = new PlayerRig(frameTime: 0.1f);
        rig.Drag(new Vector2(200f, 0f));
        float maxSpeed = 0f;
        for (int i = 0; i < 10; i++)
        {
            rig.T.Step();
            // The long 0.1 s frames make one blend step big enough to pass 95. "Speed" is taken
            // before the cap, so it can read above 1 in a frame where MoveDir itself ends at 95.
            // The highest of ten frames is kept because the overshoot need not be in the last.
            maxSpeed = MathF.Max(maxSpeed, rig.Animator.GetFloat("Speed"));
            Assert.True(rig.Controller.MoveDir.Length() <= 95.0001f);
        }
        Assert.True(maxSpeed > 1f);
    }

    /// <summary>
    /// The offset is read in the camera's frame. At yaw 90 the camera looks along world right, so a
    /// push to its right walks toward -Forward.
    /// </summary>
    public static TheoryData<float, Vector2, Vector3> LandSteering => new()
    {
        // camera yaw, joystick offset, expected world direction
        { 0f, new Vector2(200f, 0f), WorldAxis.Right },
        { 0f, new Vector2(0f, 200f), WorldAxis.Forward },
        { 90f, new Vector2(200f, 0f), -WorldAxis.Forward },
        { 180f, new Vector2(0f, 200f), -WorldAxis.Forward },
    };

    [Theory]
    [MemberData(nameof(LandSteering))]
    public void Land_steering_follows_the_camera_heading_and_faces_the_way_it_walks(float yaw, Vector2 offset, Vector3 expected)
    {
        using var rig = new PlayerRig(cameraYaw: yaw);
        rig.Player.Transform.Position = new Vector3(-2f, 6f, 4f);
        var start = rig.Position;
        rig.Drag(offset);
        rig.T.StepSeconds(1.0);
        var moved = rig.Position - start;
        // A dot product above 0.99 means within about 8 degrees of the expected heading; facing
        // gets about 18 because the turn is eased.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.99f, $"moved {moved}");
        Assert.True(Vector3.Dot(rig.Player.Transform.Forward, expected) > 0.95f);
    }

    /// <summary>
    /// Water movement uses the camera's right and up. Rolled by 90, its right side points to world
    /// up, so a push right swims upward.
    /// </summary>
    public static TheoryData<float, Vector2, Vector3> WaterSteering => new()
    {
        // camera roll, joystick offset, expected world direction
        { 0f, new Vector2(200f, 0f), WorldAxis.Right },
        { 0f, new Vector2(0f, 200f), WorldAxis.Up },
        { 0f, new Vector2(0f, -200f), -WorldAxis.Up },
        { 90f, new Vector2(200f, 0f), WorldAxis.Up },
    };

    [Theory]
    [MemberData(nameof(WaterSteering))]
    public void Water_steering_moves_in_the_x_y_plane(float roll, Vector2 offset, Vector3 expected)
    {
        using var rig = new PlayerRig(cameraRoll: roll);
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        var start = rig.Position;
        rig.Drag(offset);
        rig.T.StepSeconds(1.0);
        var moved = rig.Position - start;
        Assert.Equal(0f, moved.Z, 4);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.99f, $"moved {moved}");
        Assert.True(rig.Controller.MoveDir.Length() <= 40.0001f);
    }

    [Fact]
    public void Entering_water_twice_subscribes_the_water_handler_twice()
    {
        using var rig = new PlayerRig();
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        Assert.Equal(2, rig.Joystick.SubscriberCount);

        rig.Drag(new Vector2(20f, 0f));
        rig.T.Step();
        // Two blends by Δt × 5 toward (20, 0, 0) in one frame.
        float a = rig.T.FrameTime * 5f;
        // With a = 5/60 = 0.0833 the first handler gives 1.667, and the second adds 18.333 ×
        // 0.0833 to reach 3.194.
        float once = 20f * a;
        float twice = once + (20f - once) * a;
        Assert.Equal(twice, rig.Controller.MoveDir.X, 3);

        EventCenter.Broadcast(EventDefine.BuildGameNow);
        Assert.Equal(2, rig.Joystick.SubscriberCount); // one water handler left, plus the land one
    }

    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 1.0f)]
    public void Water_animation_plays_at_a_tenth_of_the_net_speed(float damage, float playback)
    {
        using var rig = new PlayerRig();
        GameData.Instance.PlayerDamage = damage;
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        rig.T.Step();
        Assert.Equal(playback, rig.Animator.Speed, 5);

        // Land steering leaves the playback speed where the water left it.
        EventCenter.Broadcast(EventDefine.BuildGameNow);
        rig.T.Step();
        Assert.Equal(playback, rig.Animator.Speed, 5);
    }

    /// <summary>
    /// Each start lies less than one unit from its limit, so two seconds of movement must reach it.
    /// NaN marks a coordinate the row does not check.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector2, Vector3> Limits => new()
    {
        // water mode, start, joystick offset, the limited coordinate (NaN: free)
        { false, new Vector3(8f, 6f, 4f), new Vector2(200f, 0f), new Vector3(8.71f, float.NaN, float.NaN) },
        { false, new Vector3(-13f, 6f, 4f), new Vector2(-200f, 0f), new Vector3(-13.63f, float.NaN, float.NaN) },
        { true, new Vector3(-1f, -9f, -5f), new Vector2(0f, -200f), new Vector3(float.NaN, -9.39f, float.NaN) },
        { true, new Vector3(8.5f, 0f, -5f), new Vector2(200f, 0f), new Vector3(8.71f, float.NaN, float.NaN) },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Movement_stops_at_the_limits(bool water, Vector3 start, Vector2 offset, Vector3 limit)
    {
        using var rig = new PlayerRig();
        if (water) EventCenter.Broadcast(EventDefine.CathfishGameNow);
        rig.Player.Transform.Position = start;
        rig.Drag(offset);
        for (int i = 0; i < 120; i++)
        {
            rig.T.Step();
            var p = rig.Position;
            Assert.True(p.X <= 8.71f && p.X >= -13.63f && p.Y >= -9.39f, $"frame {i}: {p}");
        }
        var end = rig.Position;
        // NaN == NaN is false, so free coordinates have to be recognised with IsNaN. Exact
        // equality shows the position is set to the limit and not merely stopped near it.
        if (!float.IsNaN(limit.X)) Assert.Equal(limit.X, end.X);
        if (!float.IsNaN(limit.Y)) Assert.Equal(limit.Y, end.Y);
    }

    [Fact]
    public void Walking_into_the_east_limit_still_slides_along_it()
    {
        using var rig = new PlayerRig();
        rig.Player.Transform.Position = new Vector3(8.71f, 6f, 0f);
        // Starting on the limit with a diagonal push, X is held while Z goes on at about 4.75 ×
        // 0.707 = 3.4 units per second.
        rig.Drag(new Vector2(200f, 200f));
        rig.T.StepSeconds(1.0);
        Assert.Equal(8.71f, rig.Position.X);
        Assert.True(rig.Position.Z > 2f);
    }

    [Fact]
    public void Limits_are_not_applied_in_a_step_without_movement()
    {
        using var rig = new PlayerRig();
        // X 12 and Y -20 are both outside the limits, yet with no drag the steps leave them alone;
        // clamping belongs to the movement code.
        rig.Player.Transform.Position = new Vector3(12f, -20f, 0f);
        rig.T.StepSeconds(0.5);
        Assert.Equal(new Vector3(12f, -20f, 0f), rig.Position);
    }

    [Fact]
    public void Blocked_input_is_ignored_but_the_last_movement_keeps_drifting()
    {
        using var rig = new PlayerRig();
        rig.Drag(new Vector2(200f, 0f));
        rig.T.StepSeconds(0.5);
        rig.Controller.isCanMove = false;
        var dir = rig.Controller.MoveDir;
        // The finger jumps to the opposite side. While blocked, MoveDir is neither steered nor
        // decayed, so he covers about 4.75 × 0.5 = 2.4 units to the right.
        rig.T.Input.PointerPosition = PlayerRig.Centre + new Vector2(-200f, 0f);
        var x = rig.Position.X;
        rig.T.StepSeconds(0.5);
        Assert.Equal(dir, rig.Controller.MoveDir);
        Assert.True(rig.Position.X > x + 2f);
    }

    [Fact]
    public void StopMove_holds_the_character_where_it_stands_for_three_seconds()
    {
        using var rig = new PlayerRig();
        rig.Player.Transform.Position = new Vector3(-8f, 6f, 0f);
        rig.Drag(new Vector2(95f, 0f));
        rig.T.StepSeconds(0.5);
        var held = rig.Position;
        rig.Controller.StopMove();
        Assert.False(rig.Controller.isCanMove);

        // Still walking (its movement keeps drifting), yet at the end of every frame he is where he stood.
        for (int i = 0; i < 170; i++)
        {
            rig.T.Step();
            Assert.Equal(held, rig.Position);
            Assert.False(rig.Controller.isCanMove);
        }
        rig.T.StepSeconds(0.2);
        Assert.True(rig.Controller.isCanMove);
        var released = rig.Position;
        rig.T.StepSeconds(0.2);
        Assert.True(rig.Position.X > released.X + 0.5f);
    }

    [Fact]
    public void Destroying_the_character_removes_its_mode_listeners()
    {
        using var rig = new PlayerRig();
        rig.T.World.Destroy(rig.Player);
        rig.T.Step();
        Assert.False(EventCenter.HasEntry(EventDefine.BuildGameNow));
        Assert.False(EventCenter.HasEntry(EventDefine.CathfishGameNow));
    }

    /// <summary>
    /// The rotation angle is twice the arc cosine of the quaternion dot product: a dot of 0.7071
    /// gives 90 degrees. Abs is needed because q and -q are the same rotation, and Min keeps
    /// rounding above 1 from turning Acos into NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * MathEx.Rad2Deg;

    /// <summary>
    /// Steady speed is the offset's length divided by 20: (30, 40) is 50 long and gives 2.5, (18,
    /// 24) is 30 long and gives 1.5.
    /// </summary>
    [Theory]
    // water mode, joystick offset (canvas units, inside the ring so that the base stays put), steady speed
    // (u/s), animator "Speed", turn fraction per frame ÷ Δt
    [InlineData(false, 95f, 0f, 4.75f, 1f, 10f)]
    [InlineData(false, 0f, -95f, 4.75f, 1f, 10f)]
    [InlineData(false, 57f, 76f, 4.75f, 1f, 10f)]
    [InlineData(false, 30f, 40f, 2.5f, 50f / 95f, 10f)]
    [InlineData(true, 40f, 0f, 2.0f, 40f / 95f, 5f)]
    [InlineData(true, 0f, -40f, 2.0f, 40f / 95f, 5f)]
    [InlineData(true, 18f, 24f, 1.5f, 30f / 95f, 5f)]
    // Beyond 40 the water speed is held at 2; "Speed" is set before that limit: (40 + (95 − 40) × Δt × 5) / 95.
    [InlineData(true, 95f, 0f, 2.0f, (40f + 55f * 5f / 60f) / 95f, 5f)]
    public void Steady_speed_animation_speed_and_turn_rate_of_each_mode(bool water, float x, float y, float speed, float animSpeed, float turnRate)
    {
        using var rig = new PlayerRig();
        // Land rows start far west because three seconds at 4.75 cover up to 14.25 units, and from
        // -10 that ends at 4.25, short of the 8.71 limit.
        if (water) EventCenter.Broadcast(EventDefine.CathfishGameNow);
        else rig.Player.Transform.Position = new Vector3(-10f, 6f, 0f);
        rig.Drag(new Vector2(x, y));

        // The first steering frame turns the character that fraction of the way toward its heading.
        var before = rig.Player.Transform.Rotation;
        var world = water ? new Vector3(x, y, 0f) : new Vector3(x, 0f, y);
        var aim = water
            ? MathEx.FromEuler(MathEx.ToEuler(MathEx.LookRotation(world, WorldAxis.Up)))
            : MathEx.LookRotation(world, WorldAxis.Up);
        float angleBefore = AngleBetween(before, aim);
        rig.T.Step();
        // A land frame turns 10/60 of the way, leaving 0.833 of the angle; a water frame turns
        // 5/60, leaving 0.917. A new row must not aim along the starting rotation, since
        // angleBefore would then be zero.
        Assert.Equal(1f - turnRate / 60f, AngleBetween(rig.Player.Transform.Rotation, aim) / angleBefore, 3);

        rig.T.StepSeconds(2.0);
        var start = rig.Position;
        double stepsFrom = rig.T.World.Time.FixedNow;
        rig.T.StepSeconds(1.0);
        double seconds = rig.T.World.Time.FixedNow - stepsFrom;   // the time the physics steps covered
        Assert.Equal(speed, Vector3.Distance(start, rig.Position) / seconds, 3);
        Assert.Equal(animSpeed, rig.Animator.GetFloat("Speed"), 4);
    }

    [Theory]
    [InlineData(-40f)]   // diving: the nose goes right down
    [InlineData(40f)]    // climbing: the nose is held about level instead of pointing up
    public void Swimming_up_keeps_the_nose_level_while_diving_points_it_down(float y)
    {
        using var rig = new PlayerRig();
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        rig.Drag(new Vector2(0f, y));
        rig.T.StepSeconds(1.0);
        // Forward.Y is -1 when the nose points straight down. Diving needs just one of the 60
        // frames below -0.99, whereas climbing tests the highest frame, so the nose may not rise
        // above 0.1 at any time.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            rig.T.Step();
            float up = rig.Player.Transform.Forward.Y;
            min = MathF.Min(min, up);
            max = MathF.Max(max, up);
        }
        if (y < 0f) Assert.True(min < -0.99f, $"the nose points {min} down at most");
        else Assert.InRange(max, -0.1f, 0.1f);
    }
}
