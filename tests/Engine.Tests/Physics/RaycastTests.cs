/*
 * Tests the world's ray and overlap queries against distances and normals worked out by hand.
 * ShapeHits feeds a theory that builds its target through Build, while the facts cover range
 * limits, an origin inside a collider, triggers, and moved, resized or very large colliders.
 * Queries run straight after such a change, with no step needed in between. BoxOverlaps goes
 * another way: its theory reads overlap from trigger reports after one physics step, so shape
 * tests and pair reporting are exercised together.
 */
using System.Numerics;
using Engine.Physics;
using TestSupport;
using Engine.Mathematics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The sphere row passes a direction of length 3, yet expects 3.5 world units, so distance must
    /// not scale with the direction. In the scaled box row, size 1 times scale 4 puts the top at y
    /// = 2, which is 8 below the origin at 10.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeHits => new()
    {
        // shape, ray origin, direction, expected distance, expected normal
        { "box", new Vector3(-5, 0, 0), WorldAxis.Right, 4f, -WorldAxis.Right },
        { "box-turned", new Vector3(-5, 0, 0.2f), WorldAxis.Right, 5f - (MathF.Sqrt(2f) - 0.2f), Vector3.Normalize(new Vector3(-1, 0, 1)) },
        { "box-scaled", new Vector3(0, 10, 0), -WorldAxis.Up, 8f, WorldAxis.Up },
        { "sphere", new Vector3(0, 0, -5), new Vector3(0, 0, 3), 3.5f, -WorldAxis.Forward },
        { "capsule-side", new Vector3(-5, 0.5f, 0), WorldAxis.Right, 4.5f, -WorldAxis.Right },
        { "capsule-cap", new Vector3(0, 5, 0), -WorldAxis.Up, 3f, WorldAxis.Up },
    };

    /// <summary>
    /// Any name not listed becomes the capsule, which is how both capsule rows reach the same
    /// target.
    /// </summary>
    private static void Build(TestWorld w, string shape)
    {
        switch (shape)
        {
            case "box":
                Box(w, "Target", Vector3.Zero, new Vector3(2, 2, 2));
                break;
            case "box-turned":
                // A unit-half box turned 45° about y: its local −x face is the plane x − z = −√2.
                Box(w, "Target", Vector3.Zero, new Vector3(2, 2, 2)).Transform.EulerAngles = new Vector3(0, 45, 0);
                break;
            case "box-scaled":
                Box(w, "Target", Vector3.Zero, new Vector3(1, 1, 1)).Transform.LocalScale = new Vector3(1, 4, 1);
                break;
            case "sphere":
                Sphere(w, "Target", Vector3.Zero, 1.5f);
                break;
            default:
                Capsule(w, "Target", Vector3.Zero, 0.5f, 4f, CapsuleDirection.Y);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(ShapeHits))]
    public void A_ray_reports_distance_point_normal_and_collider_on_each_shape(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        using var w = new TestWorld();
        Build(w, shape);

        Assert.True(w.World.Physics.Raycast(origin, dir, 100f, out var hit));

        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(dir) * distance, hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal("Target", hit.Collider.Name);
    }

    [Fact]
    public void The_maximum_distance_is_inclusive_and_nothing_beyond_it_is_hit()
    {
        using var w = new TestWorld();
        Box(w, "Target", Vector3.Zero, new Vector3(2, 2, 2));
        var physics = w.World.Physics;

        // The near face is at x = −1, exactly 4 from the origin.
        Assert.True(physics.Raycast(new Vector3(-5, 0, 0), WorldAxis.Right, 4f, out _));
        Assert.False(physics.Raycast(new Vector3(-5, 0, 0), WorldAxis.Right, 3.99f, out _));
        Assert.False(physics.Raycast(new Vector3(-5, 0, 0), -WorldAxis.Right, 100f, out _));
        // A zero direction counts as a miss and does not throw.
        Assert.False(physics.Raycast(new Vector3(-5, 0, 0), Vector3.Zero, 100f, out _));
    }

    [Fact]
    public void A_collider_containing_the_origin_is_skipped_and_the_nearest_other_one_is_hit()
    {
        using var w = new TestWorld();
        // The ray starts at its centre; the far side at x = 1 must not be reported either.
        Sphere(w, "Own", Vector3.Zero, 1f);
        // Added before Near, so creation order cannot pass for nearness.
        Box(w, "Far", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        Box(w, "Near", new Vector3(5, 0, 0), new Vector3(2, 2, 2));

        Assert.True(w.World.Physics.Raycast(Vector3.Zero, WorldAxis.Right, 100f, out var hit));

        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 4);
    }

    [Fact]
    public void Triggers_are_hit_unless_queries_leave_them_out()
    {
        using var w = new TestWorld();
        Box(w, "Zone", new Vector3(3, 0, 0), new Vector3(1, 1, 1), trigger: true);
        Box(w, "Wall", new Vector3(6, 0, 0), new Vector3(1, 1, 1));
        var physics = w.World.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, WorldAxis.Right, 100f, out var hit));
        Assert.Equal("Zone", hit.Collider.Name);

        // The argument leaves triggers out of this one call; the world setting is still untouched.
        Assert.True(physics.Raycast(Vector3.Zero, WorldAxis.Right, 100f, out hit, hitTriggers: false));
        Assert.Equal("Wall", hit.Collider.Name);

        // Now the setting does it, for a call that omits the argument.
        physics.QueriesHitTriggers = false;
        Assert.True(physics.Raycast(Vector3.Zero, WorldAxis.Right, 100f, out hit));
        Assert.Equal("Wall", hit.Collider.Name);
    }

    [Fact]
    public void Queries_see_a_collider_moved_since_the_last_step()
    {
        using var w = new TestWorld();
        var box = Box(w, "Target", new Vector3(5, 0, 0), new Vector3(1, 1, 1));
        w.StepPhysics(1);
        box.Transform.Position = new Vector3(0, 0, 5);
        w.StepPhysics(1);
        // Two stepped poses and a third with no step after it: the query must use the newest one,
        // with its face at z = −4.5.
        box.Transform.Position = new Vector3(0, 0, -5);

        Assert.True(w.World.Physics.Raycast(Vector3.Zero, -WorldAxis.Forward, 100f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        var found = w.World.Physics.OverlapSphere(new Vector3(0, 0, -5), 0.1f);
        Assert.Single(found);
        // A box still filed at its first place would reach from x = 4.5 to 5.5 and show up here.
        Assert.Empty(w.World.Physics.OverlapSphere(new Vector3(5, 0, 0), 0.6f));
    }

    [Fact]
    public void Very_large_colliders_are_found_by_every_query()
    {
        using var w = new TestWorld();
        var ground = Ground(w, 500f);
        var physics = w.World.Physics;

        // The slab reaches 250 each way, so x = 200 and the later x = −240 are both over it, close
        // to its rim.
        Assert.True(physics.Raycast(new Vector3(200, 10, -200), -WorldAxis.Up, 20f, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(10f, hit.Distance, 4);
        Assert.Equal(new[] { ground }, physics.OverlapSphere(new Vector3(-240, 0.2f, 0), 0.5f));

        // Shrinks the slab to 5 each way with no step, so the same ray now misses while one at x =
        // 4 still hits.
        ground.Size = new Vector3(10, 1, 10);
        Assert.False(physics.Raycast(new Vector3(200, 10, -200), -WorldAxis.Up, 20f, out _));
        Assert.True(physics.Raycast(new Vector3(4, 10, -4), -WorldAxis.Up, 20f, out _));
    }

    /// <summary>
    /// The sphere rows sit 0.49 and 0.51 from the box corner along its diagonal with radius 0.5;
    /// the bounding boxes overlap in both, so the corner distance must decide. The capsule rows lie
    /// along x after the 90° turn, so contact ends at y = 0.5 + 0.5 = 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, bool> BoxOverlaps => new()
    {
        // probe, its position, its Euler angles, the target's Euler angles, overlaps the unit box at the origin
        { "box", new Vector3(0.99f, 0, 0), Vector3.Zero, Vector3.Zero, true },
        { "box", new Vector3(1.01f, 0, 0), Vector3.Zero, Vector3.Zero, false },
        // Crossed edges: the target's top edge runs along x at y = √½, the probe's bottom edge along z at
        // y − √½. Every face axis overlaps at y = 1.45; only the axis across both edges separates them.
        { "box", new Vector3(0, 1.45f, 0), new Vector3(0, 0, 45), new Vector3(45, 0, 0), false },
        { "box", new Vector3(0, 1.38f, 0), new Vector3(0, 0, 45), new Vector3(45, 0, 0), true },
        { "sphere", new Vector3(0.5f, 0.5f, 0.5f) + Vector3.Normalize(Vector3.One) * 0.49f, Vector3.Zero, Vector3.Zero, true },
        { "sphere", new Vector3(0.5f, 0.5f, 0.5f) + Vector3.Normalize(Vector3.One) * 0.51f, Vector3.Zero, Vector3.Zero, false },
        { "capsule", new Vector3(0, 0.95f, 0), new Vector3(0, 0, 90), Vector3.Zero, true },
        { "capsule", new Vector3(0, 1.05f, 0), new Vector3(0, 0, 90), Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(BoxOverlaps))]
    public void Overlap_tests_against_a_box_agree_with_the_geometry(string probe, Vector3 at, Vector3 euler, Vector3 targetEuler, bool overlaps)
    {
        using var w = new TestWorld();
        // A trigger target and a kinematic probe make a pair that gets reported without physics
        // pushing the two apart.
        var target = Box(w, "Target", Vector3.Zero, Vector3.One, trigger: true);
        target.Transform.EulerAngles = targetEuler;
        var log = new List<string>();
        Recorder(target, log, "target");
        Collider c = probe switch
        {
            "box" => Box(w, "Probe", at, Vector3.One),
            "sphere" => Sphere(w, "Probe", at, 0.5f),
            _ => Capsule(w, "Probe", at, 0.5f, 4f, CapsuleDirection.Y),
        };
        // Turned before the first step, so that step sees the final pose.
        c.Transform.EulerAngles = euler;
        Body(c, kinematic: true);

        w.StepPhysics(1);

        // Just the target has a recorder, so an overlap leaves one entry and a miss none.
        Assert.Equal(overlaps, Triggers(log).Count == 1);
    }
}
