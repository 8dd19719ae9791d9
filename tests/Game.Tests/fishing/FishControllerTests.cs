/*
 * Checks how a fish answers trigger contacts, a full bag, side walls, drift volumes and revival,
 * using physics steps against a small hand-built world. The constructor makes a fresh world and
 * bag for each test case. Fish and Toucher then create the two sides of a contact, and a move
 * followed by StepPhysics lets the physics report it. Tests step the world once after creating a
 * fish, so that it has run a frame before anything touches it. EventCenter is static and outlives
 * a test, so both the constructor and Dispose clear it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;

namespace Game.Tests.fishing;

/// <summary>
/// Catchable fish in a small water fixture: a bag with two nets, a net-size object and a water camera,
/// the side walls and drift volumes, and colliders the test moves onto the fish (each report comes
/// from the physics, as in the game).
/// </summary>
public sealed class FishControllerTests : IDisposable
{
    /// <summary>
    /// Forty units above the origin, far beyond the reach of the 0.6 sphere, so parking a toucher
    /// here ends its contact with a fish.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 40f, 0f);
    private readonly TestWorld _t;
    private readonly BagController _bag;
    private readonly SceneObject[] _nets;
    private readonly VirtualCamera _camera;
    private readonly SceneObject _netSize;

    public FishControllerTests()
    {
        // Must come before the fixture objects: a clear after them would also drop the listeners
        // they register.
        EventCenter.Clear();
        _t = new TestWorld();
        HarborTemplates.Register(_t.World);
        GameData.Instance.Init();
        _nets = new[] { _t.Create("NetWang0"), _t.Create("NetWang1") };
        _netSize = _t.Create("NetSize");
        _camera = _t.Create("WaterCamera").Add<VirtualCamera>();
        // The base value for the catch test, where one fish widens the view by 0.3 to 50.5.
        _camera.FieldOfView = 50.2f;
        var bagObj = _t.Create("BagController");
        // The bag stays inactive while its nets, size object and camera are assigned, so
        // activation finds every reference in place.
        bagObj.SetActive(false);
        _bag = bagObj.Add<BagController>();
        _bag.Wang = _nets;
        _bag.NetSize = _netSize;
        _bag.WaterCamera = _camera;
        bagObj.SetActive(true);
    }

    public void Dispose()
    {
        _t.Dispose();
        EventCenter.Clear();
    }

    /// <summary>
    /// Builds a fish under a parent of its own, which lets the landing test check that a revived
    /// fish returns to that very parent. The fish carries the kinematic body of the contact;
    /// touchers have none. isRight is set before the first step, so it stands for the value saved
    /// in the scene, which the yaw may then override.
    /// </summary>
    private FishController Fish(Vector3 at, float yaw = 90f, bool isRight = false)
    {
        var parent = _t.Create("School");
        var obj = _t.Create("Fish", parent);
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        obj.Transform.LocalScale = new Vector3(0.9f);
        var sphere = obj.Add<SphereCollider>();
        sphere.Radius = 0.45f;
        sphere.IsTrigger = true;
        obj.Add<RigidBody>().IsKinematic = true;
        var fish = obj.Add<FishController>();
        fish.isRight = isRight;
        return fish;
    }

    /// <summary>A collider with <paramref name="tag"/>, parked far away until moved.</summary>
    private SceneObject Toucher(string tag, Vector3? at = null, Vector3? box = null)
    {
        var obj = _t.Create(tag + "Toucher");
        obj.Tag = tag;
        obj.Transform.Position = at ?? Away;
        // Giving a box size selects a box; without one the toucher is a sphere of radius 0.6.
        if (box is { } size)
        {
            var b = obj.Add<BoxCollider>();
            b.Size = size;
            b.IsTrigger = true;
        }
        else
        {
            var s = obj.Add<SphereCollider>();
            s.Radius = 0.6f;
            s.IsTrigger = true;
        }
        return obj;
    }

    /// <summary>
    /// Runs a complete contact: the first physics step reports the entry, the second sees the
    /// toucher gone. Without the second step, another Touch on the same fish would continue the old
    /// contact instead of starting a new one.
    /// </summary>
    private void Touch(SceneObject toucher, FishController fish)
    {
        toucher.Transform.Position = fish.Transform.Position;
        _t.StepPhysics();
        toucher.Transform.Position = Away;
        _t.StepPhysics();
    }

    /// <summary>
    /// Counts root objects only; a splash parented to something else would not show up here.
    /// </summary>
    private int Splashes => _t.World.Roots.Count(r => r.Name == "WaterFVX");

    /// <summary>
    /// The lower-case "net" row pins down that the tag comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Net", true)]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    [InlineData("net", false)]
    public void The_net_or_the_player_catches_a_fish_into_the_net_and_it_is_hidden_half_a_second_later(string tag, bool caught)
    {
        var fish = Fish(new Vector3(0f, 0f, 0f));
        var toucher = Toucher(tag);
        var device = HapticsDevice.Of(_t.World);
        _t.Step();

        Touch(toucher, fish);

        Assert.Equal(caught, fish.IsCaught);
        Assert.Equal(caught ? 1f : 0f, _bag.fishNum);
        if (!caught)
        {
            Assert.True(fish.IsSwimming);
            Assert.Equal(0, Splashes);
            return;
        }
        Assert.False(fish.IsSwimming);
        Assert.Same(_nets[0].Transform, fish.Transform.Parent);
        // One catch adds 0.1 to each axis of the size object and 0.3 to the camera's 50.2 degrees.
        Assert.Equal(new Vector3(1.1f), _netSize.Transform.LocalScale);
        Assert.Equal(50.5f, _camera.FieldOfView, 4);
        Assert.Equal(HapticTypes.Selection, device.LastPattern);
        Assert.Equal(1, Splashes);
        _t.Step();
        // On the net's origin once the zero-length tween has run.
        Assert.Equal(Vector3.Zero, fish.Transform.LocalPosition);
        // The two waits bracket the half second. Touch and the step above have already used a
        // little of it, so the fish is still active after 0.38 s more and hidden after 0.48 s
        // more.
        _t.StepSeconds(0.38);
        Assert.True(fish.SceneObject.ActiveSelf);
        _t.StepSeconds(0.1);
        Assert.False(fish.SceneObject.ActiveSelf);
        _t.StepSeconds(0.55);
        Assert.Equal(0, Splashes);
    }

    [Fact]
    public void A_full_bag_or_an_earlier_catch_refuses_the_contact()
    {
        // The fish stand 4 units apart, so the net reaches only the one it is moved onto.
        var first = Fish(new Vector3(0f, 0f, 0f));
        var second = Fish(new Vector3(4f, 0f, 0f));
        var net = Toucher("Net");
        _t.Step();

        Touch(net, first);
        // The fish is still active at this point, since half a second has not passed, so it is the
        // caught state that refuses the second contact.
        Touch(net, first);
        Assert.Equal(1f, _bag.fishNum);

        // A fresh game's bag holds 100.
        _bag.fishNum = 100;
        // bagMax follows fishNum only when the bag steps, so the flag needs this step before it is
        // checked.
        _t.Step();
        Assert.True(_bag.bagMax);
        Touch(net, second);

        Assert.False(second.IsCaught);
        Assert.True(second.IsSwimming);
        Assert.Equal(100, _bag.fishNum);
    }

    [Fact]
    public void A_catch_past_the_capacity_between_two_bag_steps_is_refused()
    {
        var a = Fish(new Vector3(0f, 0f, 0f));
        var b = Fish(new Vector3(0.3f, 0f, 0f));
        var net = Toucher("Net");
        _t.Step();
        // One place is left. The fish lie 0.3 apart and the net goes between them, 0.15 from each,
        // so its 0.6 radius covers both.
        _bag.fishNum = 99;

        // Both fish are touched in the same physics step: only the first still finds room.
        net.Transform.Position = new Vector3(0.15f, 0f, 0f);
        _t.StepPhysics();

        Assert.Equal(100, _bag.fishNum);
        // Which of the two is caught depends on the order of the contact reports, so only the
        // number is checked.
        Assert.Equal(1, new[] { a, b }.Count(f => f.IsCaught));
    }

    [Theory]
    [InlineData(true, 15.6f, -15.8f)]
    [InlineData(false, -16.3f, 15.07f)]
    public void A_side_wall_wraps_the_fish_to_the_far_side_at_its_start_height_and_depth_and_never_catches_it(bool right, float wallX, float expectedX)
    {
        var start = new Vector3(right ? 14f : -14f, -2f, -5.5f);
        var fish = Fish(start, yaw: right ? 270f : 90f);
        _t.Step();
        Toucher("ChangeWall", new Vector3(wallX, 0f, -5.5f), new Vector3(1f, 40f, 4f));
        // Raised by 1.5 from its start height, so that ending near -2 shows the height comes from
        // the start pose and not from the moment of contact.
        fish.Transform.Position = new Vector3(wallX, fish.Transform.Position.Y + 1.5f, -5.5f);
        _t.StepPhysics();

        // Put back where it started, less the one frame it has swum since (at most 0.02 s of travel and drift).
        var p = fish.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(expectedX, -2f, -5.5f), p) < 0.1f, $"reappeared at {p}");
        Assert.False(fish.IsCaught);
        Assert.Equal(right, fish.isRight);
        var before = fish.Transform.Position.X;
        _t.StepSeconds(0.5);
        // The wrap must keep the heading: a fish that swam towards plus x goes on doing so from
        // the far side.
        Assert.True(right ? fish.Transform.Position.X > before : fish.Transform.Position.X < before);
    }

    [Theory]
    [InlineData("LandTrigger", 2)]
    [InlineData("UPTrigger", 1)]
    public void A_drift_volume_sends_the_fish_down_or_up_for_two_seconds(string tag, int drift)
    {
        var fish = Fish(new Vector3(0f, 0f, 0f));
        _t.Step();
        var volume = Toucher(tag, box: new Vector3(3f, 3f, 3f));
        volume.Transform.Position = fish.Transform.Position;
        _t.StepPhysics();

        Assert.Equal(drift, fish.Drift);
        Assert.Equal(2f, fish.DriftTimeLeft, 1);
        float y = fish.Transform.Position.Y;
        // Still inside the two seconds, so the drift code must be unchanged while the height has
        // moved in its direction: 2 is down, 1 is up.
        _t.StepSeconds(1.5);
        Assert.Equal(drift, fish.Drift);
        Assert.True(drift == 2 ? fish.Transform.Position.Y < y : fish.Transform.Position.Y > y);
    }

    [Fact]
    public void Landing_credits_every_caught_fish_once_and_sends_it_back_to_its_start_pose()
    {
        // Alternating yaws cover both swimming directions. Only the first three fish are caught;
        // the fourth is the control.
        var fish = Enumerable.Range(0, 4).Select(i => Fish(new Vector3(i * 3f, -i, -5.5f), yaw: i % 2 == 0 ? 90f : 270f)).ToArray();
        var net = Toucher("Net");
        _t.Step();
        var parents = fish.Select(f => f.Transform.Parent).ToArray();
        // Copies of the start poses, indexed as position (0), Euler angles (1) and scale (2).
        var poses = fish.Select(f => f.StartPose.ToArray()).ToArray();
        for (int i = 0; i < 3; i++) Touch(net, fish[i]);
        // Longer than the half-second delay, so the fish are hidden and the revival has to
        // activate them again.
        _t.StepSeconds(0.6);
        Assert.Equal(3f, _bag.fishNum);

        EventCenter.Broadcast(EventDefine.FishAlive);
        // The second broadcast finds nothing caught; crediting again would make the totals 6
        // instead of 3.
        EventCenter.Broadcast(EventDefine.FishAlive);

        Assert.Equal(3, GamePanel.Instance.currenFishCount);
        Assert.Equal(3, _t.Store.GetInt("FishCount"));
        Assert.Equal(0f, _bag.fishNum);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(fish[i].SceneObject.ActiveSelf);
            Assert.False(fish[i].IsCaught);
            Assert.True(fish[i].IsSwimming);
            Assert.Same(parents[i], fish[i].Transform.Parent);
            Assert.True(Vector3.Distance(poses[i][0], fish[i].Transform.Position) < 1e-4f);
            Assert.True(Vector3.Distance(poses[i][2], fish[i].Transform.LocalScale) < 1e-4f);
            Assert.Equal(poses[i][1].Y, fish[i].Transform.EulerAngles.Y, 2);
        }
        // The uncaught fish has swum on and must not be put back to its start.
        Assert.NotEqual(poses[3][0], fish[3].Transform.Position);
    }

    [Fact]
    public void A_fish_revived_within_half_a_second_stays_visible()
    {
        var fish = Fish(Vector3.Zero);
        var net = Toucher("Net");
        _t.Step();
        Touch(net, fish);
        EventCenter.Broadcast(EventDefine.FishAlive);
        // Runs past the moment at which the catch would have hidden the fish, so a hide still
        // pending from before the revival would show.
        _t.StepSeconds(1.0);

        Assert.True(fish.SceneObject.ActiveSelf);
        Assert.True(fish.IsSwimming);
    }

    /// <summary>
    /// Exactly 90 does not count as past, 90.5 does. The 45 degree row shows that a smaller yaw
    /// leaves a scene value of true alone instead of resetting it.
    /// </summary>
    [Theory]
    [InlineData(270f, false, true)]
    [InlineData(90f, false, false)]
    [InlineData(45f, true, true)]
    [InlineData(90.5f, false, true)]
    public void A_yaw_past_90_degrees_makes_the_fish_swim_towards_plus_x(float yaw, bool sceneValue, bool expected)
    {
        var fish = Fish(Vector3.Zero, yaw, sceneValue);
        _t.Step();
        Assert.Equal(expected, fish.isRight);
        Assert.InRange(fish.speed, 0.5f, 1f);
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(5, 0, 1)]
    [InlineData(-2, 0, 1)]
    public void A_catch_goes_into_the_saved_net_or_net_0_when_the_saved_index_names_none(int saved, int net, int warnings)
    {
        // Written after the constructor activated the bag, so the index has to be read later than
        // that. With two nets, 5 and -2 name none and fall back to net 0.
        _t.Store.SetInt("NetWang", saved);
        var fish = Fish(Vector3.Zero);
        var toucher = Toucher("Net");
        _t.Step();
        Touch(toucher, fish);

        Assert.Same(_nets[net].Transform, fish.Transform.Parent);
        Assert.Equal(warnings, _t.Log.Recent(Engine.Logging.LogLevel.Warning).Count(w => w.Message.Contains("NetWang")));
    }
}
