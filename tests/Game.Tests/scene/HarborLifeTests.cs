/*
 * Runs the harbour scene, and below it the showcase scene, to check that the moving props stay
 * within their limits and really move. Motion is judged by sampling: positions are compared with
 * those at the start, and short-lived effects such as squash, wobble and sway are caught by
 * keeping the extreme over many frames. The harbour tests reach the props through
 * HarborLife.LastBuilt, which the scene load in the constructor fills.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;

namespace Game.Tests.scene;

/// <summary>The harbour's living props in the real Harbor scene, driven headless.</summary>
public sealed class HarborLifeTests : IDisposable
{
    private readonly TestWorld _t;

    public HarborLifeTests()
    {
        EventCenter.Clear();
        _t = new TestWorld(frameTime: 1f / 30f);
        GameScenes.Register(_t.World);
        _t.World.LoadSceneNow(GameScenes.DefaultScene);
    }

    public void Dispose()
    {
        _t.Dispose();
        EventCenter.Clear();
    }

    /// <summary>
    /// Reads a static that refers to the harbour built last, so it is valid only after the scene
    /// has been loaded.
    /// </summary>
    private HarborLife.Parts Life => HarborLife.LastBuilt!;

    [Fact]
    public void TheSwimmersSteerAroundTheReefAndStayInTheirPenAndBelowTheirTop()
    {
        var swimmers = Life.Swimmers;
        Assert.InRange(swimmers.Count, 4, 6);
        var rocks = _t.World.FindObject("ReefPen")!.GetAllInChildren<SphereCollider>();
        Assert.NotEmpty(rocks);
        var start = swimmers.Select(s => s.Transform.Position).ToArray();
        float highest = float.MinValue;
        // Positions are sampled once per simulated second for a minute, so a brief excursion
        // between two samples goes unseen.
        for (int second = 0; second < 60; second++)
        {
            _t.StepSeconds(1.0);
            foreach (var s in swimmers)
            {
                var p = s.Transform.Position;
                // X and Z must stay strictly within the pen, while the height has a hard floor
                // only; its upper limit is checked after the loop from the highest sample.
                Assert.InRange(p.X, HarborLife.PenMin.X, HarborLife.PenMax.X);
                Assert.InRange(p.Z, HarborLife.PenMin.Z, HarborLife.PenMax.Z);
                Assert.True(p.Y > WaterScene.FloorLevel);
                highest = MathF.Max(highest, p.Y);
                // Never inside a rock.
                Assert.All(rocks, r => Assert.True(Vector3.Distance(r.Bounds.Center, p) > r.Bounds.Extents.X, $"{s.Name} inside {r.Name}"));
            }
        }
        // They swim: each has gone somewhere, and their animators beat with their speed.
        Assert.All(swimmers.Zip(start), pair => Assert.True(Vector3.Distance(pair.First.Transform.Position, pair.Second) > 1f));
        // A speed of exactly 1 would mean that nothing had set the animator from the fish's
        // motion.
        Assert.All(swimmers, s => Assert.NotEqual(1f, s.Get<Animator>()!.Speed));
        // The band's top is a soft limit: a fish above it sinks at once, so none goes far past it.
        Assert.True(highest < HarborLife.SwimmerTop + 0.6f, $"highest {highest}");
        Assert.Empty(_t.Errors);
        Assert.DoesNotContain(_t.Log.Recent(Engine.Logging.LogLevel.Warning), w => w.Message.StartsWith("The Fish", StringComparison.Ordinal));
    }

    [Fact]
    public void TheJellyRestsOnTheGroundAndBendsItsOwnMeshWhenPushed()
    {
        var life = Life;
        // The jelly gets two seconds to settle, since the height measured next is the reference
        // for the squash and the recovery.
        _t.StepSeconds(2.0);
        var skin = life.JellySkin;
        var mesh = skin.Mesh!;
        // The springs are counted over all corners, so a link missing or added twice changes the
        // sum.
        Assert.Equal(16, life.Jelly.Corners.Sum(c => c.GetAll<SpringLink>().Count));
        // The corner bodies have a radius, so the unloaded height is the edge plus one radius at
        // each end.
        float full = HarborLife.JellyEdge + 2f * HarborLife.JellyBoneRadius;
        float height = mesh.Bounds.Size.Y;
        // At rest it sags only a little under its own weight, and stands on the ground.
        Assert.InRange(height, full * 0.85f, full + 0.01f);
        Assert.All(life.Jelly.Corners, c => Assert.True(c.Transform.Position.Y > LandScene.GroundTop));

        // A push down on its top squashes the mesh and sets the wobble going; then it springs back.
        foreach (var top in new[] { life.Jelly.C!, life.Jelly.D!, life.Jelly.G!, life.Jelly.H! })
        {
            // The larger part of the push squashes the body downwards, and the sideways 0.6 gives
            // it motion along X, the axis whose wobble value is read below.
            top.Get<RigidBody>()!.AddForce(new Vector3(0.6f, -1.5f, 0f), ForceKind.Impulse);
        }
        float lowest = height;
        float wobble = 0f;
        // The squash and the wobble peak at different moments within this second (30 frames at
        // 1/30 s), so each extreme is tracked separately.
        for (int i = 0; i < 30; i++)
        {
            _t.Step();
            lowest = MathF.Min(lowest, mesh.Bounds.Size.Y);
            wobble = MathF.Max(wobble, MathF.Abs(skin.Get<MeshVisual>()!.Material.GetFloat(Wobble.WobbleXName)));
        }
        Assert.True(lowest < height * 0.9f, $"squashed to {lowest} from {height}");
        Assert.True(wobble > 0.005f, $"wobble {wobble}");
        _t.StepSeconds(6.0);
        // After six seconds the height must match the earlier one to one decimal, so the push
        // leaves no lasting dent.
        Assert.Equal(height, mesh.Bounds.Size.Y, 1);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void BoatsAndCloudsDriftAndTheLanternsSway()
    {
        var life = Life;
        Assert.True(life.Drifters.Count >= 4);
        // Local positions are copied before time runs, so each drifter is compared with its own
        // start and one that stands still fails the test.
        var before = life.Drifters.Select(d => d.Transform.LocalPosition).ToArray();
        _t.StepSeconds(3.0);
        Assert.All(life.Drifters.Zip(before), p => Assert.NotEqual(p.Second, p.First.Transform.LocalPosition));
        var lanterns = life.Wobbles.Where(w => w.Name == "Lantern").ToList();
        Assert.NotEmpty(lanterns);
        Assert.All(lanterns, w => Assert.True(w.Get<MeshVisual>()!.Material.HasFloat(Wobble.WobbleXName)));
        float sway = 0f;
        // A sway passes through zero, so one reading could miss it. The largest sum of both axes
        // over 60 frames, two seconds, is used instead.
        for (int i = 0; i < 60; i++)
        {
            _t.Step();
            sway = MathF.Max(sway, lanterns.Max(w => MathF.Abs(w.wobbleAmountX) + MathF.Abs(w.wobbleAmountZ)));
        }
        Assert.True(sway > 0.001f, $"sway {sway}");
    }
}

/// <summary>
/// Checks the big swimmers of the showcase scene in the same sampled way, with a world of its own
/// that each test loads the scene into.
/// </summary>
public sealed class SchoolsSwimmersTests : IDisposable
{
    private readonly TestWorld _t = new(frameTime: 1f / 30f);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TheShowcaseHasBigSwimmersThatStayInsideTheSwimmingArea()
    {
        GameScenes.Register(_t.World);
        _t.World.LoadSceneNow(SchoolsScene.SceneName);
        var swimmers = _t.World.FindObject(SchoolsSwimmers.RootName)!.GetAllInChildren<FishMovement>();
        Assert.Equal(3, swimmers.Count);
        var start = swimmers.Select(s => s.Transform.Position).ToArray();
        // The area is centred on the origin, so half its size gives the limit on either side.
        var half = SchoolsScene.AreaSize * 0.5f;
        for (int second = 0; second < 20; second++)
        {
            _t.StepSeconds(1.0);
            Assert.All(swimmers, s =>
            {
                var p = s.Transform.Position;
                Assert.InRange(p.X, -half.X, half.X);
                Assert.InRange(p.Z, -half.Z, half.Z);
                // The floor is a soft limit with 1.5 units of allowance, and height has no upper
                // check here.
                Assert.True(p.Y > -half.Y - 1.5f);
            });
        }
        Assert.All(swimmers.Zip(start), pair => Assert.True(Vector3.Distance(pair.First.Transform.Position, pair.Second) > 1f));
        Assert.DoesNotContain(_t.Log.Recent(Engine.Logging.LogLevel.Warning), w => w.Message.StartsWith("The Fish", StringComparison.Ordinal));
        Assert.Empty(_t.Errors);
    }
}
