/*
 * Drives a fish school frame by frame in a small test world and checks what a step does to the
 * records, the fish objects, the anchor and the neighbour radius. World time advances with Step
 * and StepSeconds, so a test sets its inputs, steps, and reads the controller's fields straight
 * after. The controller updates its record array in place, so tests copy it with ToArray before a
 * step they want to compare against. One test replays frames through ReferenceFlockPass, and the
 * last one also covers the worker thread, where it must wait for a pass after stepping.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using FishFlock;
using TestSupport;

namespace Game.Tests.flock;

public class FlockStepTests
{
    /// <summary>
    /// Times here are multiples of 0.25, which floats hold exactly, so the test can check the very
    /// end of the period.
    /// </summary>
    [Fact]
    public void Counter_reads_ended_after_start_and_again_only_after_its_period()
    {
        using var tw = new TestWorld(frameTime: 0.25f);
        var counter = new SimpleCounter();
        tw.Step();
        counter.Start(0.5f);
        // Start stores the period but leaves maxTime at 0, so at time 0.25 the counter already
        // reads ended. Reset then sets maxTime to now plus the period: 0.25 + 0.5 = 0.75.
        Assert.Equal(0f, counter.maxTime);
        Assert.True(counter.Ended());
        counter.Reset();
        Assert.Equal(0.75f, counter.maxTime);
        tw.Step(2);
        Assert.False(counter.Ended());   // exactly at the end of the period: not yet past it
        tw.Step();
        Assert.True(counter.Ended());
    }

    [Fact]
    public void A_count_change_rebuilds_once_and_rebuilds_stay_0_6_s_apart()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        var flock = FlockFixture.Create(tw, f => f.fishesCount = 5);
        tw.Step(2);
        var first = flock.fishesData;

        flock.fishesCount = 8;
        tw.Step();
        Assert.Equal(8, flock.fishesData!.Length);
        Assert.Equal(8, flock.currentFishesCount);
        // A rebuild allocates a new array, so comparing references tells a rebuild from an
        // in-place update.
        Assert.NotSame(first, flock.fishesData);
        var rebuilt = flock.fishesData;

        flock.fishesCount = 3;
        // The checks fall 0.5 s and 0.7 s after the rebuild, one frame either side of 0.6 s, so
        // rounding in the sum of 0.1 s steps can't decide the result.
        tw.Step(5);   // 0.5 s after the rebuild: still throttled
        Assert.Same(rebuilt, flock.fishesData);
        tw.Step(2);   // more than 0.6 s later
        Assert.Equal(3, flock.fishesData!.Length);
        var last = flock.fishesData;
        // Ten frames make 1 s, longer than the 0.6 s gap, so a count still seen as changed would
        // bring another rebuild and another array.
        tw.Step(10);
        Assert.Equal(3, flock.fishesData!.Length);
        Assert.Equal(3, flock.fishesTransforms!.Length);
        Assert.Equal(3, flock.oldFishesCount);
        Assert.Same(last, flock.fishesData);   // the rules update records in place; no further rebuild
    }

    [Fact]
    public void Nothing_moves_or_is_placed_in_a_rebuild_frame()
    {
        using var tw = new TestWorld();
        var flock = FlockFixture.Create(tw, f => f.fishesCount = 4);
        tw.Step(3);
        float radius = flock._neighbourDistance;
        var anchor = flock.groupAnchor;

        flock.fishesCount = 6;
        // The changed count makes this a rebuild frame: the fish are created, but radius
        // smoothing, anchor movement and the flocking pass wait for the next frame.
        tw.Step();
        // Fresh fish objects still stand as spawned: identity rotation, at their record.
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(System.Numerics.Quaternion.Identity, flock.fishesTransforms![i]!.Rotation);
        }
        Assert.Equal(radius, flock._neighbourDistance);
        Assert.Equal(anchor, flock.groupAnchor);

        var spawned = flock.fishesData!.ToArray();
        // This is an ordinary frame again, so the records move and the fish objects are placed on
        // them.
        tw.Step();
        Assert.NotEqual(spawned[0].position, flock.fishesData![0].position);
        Assert.Equal(flock.fishesData[0].position, flock.fishesTransforms![0]!.Position);
    }

    [Fact]
    public void Each_frame_runs_one_pass_and_places_every_fish_along_its_heading()
    {
        using var tw = new TestWorld();
        var flock = FlockFixture.Create(tw);
        tw.Step();
        var before = flock.fishesData!.ToArray();
        tw.Step();
        // The frame's pass from the previous records, with this frame's delta time and anchor.
        for (int i = 0; i < before.Length; i++)
        {
            var f = flock.fishesData![i];
            Assert.NotEqual(before[i].position, f.position);
            var t = flock.fishesTransforms![i]!;
            Assert.Equal(f.position, t.Position);
            // Velocity holds a heading that may be shorter than one, so it is normalised first. A
            // dot product above 0.9999 allows an angle of about 0.8 degrees.
            var forward = Vector3.Normalize(f.velocity);
            Assert.True(Vector3.Dot(t.Forward, forward) > 0.9999f, $"fish {i} faces {t.Forward}, heads {forward}");
        }
        Assert.Equal((float)tw.World.Time.Now, flock.frameTime);
        Assert.Equal(tw.World.Time.DeltaTime, flock.frameDeltaTime);
        FlockFixture.AssertFinite(flock.fishesData!);
    }

    [Fact]
    public void The_neighbour_radius_grows_slowly_then_faster_and_only_while_it_differs()
    {
        using var tw = new TestWorld();
        var flock = FlockFixture.Create(tw);
        tw.Step();
        float smooth = tw.World.Time.SmoothDeltaTime;
        // The radius closes smooth / 10 of its gap to 4, where 10 is the starting rate, and the
        // rate then closes smooth of its own gap to 1. With a smooth time of 0.02 s the radius
        // becomes about 0.00801 and the rate 9.82. The rate divides the step, so its fall speeds
        // up the growth.
        Assert.Equal(0.00001f + (4f - 0.00001f) * (smooth / 10f), flock._neighbourDistance, 6);
        Assert.Equal(10f + (1f - 10f) * smooth, flock.neighbourDistanceRateSmoothRate, 5);

        tw.StepSeconds(4.5);
        // Treated as continuous, the rate after t seconds is 1 + 9e^-t and the gap left is 40 /
        // (e^t + 9). At 4.5 s that gap is about 0.4, so the radius is near 3.6.
        Assert.InRange(flock._neighbourDistance, 3.4f, 4f);
        tw.StepSeconds(20);
        Assert.Equal(4f, flock._neighbourDistance, 3);

        // Once equal, no smoothing and the rate stays as it is.
        flock._neighbourDistance = flock.neighbourDistance;
        // 7 is a marker value: a smoothing step would pull it towards 1.
        flock.neighbourDistanceRateSmoothRate = 7f;
        tw.Step(3);
        Assert.Equal(7f, flock.neighbourDistanceRateSmoothRate);
    }

    [Fact]
    public void A_predator_makes_the_school_flee_until_it_is_destroyed_and_then_is_ignored()
    {
        using var tw = new TestWorld();
        var shark = tw.Create<FlockPredator>("Shark");
        var flock = FlockFixture.Create(tw, f => { f.fishesCount = 1; f.followTarget = true; f.target = null; f.spawnRadius = 0f; });
        // The huge rot_speed makes the turning blend exp(-rot_speed * dt) vanish, so the fish
        // takes its wished heading within one frame. With the anchor at the origin the pull along
        // Z is -1, while fleeing adds 1 * speed - velocity = 3 - 1 = 2, so the sum points to +Z.
        flock.fishesData![0] = new FishData { position = new Vector3(0, 0, 1), velocity = new Vector3(0, 0, 1), speed = 3, rot_speed = 1e6f, scale = 1 };
        shark.Transform.Position = new Vector3(0, 0, -1);
        tw.Step();
        // The anchor sits on the controller, behind the fish; the shark is closer still: away it swims.
        Assert.True(flock.fishesData[0].velocity.Z > 0.99f);

        tw.World.Destroy(shark.SceneObject);
        tw.Step();
        // FishData is a struct, so this is a copy that the next step can't change. With the shark
        // gone the anchor's pull is what remains, and the fish turns back towards negative Z.
        var before = flock.fishesData[0];
        tw.Step();
        Assert.NotEqual(before.position, flock.fishesData[0].position);
        Assert.True(flock.fishesData[0].velocity.Z < 0f);
        Assert.Empty(tw.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Obstacle_areas_follow_moving_colliders_only_when_updated_at_run_time(bool updateAtRuntime)
    {
        using var tw = new TestWorld();
        var box = tw.Create<BoxCollider>("Rock");
        var flock = FlockFixture.Create(tw, f => { f.colliders = new Collider[] { box }; f.updateAtRuntime = updateAtRuntime; });
        var built = flock.collisionData![0];
        box.Transform.Position = new Vector3(5, 0, 0);
        tw.StepSeconds(0.5);
        // A box area stores its lowest corner, not its centre: a unit box centred at (5, 0, 0)
        // starts at (4.5, -0.5, -0.5).
        if (updateAtRuntime) Assert.Equal(new Vector3(4.5f, -0.5f, -0.5f), flock.collisionData![0].position);
        else Assert.Equal(built, flock.collisionData![0]);
        Assert.Equal(1, flock.collisionDataLength);
    }

    [Fact]
    public void Each_frame_moves_the_anchor_first_then_runs_the_pass_with_the_smoothed_radius_the_areas_and_the_predators()
    {
        // A school chasing a target that keeps moving, with a rock and a shark in its water: every frame's
        // records must be the plain rules applied to the previous frame's records, with the anchor as this
        // frame moved it, the radius as smoothed up to the previous frame, the current areas and the shark.
        using var tw = new TestWorld();
        var shark = tw.Create<FlockPredator>("Shark");
        shark.fleeRadius = 2.5f;
        shark.Transform.Position = new Vector3(1.5f, 0f, 0.5f);
        var rock = tw.Create<SphereCollider>("Rock");
        rock.Radius = 1f;
        rock.Transform.Position = new Vector3(-1f, 0.5f, 1.5f);
        var target = tw.Create("Target");
        var flock = FlockFixture.Create(tw, f =>
        {
            f.fishesCount = 24;
            f.spawnRadius = 1.5f;
            f.followTarget = true;
            f.target = target.Transform;
            f.colliders = new Collider[] { rock };
        });
        var predators = new[] { (shark.Transform.Position, 2.5f) };

        for (int frame = 0; frame < 90; frame++)
        {
            // The target circles at radius 3, turning 0.05 radians a frame, which keeps the anchor
            // moving as the NotEqual check below requires.
            target.Transform.Position = new Vector3(MathF.Cos(frame * 0.05f) * 3f, 0.5f, MathF.Sin(frame * 0.05f) * 3f);
            var before = flock.fishesData!.ToArray();
            var anchorBefore = flock.groupAnchor;
            float radiusBefore = flock._neighbourDistance;
            tw.Step();

            Assert.NotEqual(anchorBefore, flock.groupAnchor);
            Assert.Equal(1, flock.collisionDataLength);
            var expected = before.ToArray();
            // The reference writes its results into the array it is given, so it works on its own
            // copy. The comparison after it has no tolerance.
            ReferenceFlockPass.Run(
                expected, expected.Length, flock.FishMovementAxis, flock.lookAheadSteps, flock.force,
                flock.collisionData!, flock.collisionDataLength, flock.groupAnchor, radiusBefore,
                flock.neighbourDistance, predators, tw.World.Time.DeltaTime);
            Assert.True(expected.AsSpan().SequenceEqual(flock.fishesData), $"frame {frame}: the frame's pass differs from the plain rules");
        }
        // While the radius is tiny no fish finds a neighbour, and the frames compared would say
        // nothing about separation, alignment or the neighbour limit.
        Assert.True(flock._neighbourDistance > 0.1f, "the radius grew while the school swam");
    }

    /// <summary>
    /// What sits on the goal in the far-fish test; it selects the range expected for the closest
    /// distance.
    /// </summary>
    public enum Surrounding
    {
        Nothing,
        Predator,
        Obstacle,
    }

    [Theory]
    [InlineData(FlockComputationMode.CPU, Surrounding.Nothing)]
    [InlineData(FlockComputationMode.CPU, Surrounding.Predator)]
    [InlineData(FlockComputationMode.CPU, Surrounding.Obstacle)]
    [InlineData(FlockComputationMode.CPU_AND_ONE_THREAD, Surrounding.Nothing)]
    [InlineData(FlockComputationMode.CPU_AND_ONE_THREAD, Surrounding.Predator)]
    [InlineData(FlockComputationMode.CPU_AND_ONE_THREAD, Surrounding.Obstacle)]
    public void A_fish_far_from_the_origin_swims_to_its_anchor_unless_a_predator_or_an_obstacle_sits_there(FlockComputationMode mode, Surrounding around)
    {
        // One quick-turning fish spawned at its anchor, 40 units from the world origin; the anchor then
        // jumps to a target 4 units further on. Whichever thread computes it, the fish must head for that
        // anchor and keep off a shark or a rock placed on it.
        using var tw = new TestWorld();
        var goal = new Vector3(44f, 0f, 0f);
        if (around == Surrounding.Predator)
        {
            var shark = tw.Create<FlockPredator>("Shark");
            shark.fleeRadius = 2f;
            shark.Transform.Position = goal;
        }
        SphereCollider? rock = null;
        if (around == Surrounding.Obstacle)
        {
            rock = tw.Create<SphereCollider>("Rock");
            rock.Radius = 1.5f;
            rock.Transform.Position = goal;
        }
        var target = tw.Create("Target");
        target.Transform.Position = new Vector3(40f, 0f, 0f);   // the school spawns round its anchor
        var flock = FlockFixture.Create(tw, f =>
        {
            f.computationMode = mode;
            f.fishesCount = 1;
            f.spawnRadius = 0f;
            f.speed = new Vector2(3f, 3f);
            // Turning this fast is immediate, so the path follows the wished direction and not a
            // turning circle.
            f.rotation = new Vector2(1e6f, 1e6f);
            f.followTarget = true;
            f.target = target.Transform;
            f.groupAreaSpeed = 60f;
            if (rock is not null) f.colliders = new Collider[] { rock };
        }, position: new Vector3(40f, 0f, 0f));
        // Moving the target only after creation leaves the fish at 40 and sends the anchor on to
        // 44.
        target.Transform.Position = goal;

        float closest = float.MaxValue;
        for (int frame = 0; frame < 180; frame++)
        {
            // Read before stepping, because the step signals the worker and its pass could be
            // finished before a later read. In CPU mode there is no worker, so the wait below is
            // skipped.
            long passes = flock.threadProcess?.Passes ?? 0;
            tw.Step();
            // A worker pass per frame, so that the thread runs as many passes as the main thread would.
            if (flock.threadProcess is { } worker) Assert.True(FlockFixture.Eventually(() => worker.Passes > passes));
            // Four units at speed 3 take about 1.3 s, so the first 120 frames are left for travel
            // and the last 60 count towards the closest distance.
            if (frame >= 120) closest = MathF.Min(closest, Vector3.Distance(flock.fishesData![0].position, goal));
        }

        Assert.Equal(goal, flock.groupAnchor);
        switch (around)
        {
            case Surrounding.Nothing:
                // The fish keeps its speed and swims back and forth over the anchor instead of
                // stopping there, hence a limit above zero.
                Assert.True(closest < 0.3f, $"the fish stays {closest} from its anchor");
                break;
            case Surrounding.Predator:
                // Inside the flee radius of 2 the flight outweighs the anchor's pull, and outside
                // it the pull returns. The fish therefore hovers near 2, and the range leaves half
                // a unit on either side.
                Assert.InRange(closest, 1.5f, 2.5f);
                break;
            case Surrounding.Obstacle:
                // Obstacles are tested at a point ahead of the fish, not at the fish itself, so it
                // doesn't turn exactly at the rock's radius of 1.5. The range runs from a little
                // inside that radius to one unit outside.
                Assert.InRange(closest, 1.2f, 2.5f);
                break;
        }
        Assert.Empty(tw.Errors);
    }
}
