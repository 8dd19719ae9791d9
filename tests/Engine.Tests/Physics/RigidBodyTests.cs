/*
 * Runs whole scenes of rigid bodies and checks where they end up: resting, sliding, stacking,
 * falling, sleeping, parented or copied. A test builds its scene, steps it, then compares poses
 * with figures worked out from the shapes or from gravity. MakeBody supplies the shapes for the
 * resting tests, and Walker moves a body through its transform during physics steps. A step lasts
 * 0.02 s, which is where the 0.0004 (its square) in the free-fall sums comes from.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;
using Engine.Mathematics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public class RigidBodyTests
{
    public enum BodyShape
    {
        Box,
        Sphere,
        CapsuleUpright,
        CapsuleLying,
        TiltedBox,
    }

    /// <summary>
    /// The body is added last, when shape and tilt are already set. TiltedBox is the plain box
    /// turned 20° about z; the final arm serves CapsuleLying.
    /// </summary>
    private static Collider MakeBody(TestWorld w, BodyShape shape, Vector3 at)
    {
        Collider c = shape switch
        {
            BodyShape.Box => Box(w, "Body", at, new Vector3(1, 1, 1)),
            BodyShape.TiltedBox => Box(w, "Body", at, new Vector3(1, 1, 1)),
            BodyShape.Sphere => Sphere(w, "Body", at, 0.5f),
            BodyShape.CapsuleUpright => Capsule(w, "Body", at, 0.5f, 2f, CapsuleDirection.Y),
            _ => Capsule(w, "Body", at, 0.5f, 2f, CapsuleDirection.X),
        };
        if (shape == BodyShape.TiltedBox) c.Transform.EulerAngles = new Vector3(0, 0, 20);
        Body(c);
        return c;
    }

    /// <summary>
    /// Rest height is half the height of the shape in its final pose: 1 for the upright capsule,
    /// 0.5 for the lying one. The tilted box must drop flat to reach 0.5; still tilted by 20°, its
    /// centre would be at about 0.64.
    /// </summary>
    [Theory]
    [InlineData(BodyShape.Box, 0.5f)]
    [InlineData(BodyShape.Sphere, 0.5f)]
    [InlineData(BodyShape.CapsuleUpright, 1f)]
    [InlineData(BodyShape.CapsuleLying, 0.5f)]
    [InlineData(BodyShape.TiltedBox, 0.5f)]
    public void A_dropped_body_comes_to_rest_on_a_box_and_stays_there(BodyShape shape, float restHeight)
    {
        using var w = new TestWorld();
        Ground(w);
        var body = MakeBody(w, shape, new Vector3(0.3f, 3f, -0.2f));

        w.StepSeconds(3);
        var settled = body.Transform.Position;
        var settledRot = body.Transform.Rotation;
        // The first 3 seconds are for landing; only movement in these 10 counts as drift.
        w.StepSeconds(10);
        var end = body.Transform.Position;

        Assert.InRange(end.Y, restHeight - 0.02f, restHeight + 0.01f);
        Assert.True(Vector3.Distance(settled, end) < 1e-3f, $"drifted from {settled} to {end}");
        // q and −q are the same rotation, hence Abs. 0.99999 allows a turn of about 0.5°.
        Assert.True(MathF.Abs(Quaternion.Dot(settledRot, body.Transform.Rotation)) > 0.99999f, "kept turning while at rest");
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_box_rests_on_large_static_spheres_and_capsules(string ground)
    {
        using var w = new TestWorld();
        // Radius 50 around y = −50 puts the top at y = 0 for both shapes, so the box should rest
        // near 0.5 as on flat ground.
        if (ground == "sphere") Sphere(w, "Ground", new Vector3(0, -50, 0), 50f);
        else Capsule(w, "Ground", new Vector3(0, -50, 0), 50f, 200f, CapsuleDirection.X);
        var body = MakeBody(w, BodyShape.Box, new Vector3(0, 2, 0));

        w.StepSeconds(4);
        var a = body.Transform.Position;
        w.StepSeconds(6);
        var b = body.Transform.Position;

        Assert.InRange(b.Y, 0.48f, 0.51f);
        Assert.True(Vector3.Distance(a, b) < 2e-3f, $"drifted from {a} to {b}");
    }

    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.2f, true)]
    public void A_box_on_a_30_degree_slope_holds_when_friction_beats_the_slope_and_slides_when_not(float friction, bool slides)
    {
        using var w = new TestWorld();
        var slope = Box(w, "Slope", Vector3.Zero, new Vector3(20, 1, 20));
        slope.Transform.EulerAngles = new Vector3(0, 0, 30);
        // Slope and box get equal friction, so their mean is the value under test.
        slope.Friction = friction;
        var up = Vector3.Transform(WorldAxis.Up, slope.Transform.Rotation);
        // Half the slab plus half the box is 1 along the slope's normal, so the box starts flush
        // with no drop.
        var box = Box(w, "Box", up * 1.0f, new Vector3(1, 1, 1));
        box.Transform.Rotation = slope.Transform.Rotation;
        box.Friction = friction;
        Body(box);

        // At 3.2 m/s² the sliding box covers ½ · 3.2 · 1.5² = 3.6, well within the accepted 2.5 to
        // 4.5.
        w.StepSeconds(1.5);

        float travelled = Vector3.Distance(up * 1.0f, box.Transform.Position);
        // tan 30° = 0.58: a mean friction of 0.8 holds the box, 0.2 lets it accelerate at g (sin 30° − 0.2 cos 30°) = 3.2 m/s².
        if (slides) Assert.InRange(travelled, 2.5f, 4.5f);
        else Assert.InRange(travelled, 0f, 0.03f);
        Assert.True(MathF.Abs(Quaternion.Dot(slope.Transform.Rotation, box.Transform.Rotation)) > 0.999f, "the box tipped over");
    }

    [Fact]
    public void Free_fall_follows_gravity_and_a_kinematic_body_stays_put()
    {
        using var w = new TestWorld();
        var falling = Sphere(w, "Falling", new Vector3(0, 100, 0), 0.5f);
        var rb = Body(falling);
        var held = Sphere(w, "Held", new Vector3(5, 100, 0), 0.5f);
        Body(held, kinematic: true);

        w.StepPhysics(50);

        // Semi-implicit steps: drop = g·dt²·n(n+1)/2 = 5.003 m after one second.
        Assert.Equal(100f - 9.81f * 0.0004f * 50 * 51 / 2, falling.Transform.Position.Y, 3);
        // 50 steps of 0.02 s make one second, so the speed equals g.
        Assert.Equal(-9.81f, rb.Velocity.Y, 3);
        // No tolerance: a kinematic body must not be moved at all.
        Assert.Equal(100f, held.Transform.Position.Y);
    }

    [Fact]
    public void A_stack_of_boxes_settles_without_sinking()
    {
        using var w = new TestWorld();
        Ground(w);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 3; i++)
        {
            // Spacing of 1.02 leaves 0.02 gaps, so the upper boxes really drop and land on each
            // other.
            var b = Box(w, $"B{i}", new Vector3(0, 0.5f + i * 1.02f, 0), Vector3.One);
            Body(b);
            boxes.Add(b);
        }
        w.StepSeconds(8);
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(boxes[i].Transform.Position.Y, 0.5f + i - 0.03f, 0.5f + i + 0.02f);
            Assert.InRange(MathF.Abs(boxes[i].Transform.Position.X), 0f, 0.02f);
        }
    }

    /// <summary>
    /// Moves its object by PerStep, in world units per physics step, without going through the
    /// body's velocity. World space keeps the path independent of the object's rotation.
    /// </summary>
    private sealed class Walker : Component
    {
        public Vector3 PerStep;

        protected internal override void OnPhysicsStep() => Transform.Translate(PerStep, Space.World);
    }

    [Fact]
    public void A_body_moved_by_its_transform_in_physics_steps_keeps_the_move_and_stays_on_the_ground()
    {
        using var w = new TestWorld();
        Ground(w);
        var body = Capsule(w, "Player", new Vector3(0, 1.05f, 0), 0.4f, 2f, CapsuleDirection.Y);
        var rb = Body(body);
        rb.Constraints = BodyFreeze.FreezeRotation;
        // Lets the capsule fall the 0.05 to the ground first, so the walk starts from rest.
        w.StepSeconds(1);
        var walker = body.SceneObject.Add<Walker>();
        walker.PerStep = new Vector3(0.095f, 0, 0);
        w.StepPhysics(1);
        // Read after a first walking step, leaving 100 steps of 0.095, which is 9.5.
        float startX = body.Transform.Position.X;

        w.StepPhysics(100);

        var p = body.Transform.Position;
        Assert.InRange(p.X - startX, 9.5f - 0.01f, 9.5f + 0.01f);
        Assert.InRange(p.Y, 0.98f, 1.01f);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void A_body_pushed_into_a_wall_by_its_transform_is_held_outside_it()
    {
        using var w = new TestWorld();
        Ground(w);
        Box(w, "Wall", new Vector3(3, 1, 0), new Vector3(1, 2, 40));
        var body = Sphere(w, "Ball", new Vector3(0, 0.5f, 0), 0.5f);
        Body(body).Constraints = BodyFreeze.FreezeRotation;
        var walker = body.SceneObject.Add<Walker>();
        walker.PerStep = new Vector3(0.1f, 0, 0.05f);

        // Unblocked, the ball would reach x = 15 and z = 7.5. The wall stops x near 2.5 − 0.5 = 2
        // but should cost little of the z.
        w.StepPhysics(150);

        var p = body.Transform.Position;
        // The wall's face is x = 2.5: the ball stays outside it (a little overlap per step at most) and slides along z.
        Assert.InRange(p.X, 1.9f, 2.01f);
        Assert.True(p.Z > 7f, $"did not slide along the wall: {p}");
    }

    [Fact]
    public void Frozen_axes_stay_still_and_drag_slows_the_body()
    {
        using var w = new TestWorld();
        var c = Box(w, "B", Vector3.Zero, Vector3.One);
        var rb = Body(c, gravity: false);
        rb.Constraints = BodyFreeze.FreezePositionY | BodyFreeze.FreezeRotation;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(2, 5, 0);
        // Spin and y speed are set against the frozen axes; neither may show in the pose.
        rb.AngularVelocity = new Vector3(1, 1, 1);

        w.StepPhysics(50);

        Assert.Equal(0f, c.Transform.Position.Y);
        Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
        // Each step divides by 1 + 0.02: after 50 steps the speed is 2 / 1.02^50.
        Assert.Equal(2f / MathF.Pow(1.02f, 50), rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(400f)]
    public void A_resting_body_sleeps_and_falls_again_when_its_support_goes(float groundWidth)
    {
        using var w = new TestWorld();
        var ground = Ground(w, groundWidth);
        var c = Box(w, "B", new Vector3(0, 0.6f, 0), Vector3.One);
        var rb = Body(c);
        w.StepSeconds(2);
        // Must hold first, or the later check would not prove that the body was woken.
        Assert.True(rb.IsSleeping);

        // Nothing touches the body itself: losing its support has to wake it. A second of free
        // fall is about 4.9, well past the −2 asked for.
        ground.SceneObject.SetActive(false);
        w.StepSeconds(1);

        Assert.False(rb.IsSleeping);
        Assert.True(c.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_body_under_a_moving_parent_follows_the_simulation_in_world_space()
    {
        using var w = new TestWorld();
        Ground(w);
        var parent = w.Create("Parent");
        parent.Transform.Position = new Vector3(2, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The position is in world space, so x stays at the parent's 2 and is not doubled by its
        // scale.
        var c = Box(w, "Child", new Vector3(2, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: parent);
        Body(c);

        w.StepSeconds(3);

        // The box is 1 unit wide in the world (0.5 × scale 2), so it rests at y = 0.5.
        Assert.InRange(c.Transform.Position.Y, 0.48f, 0.51f);
        Assert.Equal(2f, c.Transform.Position.X, 2);
    }

    [Fact]
    public void A_body_under_another_falling_body_keeps_its_own_simulated_pose()
    {
        using var w = new TestWorld();
        Ground(w);
        var parent = Box(w, "Parent", new Vector3(0, 3, 0), Vector3.One);
        var child = Sphere(w, "Child", new Vector3(3, 6, 0), 0.5f, parent: parent.SceneObject);
        // The child's body registers first, so a write in registration order would let the parent drag it.
        Body(child);
        Body(parent);

        // 25 steps give a drop of 9.81 · 0.0004 · 325 = 1.28. A child carried along by its parent
        // would fall about twice that.
        w.StepPhysics(25);

        // Both fell freely for half a second: neither carried the other.
        float drop = 9.81f * 0.0004f * 25 * 26 / 2;
        Assert.Equal(3f - drop, parent.Transform.Position.Y, 3);
        Assert.Equal(6f - drop, child.Transform.Position.Y, 3);
        w.StepSeconds(4);
        Assert.InRange(child.Transform.Position.Y, 0.48f, 0.51f);
    }

    [Fact]
    public void Copies_of_a_template_with_a_body_simulate_on_their_own()
    {
        using var w = new TestWorld();
        Ground(w, 400f);
        var template = w.World.CreateTemplate("Crate");
        template.Add<BoxCollider>();
        template.Add<RigidBody>();

        var a = w.World.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        var b = w.World.Instantiate(template, new Vector3(5, 6, 0), Quaternion.Identity);
        w.StepSeconds(4);

        // Ground and two copies make 3, so the template itself is not in the simulation.
        Assert.Equal(3, w.World.Physics.ColliderCount);
        Assert.Equal(2, w.World.Physics.BodyCount);
        Assert.InRange(a.Transform.Position.Y, 0.48f, 0.51f);
        Assert.InRange(b.Transform.Position.Y, 0.48f, 0.51f);
        Assert.Equal(5f, b.Transform.Position.X, 2);
    }

    [Fact]
    public void Colliders_draw_their_outlines_while_debug_shapes_are_shown()
    {
        using var w = new TestWorld();
        // The outline carries centre and full scaled size: (2, 4, 6) times (2, 1, 1) is the (4, 4,
        // 6) expected below.
        Box(w, "Box", new Vector3(1, 2, 3), new Vector3(2, 4, 6)).Transform.LocalScale = new Vector3(2, 1, 1);
        // Triggers are drawn too. At y = 0, this sphere stays out of the count of the pill's ends
        // at y = 5.
        Sphere(w, "Ball", Vector3.Zero, 0.5f, trigger: true);
        Capsule(w, "Pill", new Vector3(0, 5, 0), 0.5f, 3f, CapsuleDirection.Z);
        w.World.Debug.Visible = true;

        w.Step(1);

        var shapes = w.World.Debug.Shapes;
        Assert.Contains(shapes, s => s.Kind == Engine.Rendering.DebugShapeKind.WireBox && s.A == new Vector3(1, 2, 3) && s.B == new Vector3(4, 4, 6));
        Assert.Contains(shapes, s => s.Kind == Engine.Rendering.DebugShapeKind.WireSphere && s.A == Vector3.Zero && s.B.X == 0.5f);
        // A capsule: its two end spheres and four side lines.
        Assert.Equal(2, shapes.Count(s => s.Kind == Engine.Rendering.DebugShapeKind.WireSphere && s.A.Y == 5f));
        Assert.Equal(4, shapes.Count(s => s.Kind == Engine.Rendering.DebugShapeKind.Line));
    }
}
