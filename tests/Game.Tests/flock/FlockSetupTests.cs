/*
 * Checks what a fish school looks like straight after set-up and how it is taken down again. Each
 * test builds its own TestWorld, lets FlockFixture.Create configure and start a controller through
 * a callback, and then reads the controller's fields directly. The set-up checks mostly read state
 * before the world is stepped, since stepping may move fish and grow the neighbour radius. The
 * teardown checks step simulated time, because fish are hidden first and destroyed later.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using FishFlock;
using TestSupport;

namespace Game.Tests.flock;

public class FlockSetupTests
{
    [Fact]
    public void Fish_spawn_from_the_engine_generator_in_the_stated_draw_order()
    {
        using var tw = new TestWorld(seed: 7);
        var target = tw.Create("Target");
        target.Transform.Position = new Vector3(3, 1, 2);
        var rotation = MathEx.FromEuler(10, 80, 0);
        var flock = FlockFixture.Create(tw, f =>
        {
            f.followTarget = true;        // no path: the fish are the only draws of set-up
            f.target = target.Transform;
            f.fishesCount = 6;
            f.SceneObject.Transform.Rotation = rotation;
        });

        // Replays the world's generator from the same seed, so any extra draw before or between
        // the fish shifts every later value and fails the comparison.
        var r = new EngineRandom(7);
        var anchor = new Vector3(3, 1, 2);
        for (int i = 0; i < 6; i++)
        {
            // The callback leaves spawnRadius alone, so the factor 2 pins its default.
            var p = anchor + r.InsideUnitSphere() * 2f;
            // The heading lies 30% of the way from the flock's rotation to a random one, and is
            // stored below as Euler angles, not as a unit direction.
            var q = MathEx.Slerp(flock.Transform.Rotation, r.Rotation(), 0.3f);
            var expected = new FishData
            {
                position = p,
                velocity = MathEx.ToEuler(q),
                speed = r.Range(2.58f, 6.58f),
                rot_speed = r.Range(1.88f, 6.14f),
                scale = r.Range(0.2f, 0.4f),
            };
            // Drawn after the initializer, whose members draw in written order: speed, turn rate,
            // scale, then this offset.
            expected.speed_offset = r.Value * 10f;
            Assert.Equal(expected, flock.fishesData![i]);
        }

        using var again = new TestWorld(seed: 7);
        var sameTarget = again.Create("Target");
        sameTarget.Transform.Position = new Vector3(3, 1, 2);
        var twin = FlockFixture.Create(again, f => { f.followTarget = true; f.target = sameTarget.Transform; f.fishesCount = 6; f.SceneObject.Transform.Rotation = rotation; });
        Assert.Equal(flock.fishesData, twin.fishesData);
    }

    [Theory]
    [InlineData(FishMovementAxis.XY)]
    [InlineData(FishMovementAxis.XZ)]
    public void Plane_flocks_spawn_in_their_world_plane(FishMovementAxis axis)
    {
        using var tw = new TestWorld();
        var flock = FlockFixture.Create(tw, f => f.FishMovementAxis = axis, position: new Vector3(4, 5, 6));
        foreach (var fish in flock.fishesData!)
        {
            // The flock stands at (4, 5, 6), yet the off-plane coordinate is exactly 0: the plane
            // runs through the world origin, not through the controller.
            Assert.Equal(0f, axis == FishMovementAxis.XY ? fish.position.Z : fish.position.Y);
        }
    }

    [Fact]
    public void Set_up_starts_on_the_first_path_point_with_everything_in_place()
    {
        using var tw = new TestWorld();
        var flock = FlockFixture.Create(tw, f => { f.spawnRadius = 0f; f.fishesCount = 4; }, position: new Vector3(1, 2, 3));

        Assert.True(flock.initialized);
        Assert.Same(flock.Transform, flock.myTransform);
        Assert.InRange(flock.targetPositions!.Length, 2, 4);
        Assert.Equal(flock.targetPositions[0], flock.groupAnchor);
        Assert.NotEqual(new Vector3(1, 2, 3), flock.groupAnchor);
        // The working radius starts near zero, while the intended one already holds the full 4.
        Assert.Equal(0.00001f, flock._neighbourDistance);
        Assert.Equal(4f, flock.intendedNeighbourDistance);
        Assert.Equal(0.6f, flock.refreshFishCounter.duration);
        Assert.Equal(0.3f, flock.refreshCollisionCounter.duration);
        Assert.Equal(0.1f, flock.refreshPredatorsCounter.duration);
        // The array has one slot even with no obstacles, so the length field, not the array size,
        // tells how many entries count.
        Assert.Equal(0, flock.collisionDataLength);
        Assert.Single(flock.collisionData!);

        // Spawn radius 0: every fish exactly on the anchor, as an upright object of its own scale.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(flock.groupAnchor, flock.fishesData![i].position);
            var t = flock.fishesTransforms![i]!;
            Assert.Equal(flock.groupAnchor, t.Position);
            Assert.Equal(Quaternion.Identity, t.Rotation);
            Assert.Equal(new Vector3(flock.fishesData[i].scale), t.LocalScale);
        }
    }

    [Fact]
    public void Predators_are_captured_once_at_set_up()
    {
        using var tw = new TestWorld();
        tw.Create<FlockPredator>("Shark");
        var hidden = tw.Create<FlockPredator>("Sleeping shark");
        hidden.SceneObject.SetActive(false);
        var flock = FlockFixture.Create(tw);
        tw.Create<FlockPredator>("Late shark");
        tw.Step(3);
        // The inactive shark is left out, and the one created after set-up stays out even after
        // three steps.
        Assert.Equal(new[] { "Shark" }, flock.predators!.Select(p => p.Name));
    }

    [Fact]
    public void ClearAll_hides_the_fish_at_once_and_removes_them_later()
    {
        using var tw = new TestWorld();
        var flock = FlockFixture.Create(tw);
        // ToArray collects the objects now, before ClearAll can change the array the query reads.
        var fish = flock.fishesTransforms!.Select(t => t!.SceneObject).ToArray();

        flock.ClearAll();
        Assert.Empty(flock.fishesData!);
        Assert.All(fish, f => Assert.False(f.ActiveSelf));
        tw.StepSeconds(0.25);
        Assert.All(fish, f => Assert.False(f.IsDestroyed));
        // Brings the total to 0.35 s, so destruction must fall between 0.25 s and 0.35 s after the
        // call.
        tw.StepSeconds(0.1);
        Assert.All(fish, f => Assert.True(f.IsDestroyed));
    }

    [Fact]
    public void Destroying_the_controller_tears_the_school_down()
    {
        using var tw = new TestWorld();
        var flock = FlockFixture.Create(tw, f => f.computationMode = FlockComputationMode.CPU_AND_ONE_THREAD);
        // Worker and fish are fetched before the controller is destroyed, so they can still be
        // checked afterwards.
        var worker = flock.threadProcess!;
        var fish = flock.fishesTransforms![0]!.SceneObject;
        tw.World.Destroy(flock.SceneObject);
        tw.Step();
        Assert.False(worker.running);
        Assert.False(fish.ActiveSelf);
        tw.StepSeconds(0.4);
        Assert.True(fish.IsDestroyed);
    }
}
