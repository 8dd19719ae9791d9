/*
 * Checks how CapsuleMover.Move treats walls, ground, triggers and its own children. Controller
 * places a capsule in a fresh TestWorld, the fixtures supply the obstacles, and one step runs
 * before Move is called. Move shifts the transform at once, so the asserts read position, contact
 * flags and velocity without a further step.
 */
using System.Numerics;
using Engine.Physics;
using TestSupport;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public class CharacterControllerTests
{
    private static CapsuleMover Controller(TestWorld w, Vector3 at, float radius = 0.5f, float height = 2f)
    {
        var o = w.Create("Fish");
        o.Transform.Position = at;
        var cc = o.Add<CapsuleMover>();
        cc.Radius = radius;
        cc.Height = height;
        return cc;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(1f, -2f)]
    public void A_move_at_an_angle_into_a_wall_stops_at_the_wall_and_slides_along_it(float dx, float dz)
    {
        using var w = new TestWorld();
        Box(w, "Wall", new Vector3(2, 0, 0), new Vector3(2, 4, 40));
        var cc = Controller(w, Vector3.Zero);
        w.StepPhysics(1);

        // Asks for x = 2 or 6, past the 0.5 at which the capsule meets the wall, while the whole z
        // share (2 or −4) must survive the block.
        var flags = cc.Move(new Vector3(dx, 0, dz) * 2f);

        var p = cc.Transform.Position;
        // Wall face at x = 1, radius 0.5, skin 0.01.
        Assert.InRange(p.X, 0.5f - 0.02f, 0.5f);
        Assert.Equal(dz * 2f, p.Z, 2);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(MoveContacts.Sides, flags);
    }

    [Fact]
    public void Falling_onto_the_ground_grounds_the_controller_and_velocity_is_the_real_displacement_over_the_frame()
    {
        using var w = new TestWorld();
        Ground(w);
        var cc = Controller(w, new Vector3(0, 1.2f, 0));
        w.Step(1);

        // The capsule's bottom starts 0.2 above the slab (1.2 less half the height), so most of
        // the 1 unit drop is cut off.
        var flags = cc.Move(new Vector3(0.1f, -1f, 0));

        Assert.Equal(MoveContacts.Below, flags);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 1f, 1.011f);
        Assert.Equal(0.1f, cc.Transform.Position.X, 3);
        float dt = w.World.Time.DeltaTime;
        // Velocity follows the distance really covered, about −0.2 / dt in y, and not the
        // requested −1 / dt.
        var expected = new Vector3(0.1f, cc.Transform.Position.Y - 1.2f, 0) / dt;
        Assert.True(Vector3.Distance(expected, cc.Velocity) < 1e-2f, $"{cc.Velocity} vs {expected}");
    }

    [Fact]
    public void A_free_move_goes_the_whole_way_and_triggers_and_its_own_children_do_not_block()
    {
        using var w = new TestWorld();
        Box(w, "Zone", new Vector3(2, 0, 0), new Vector3(1, 1, 1), trigger: true);
        var cc = Controller(w, Vector3.Zero);
        // Solid and overlapping the capsule from the start, so only being a child keeps it from
        // blocking.
        Box(w, "sensor", new Vector3(0, 0, 0.3f), new Vector3(1, 1, 1), parent: cc.SceneObject);
        w.StepPhysics(1);

        var flags = cc.Move(new Vector3(4, 0, 0));

        Assert.Equal(MoveContacts.None, flags);
        Assert.Equal(4f, cc.Transform.Position.X, 4);
    }

    [Fact]
    public void A_long_move_does_not_pass_through_a_thin_wall()
    {
        using var w = new TestWorld();
        Box(w, "Wall", new Vector3(5, 0, 0), new Vector3(0.1f, 4, 4));
        var cc = Controller(w, Vector3.Zero, radius: 0.3f);
        w.StepPhysics(1);

        cc.Move(new Vector3(20, 0, 0));

        // Near face 4.95 less radius 0.3 gives 4.65. Testing just the end point at x = 20 would
        // miss a wall 0.1 thick.
        Assert.InRange(cc.Transform.Position.X, 4.6f, 4.7f);
    }
}
