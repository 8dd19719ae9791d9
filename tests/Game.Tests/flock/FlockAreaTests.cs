/*
 * Checks the flock controller's group anchor, its swimming box, the areas it derives from
 * colliders, its debug shapes and the regrouping of its fish. Flocks come from
 * FlockFixture.Create, whose callback sets the options. The anchor tests then overwrite path,
 * index, anchor and frame time and call UpdateGroupAnchor directly, so one call is one frame of
 * known length. The remaining tests read what creation produced or step the whole world.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using FishFlock;
using TestSupport;

namespace Game.Tests.flock;

public class FlockAreaTests
{
    /// <summary>
    /// Replaces the path made at creation with a fixed one and starts the anchor at the origin.
    /// Speed 1 with a frame of 0.5 s moves the anchor half of the remaining distance per call,
    /// which is where the factors of 0.5 in the tests come from.
    /// </summary>
    private static FishFlockController PathFlock(TestWorld tw, Vector3[] path, bool recalculate = true)
    {
        var flock = FlockFixture.Create(tw, f => { f.recalculatePoints = recalculate; f.groupAreaSpeed = 1f; });
        flock.targetPositions = path;
        flock.currentTargetPosIndex = 0;
        flock.groupAnchor = Vector3.Zero;
        flock.frameDeltaTime = 0.5f;
        return flock;
    }

    [Fact]
    public void The_anchor_moves_on_to_the_next_point_within_one_unit_and_heads_for_it_that_same_frame()
    {
        using var tw = new TestWorld();
        var flock = PathFlock(tw, new[] { new Vector3(1, 0, 0), new Vector3(0, 6, 0) });
        flock.UpdateGroupAnchor();
        // Exactly 1 unit away is not yet there: half way toward the first point.
        Assert.Equal(0, flock.currentTargetPosIndex);
        Assert.Equal(new Vector3(0.5f, 0, 0), flock.groupAnchor);

        // Only 0.5 from the first point now, so the index advances before the move, and the anchor
        // goes half way from (0.5, 0, 0) to (0, 6, 0), ending at (0.25, 3, 0).
        flock.UpdateGroupAnchor();
        Assert.Equal(1, flock.currentTargetPosIndex);
        Assert.Equal(new Vector3(0.5f, 0, 0) + (new Vector3(0, 6, 0) - new Vector3(0.5f, 0, 0)) * 0.5f, flock.groupAnchor);
    }

    [Fact]
    public void Without_recalculation_the_anchor_parks_on_the_last_point()
    {
        using var tw = new TestWorld();
        var last = new Vector3(2, 2, 2);
        var flock = PathFlock(tw, new[] { new Vector3(0.5f, 0, 0), last }, recalculate: false);
        // The first point is within one unit from the start, so the first call already heads for
        // the last one. Halving a distance of about 3.5 sixty times leaves far less than the
        // tolerance.
        for (int i = 0; i < 60; i++) flock.UpdateGroupAnchor();
        Assert.Equal(1, flock.currentTargetPosIndex);
        Assert.True(Vector3.Distance(last, flock.groupAnchor) < 1e-4f);
    }

    [Fact]
    public void With_recalculation_a_finished_path_is_replaced_at_once()
    {
        using var tw = new TestWorld();
        // A single point 0.5 away, so the path is finished on the very first call.
        var path = new[] { new Vector3(0.5f, 0, 0) };
        var flock = PathFlock(tw, path);
        flock.UpdateGroupAnchor();
        Assert.NotSame(path, flock.targetPositions);
        Assert.InRange(flock.targetPositions!.Length, 2, 4);
        Assert.Equal(0, flock.currentTargetPosIndex);
        // The same call already moves half way from the origin to the first point of the new path.
        Assert.Equal(flock.targetPositions[0] * 0.5f, flock.groupAnchor);
    }

    [Fact]
    public void The_anchor_never_leaves_the_swimming_area()
    {
        using var tw = new TestWorld();
        var outside = new Vector3(40, 0, 0);
        var flock = PathFlock(tw, new[] { outside, Vector3.Zero });
        // On the face at 12.5 the anchor is still 27.5 from the point, never within the one unit
        // that would advance the index.
        for (int i = 0; i < 100; i++) flock.UpdateGroupAnchor();
        // The box is 25 wide around the controller: the anchor waits on its face and the path stalls.
        Assert.Equal(new Vector3(12.5f, 0, 0), flock.groupAnchor);
        Assert.Equal(0, flock.currentTargetPosIndex);

        var target = tw.Create("Bait");
        target.Transform.Position = new Vector3(0, -30, 0);
        flock.followTarget = true;
        flock.target = target.Transform;
        for (int i = 0; i < 100; i++) flock.UpdateGroupAnchor();
        // Following a target obeys the same box, whose height of 20 puts its floor at -10.
        Assert.Equal(-10f, flock.groupAnchor.Y);

        tw.World.Destroy(target);
        tw.Step();
        // Set by hand again after the world step, so that the direct call runs with a known frame
        // time.
        flock.frameDeltaTime = 0.5f;
        flock.UpdateGroupAnchor();
        // With followTarget still on but the target gone, the anchor falls back to the
        // controller's own position.
        Assert.Equal(flock.Transform.Position, flock.groupAnchor);
    }

    [Fact]
    public void Random_points_and_paths_stay_in_the_box_around_the_controller()
    {
        using var tw = new TestWorld();
        var c = new Vector3(10, -3, 7);
        // Equal bounds fix the number of points at three. The position away from the origin shows
        // whether points are placed relative to the controller.
        var flock = FlockFixture.Create(tw, f => f.targetPointsAmount = new IntVector2(3, 3), position: c);
        Assert.Equal(3, flock.targetPositions!.Length);
        for (int i = 0; i < 500; i++)
        {
            var p = flock.RandomPos() - c;
            Assert.InRange(p.X, -12.5f, 12.5f);
            Assert.InRange(p.Y, -10f, 10f);
            Assert.InRange(p.Z, -12.5f, 12.5f);
        }
    }

    [Fact]
    public void Colliders_become_axis_aligned_areas_of_their_own_scale()
    {
        using var tw = new TestWorld();
        var parent = tw.Create("Scaled parent");
        // A parent scale of 10 that must not enter the result: only the box's own scale of (2, 1,
        // 1) counts.
        parent.Transform.LocalScale = new Vector3(10);
        var box = tw.Create<BoxCollider>("Box", parent);
        box.Size = new Vector3(1, 2, 3);
        box.Center = new Vector3(5, 5, 5);                         // ignored
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        box.Transform.Rotation = MathEx.FromEuler(0, 45, 30);      // ignored
        box.Transform.Position = new Vector3(1, 1, 1);

        var sphere = tw.Create<SphereCollider>("Ball");
        sphere.Radius = 0.5f;
        sphere.Transform.LocalScale = new Vector3(3, 5, 5);
        sphere.Transform.Position = new Vector3(-4, 0, 0);

        var capsule = tw.Create<CapsuleCollider>("Post");
        capsule.Transform.Position = new Vector3(8, 8, 8);

        var flock = FlockFixture.Create(tw, f => { f.colliders = new Collider[] { box, sphere, capsule }; f.colliderSizeOffset = 1f; });

        var areas = flock.collisionData!;
        Assert.Equal(3, flock.collisionDataLength);
        // Offset plus scale times size on each axis, (3, 3, 4). The area's position is its lowest
        // corner, here (1, 1, 1) - (1.5, 1.5, 2) = (-0.5, -0.5, -1).
        var e = new Vector3(1 + 2 * 1, 1 + 1 * 2, 1 + 1 * 3);
        Assert.Equal(new CollisionArea { position = box.Transform.Position - e * 0.5f, size = e, type = 0 }, areas[0]);
        // A sphere keeps its centre and stores its radius in X: 0.5 times the X scale of 3. The
        // larger Y and Z scales and the offset play no part.
        Assert.Equal(new CollisionArea { position = new Vector3(-4, 0, 0), size = new Vector3(1.5f, 0, 0), type = 1 }, areas[1]);
        // The capsule yields an empty area but still takes its slot, so the length stays 3 and
        // indices match the collider list.
        Assert.Equal<CollisionArea>(default, areas[2]);
    }

    [Fact]
    public void A_missing_collider_is_reported_once_and_the_list_emptied()
    {
        using var tw = new TestWorld();
        var box = tw.Create<BoxCollider>("Box");
        var gone = tw.Create<SphereCollider>("Gone");
        var flock = FlockFixture.Create(tw, f => f.colliders = new Collider[] { box, gone });
        Assert.Empty(tw.Errors);

        tw.World.Destroy(gone.SceneObject);
        // Many frames pass, yet a single error is expected, because emptying the list removes the
        // cause.
        tw.StepSeconds(2);
        Assert.Single(tw.Errors, e => e.Message == FishFlockController.NullColliderMessage);
        Assert.Empty(flock.colliders);
        // The rules keep the areas as they stood.
        Assert.Equal(2, flock.collisionDataLength);

        using var tw2 = new TestWorld();
        // Here the entry is null from the start instead of being destroyed later; the result must
        // be the same.
        var flock2 = FlockFixture.Create(tw2, f => f.colliders = new Collider[] { null! });
        tw2.StepSeconds(1);
        Assert.Single(tw2.Errors);
        Assert.Empty(flock2.colliders);
    }

    [Fact]
    public void Debug_shapes_show_the_area_and_the_path()
    {
        using var tw = new TestWorld();
        tw.World.Debug.Visible = true;
        var predator = tw.Create<FlockPredator>("Shark");
        predator.fleeRadius = 6f;
        var flock = FlockFixture.Create(tw, f => f.recalculatePoints = false, position: new Vector3(1, 2, 3));
        // With recalculation off, these three points are still the path when the step draws it.
        flock.targetPositions = new[] { new Vector3(20, 0, 0), new Vector3(0, 20, 0), new Vector3(0, 0, 20) };
        tw.Step();

        var shapes = tw.World.Debug.Shapes;
        Assert.Contains(new DebugShape(DebugShapeKind.WireBox, new Vector3(1, 2, 3), new Vector3(25, 20, 25), Quaternion.Identity, Color.Yellow), shapes);
        // Three points make an open path: two lines, none back to the start, and a sphere of
        // radius 1 at each point.
        Assert.Equal(2, shapes.Count(s => s.Kind == DebugShapeKind.Line && s.Color == Color.Green));
        Assert.Equal(3, shapes.Count(s => s.Kind == DebugShapeKind.WireSphere && s.Color == Color.Green && s.B.X == 1f));
        Assert.Contains(shapes, s => s.Kind == DebugShapeKind.WireSphere && s.B.X == 6f && s.Color == new Color(0, 0, 1, 0.2f));

        // The flock and the predator have separate switches, so both must be off before the next
        // step leaves no shapes.
        flock.debugDraw = false;
        flock.followTarget = true;
        predator.drawGizmos = false;
        tw.Step();
        Assert.Empty(tw.World.Debug.Shapes);
    }

    [Fact]
    public void SetGroupPosition_scatters_positions_only()
    {
        using var tw = new TestWorld();
        var flock = FlockFixture.Create(tw);
        tw.Step(2);
        // A copy, so that the old values remain available for comparison after the fish have been
        // moved.
        var before = flock.fishesData!.ToArray();
        var at = new Vector3(3, -2, 1);
        flock.SetGroupPosition(at);
        Assert.Equal(at, flock.groupAnchor);
        for (int i = 0; i < before.Length; i++)
        {
            var f = flock.fishesData![i];
            // The small margin absorbs float rounding for a fish placed right at the spawn radius.
            Assert.True(Vector3.Distance(at, f.position) <= flock.spawnRadius + 1e-5f);
            // Takes the old record with only the new position put in, so a change to any other
            // field fails.
            Assert.Equal(before[i] with { position = f.position }, f);
        }
    }
}
