using System.Numerics;
using Engine.Physics;
using TestSupport;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeHits => new()
    {
        // shape, ray origin, direction, expected distance, expected normal
        { "box", new Vector3(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "box-turned", new Vector3(-5, 0, 0.2f), Vector3.UnitX, 5f - (MathF.Sqrt(2f) - 0.2f), Vector3.Normalize(new Vector3(-1, 0, 1)) },
        { "box-scaled", new Vector3(0, 10, 0), -Vector3.UnitY, 8f, Vector3.UnitY },
        { "sphere", new Vector3(0, 0, -5), new Vector3(0, 0, 3), 3.5f, -Vector3.UnitZ },
        { "capsule-side", new Vector3(-5, 0.5f, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "capsule-cap", new Vector3(0, 5, 0), -Vector3.UnitY, 3f, Vector3.UnitY },
    };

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

        Assert.True(physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 4f, out _));
        Assert.False(physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 3.99f, out _));
        Assert.False(physics.Raycast(new Vector3(-5, 0, 0), -Vector3.UnitX, 100f, out _));
        Assert.False(physics.Raycast(new Vector3(-5, 0, 0), Vector3.Zero, 100f, out _));
    }

    [Fact]
    public void A_collider_containing_the_origin_is_skipped_and_the_nearest_other_one_is_hit()
    {
        using var w = new TestWorld();
        Sphere(w, "Own", Vector3.Zero, 1f);
        Box(w, "Far", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        Box(w, "Near", new Vector3(5, 0, 0), new Vector3(2, 2, 2));

        Assert.True(w.World.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit));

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

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit));
        Assert.Equal("Zone", hit.Collider.Name);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out hit, hitTriggers: false));
        Assert.Equal("Wall", hit.Collider.Name);

        physics.QueriesHitTriggers = false;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out hit));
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
        box.Transform.Position = new Vector3(0, 0, -5);

        Assert.True(w.World.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        var found = w.World.Physics.OverlapSphere(new Vector3(0, 0, -5), 0.1f);
        Assert.Single(found);
        Assert.Empty(w.World.Physics.OverlapSphere(new Vector3(5, 0, 0), 0.6f));
    }
}
