/*
 * Plays scale, position and rotation tweens in a TestWorld, where one Step advances one frame, and
 * checks the values seen on the object's transform. Scale tweens mostly start through
 * KestTweenDoScale on the transform, while position and rotation tweens start on a driver
 * component fetched with AddDriver. A driver moves its value at a constant rate, counts
 * tweenDuration down as the time left, then sets the exact target and runs the stored completion
 * action. Expected values are worked out from frame time, distance and duration, so changing one
 * of these numbers means recomputing the others.
 */
using System.Numerics;
using Kest.Tweening;
using TestSupport;

namespace Game.Tests.tween;

public class KestTransformDriverTests
{
    [Fact]
    public void ScaleGrowsAtConstantRateThenSnapsExactlyAndCompletesOnce()
    {
        using var w = new TestWorld(frameTime: 0.02f);
        var coin = w.Create("coin");
        int calls = 0;
        var scales = new List<Vector3>();
        var driver = coin.Transform.KestTweenDoScale(new Vector3(2f, 2f, 2f), 0.3f);
        // The action records the scale it sees itself, so the last list entry proves that the snap
        // to the target comes before the completion call.
        driver.OnComplete(() => { calls++; scales.Add(coin.Transform.LocalScale); });

        // 40 frames of 0.02 s make 0.8 s, well past the 0.3 s tween, so a repeated completion
        // would be counted.
        for (int i = 0; i < 40; i++)
        {
            w.Step();
            // In the completing frame calls is already 1 when Step returns, so nothing is added
            // after the action's own entry.
            if (calls == 0) scales.Add(coin.Transform.LocalScale);
        }

        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(2f, 2f, 2f), coin.Transform.LocalScale);
        Assert.Equal(new Vector3(2f, 2f, 2f), scales[^1]);
        Assert.True(driver.tweenDuration <= 0f);
        // Every frame before the snap adds frame time / 0.3 on each axis; nothing shows beyond the target.
        var previous = Vector3.One;
        // The last entry is the snap, whose step may have another size, and entries still at the
        // start value hold no step; both are left out of the rate check.
        foreach (var s in scales.Take(scales.Count - 1).Where(s => s != Vector3.One))
        {
            Assert.Equal(0.02f / 0.3f, s.X - previous.X, 4);
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            Assert.True(s.X < 2f);
            previous = s;
        }
        // 0.3 s of 0.02 s frames: the 15th or, with float rounding of the time left, the 16th frame snaps.
        Assert.InRange(scales.Count(s => s != Vector3.One), 15, 16);
    }

    /// <summary>
    /// A duration of zero or less does not mean a jump to the target: the scale keeps its value and
    /// the action stays uncalled.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ANonPositiveDurationNeverMovesOrCompletes(float duration)
    {
        using var w = new TestWorld();
        var obj = w.Create("obj");
        obj.Transform.LocalScale = new Vector3(1f, 2f, 3f);
        bool called = false;
        obj.Transform.KestTweenDoScale(new Vector3(5f, 5f, 5f), duration).OnComplete(() => called = true);

        w.Step(30);

        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.LocalScale);
        Assert.False(called);
    }

    [Fact]
    public void EntryPointDropsAnActionSetBeforeItAndTheDriverIsReused()
    {
        using var w = new TestWorld();
        var obj = w.Create("obj");
        var first = obj.Transform.KestTweenDoScale(new Vector3(0.5f, 0.5f, 0.5f), 0.1f);
        int early = 0;
        // This action belongs to the first start; the second call of the entry point must clear
        // it, although both calls return the same driver.
        first.OnComplete(() => early++);

        var second = obj.Transform.KestTweenDoScale(new Vector3(3f, 3f, 3f), 0.1f);
        w.Step(30);

        Assert.Same(first, second);
        // A second scale driver on the object would write to the same scale, so the entry point
        // has to reuse the one it finds.
        Assert.Single(obj.GetAll<KestTweenScaleDriver>());
        Assert.Equal(0, early);
        Assert.Equal(new Vector3(3f, 3f, 3f), obj.Transform.LocalScale);
    }

    [Fact]
    public void ASecondStartMidwayContinuesFromTheCurrentValueWithOnlyTheNewCompletion()
    {
        using var w = new TestWorld(frameTime: 0.05f);
        var obj = w.Create("obj");
        var log = new List<string>();
        obj.Transform.KestTweenDoScale(new Vector3(2f, 2f, 2f), 1f).OnComplete(() => log.Add("first"));
        // 11 frames of 0.05 s are 0.55 s of a 1 s tween from 1 to 2, so the scale is about 1.55,
        // or one step less if a frame passes without movement.
        w.Step(11);
        var midway = obj.Transform.LocalScale;
        Assert.InRange(midway.X, 1.4f, 1.6f);

        obj.Transform.KestTweenDoScale(Vector3.Zero, 0.5f).OnComplete(() => log.Add("second"));
        w.Step();
        // The new rate comes from the current value: from 1.55 down to 0 in 0.5 s is 3.1 per
        // second, so one 0.05 s frame takes off 0.155.
        Assert.Equal(midway.X - midway.X / 0.5f * 0.05f, obj.Transform.LocalScale.X, 4);
        // 3 s would be enough for both tweens to end, so a surviving first action would show up in
        // the log.
        w.Step(60);

        Assert.Equal(new[] { "second" }, log);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }

    [Fact]
    public void AfterCompletionTheDriverStaysIdleAndItsStoredActionDoesNotRunAgain()
    {
        using var w = new TestWorld();
        var obj = w.Create("obj");
        int calls = 0;
        var driver = obj.Transform.KestTweenDoScale(new Vector3(2f, 2f, 2f), 0.1f).OnComplete(() => calls++);
        w.Step(20);
        // A value set from outside after the end reveals a driver that still writes, since it
        // would pull the scale back to 2.
        obj.Transform.LocalScale = new Vector3(7f, 7f, 7f);
        w.Step(20);

        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(7f, 7f, 7f), obj.Transform.LocalScale);

        // A start inside the library keeps the stored action.
        ((KestTweenScaleDriver)driver).DoScale(Vector3.One, 0.1f);
        // DoScale called on the driver itself, unlike the entry point, does not clear the action,
        // so the count rises to 2 without a new OnComplete.
        w.Step(20);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void DeactivatingPausesAndReactivatingResumesWithTheTimeLeft()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create("obj");
        int calls = 0;
        var driver = obj.Transform.KestTweenDoScale(new Vector3(3f, 3f, 3f), 1f).OnComplete(() => calls++);
        // Six frames of 0.1 s bring the scale from 1 to about 2.2 and leave about 0.4 s.
        w.Step(6);
        var paused = obj.Transform.LocalScale;
        float left = ((KestTweenScaleDriver)driver).tweenDuration;

        obj.SetActive(false);
        // These 3 s exceed the time left, so a driver that kept counting while inactive would have
        // finished.
        w.Step(30);
        Assert.Equal(paused, obj.Transform.LocalScale);
        Assert.Equal(left, ((KestTweenScaleDriver)driver).tweenDuration);

        obj.SetActive(true);
        // Three more frames use 0.3 of the remaining 0.4 s: the scale must grow again, but the
        // completion is not yet due.
        w.Step(3);
        Assert.Equal(0, calls);
        Assert.True(obj.Transform.LocalScale.X > paused.X);
        w.Step(10);
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(3f, 3f, 3f), obj.Transform.LocalScale);
    }

    [Fact]
    public void TimeScaleZeroFreezesADriver()
    {
        using var w = new TestWorld();
        var obj = w.Create("obj");
        obj.Transform.KestTweenDoScale(new Vector3(2f, 2f, 2f), 0.5f);
        w.Step(5);
        var frozen = obj.Transform.LocalScale;
        // With a time scale of 0 frames still run but no game time passes, so the driver has
        // nothing to add.
        w.World.Time.TimeScale = 0f;
        w.Step(100);
        Assert.Equal(frozen, obj.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PositionDriverCarriesOutsideChangesAsAnOffsetUntilTheSnap(bool local)
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var parent = w.Create("parent");
        // The raised parent sets world and local positions 5 apart in Y, so a move in the wrong
        // space would miss the target.
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        var obj = w.Create("obj", parent);
        var driver = obj.AddDriver<KestTweenPositionDriver>();
        var target = new Vector3(4f, 0f, 0f);
        if (local) driver.DoLocalMove(target, 1f);
        else driver.DoMove(target, 1f);

        w.Step(5);
        var before = local ? obj.Transform.LocalPosition : obj.Transform.Position;
        // The parent is neither turned nor scaled, so this world shift changes the local position
        // by the same amount.
        obj.Transform.Position += new Vector3(0f, 0f, 1f);
        w.Step();
        var after = local ? obj.Transform.LocalPosition : obj.Transform.Position;
        // The step is fixed at the start and added to the current position. Were it recomputed
        // from the distance left, with 0.5 s to go, Z would already be back at 0.8.
        Assert.Equal(1f, after.Z - before.Z, 4);
        w.Step(20);

        // The final snap writes the target itself, which removes the extra 1 in Z.
        Assert.Equal(target, local ? obj.Transform.LocalPosition : obj.Transform.Position);
    }

    [Fact]
    public void RotationTurnsTheLongWayWithoutWrapping()
    {
        using var w = new TestWorld(frameTime: 0.05f);
        var obj = w.Create("obj");
        obj.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        var driver = obj.AddDriver<KestTweenRotationDriver>();
        driver.DoEulerY(10f, 1f);

        w.Step(10); // half the time
        // The angle runs as a plain number from 350 down to 10, that is −340 degrees per second,
        // so halfway it is 350 − 170 = 180. The short way round would be near 0 here.
        Assert.Equal(180f, obj.Transform.EulerAngles.Y, 1);
        w.Step(20);
        Assert.Equal(10f, obj.Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// The nonzero component marks the axis being turned, and the test reads a 0 as an untouched
    /// axis, so a target angle of 0 cannot be a case in this table.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> SingleAxisCases => new()
    {
        // start operation, start angles, argument packed as (value on the axis), expected end angles
        { "EulerX", new Vector3(10f, 20f, 30f), new Vector3(40f, 0f, 0f), new Vector3(40f, 20f, 30f) },
        { "EulerY", new Vector3(10f, 20f, 30f), new Vector3(0f, 60f, 0f), new Vector3(10f, 60f, 30f) },
        { "EulerZ", new Vector3(10f, 20f, 30f), new Vector3(0f, 0f, 80f), new Vector3(10f, 20f, 80f) },
        { "LocalEulerX", new Vector3(15f, 25f, 35f), new Vector3(45f, 0f, 0f), new Vector3(45f, 25f, 35f) },
        { "LocalEulerY", new Vector3(15f, 25f, 35f), new Vector3(0f, 70f, 0f), new Vector3(15f, 70f, 35f) },
        { "LocalEulerZ", new Vector3(15f, 25f, 35f), new Vector3(0f, 0f, 5f), new Vector3(15f, 25f, 5f) },
    };

    [Theory]
    [MemberData(nameof(SingleAxisCases))]
    public void SingleAxisStartsKeepTheOtherTwoAnglesInTheirSpace(string op, Vector3 start, Vector3 arg, Vector3 expected)
    {
        using var w = new TestWorld();
        var parent = w.Create("parent");
        // A quarter turn of the parent makes world and local angles differ, so keeping the other
        // two angles from the wrong space would be noticed.
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var obj = w.Create("obj", parent);
        bool local = op.StartsWith("Local", StringComparison.Ordinal);
        if (local) obj.Transform.LocalEulerAngles = start;
        else obj.Transform.EulerAngles = start;
        var d = obj.AddDriver<KestTweenRotationDriver>();

        // An operation name without a case here starts no tween, and the check of the end angles
        // then fails.
        switch (op)
        {
            case "EulerX": d.DoEulerX(arg.X, 0.2f); break;
            case "EulerY": d.DoEulerY(arg.Y, 0.2f); break;
            case "EulerZ": d.DoEulerZ(arg.Z, 0.2f); break;
            case "LocalEulerX": d.DoLocalEulerX(arg.X, 0.2f); break;
            case "LocalEulerY": d.DoLocalEulerY(arg.Y, 0.2f); break;
            case "LocalEulerZ": d.DoLocalEulerZ(arg.Z, 0.2f); break;
        }
        w.Step(3);
        var mid = local ? obj.Transform.LocalEulerAngles : obj.Transform.EulerAngles;
        w.Step(30);
        var end = local ? obj.Transform.LocalEulerAngles : obj.Transform.EulerAngles;

        AssertAngles(expected, end);
        // Midway the untouched angles already sit at their start values.
        for (int axis = 0; axis < 3; axis++)
        {
            if (arg[axis] == 0f) Assert.Equal(start[axis], mid[axis], 2);
        }
    }

    /// <summary>
    /// Compares the angles as plain numbers to two decimals, without wrapping, so 0 and 360 count
    /// as different.
    /// </summary>
    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        for (int axis = 0; axis < 3; axis++) Assert.Equal(expected[axis], actual[axis], 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_and_local_Euler_tweens_run_in_their_own_space_under_a_tilted_parent(bool local)
    {
        // Under a parent with pitch and roll the world and local angles differ in every component, so
        // a tween in the wrong space shows both along the way and at the end.
        using var w = new TestWorld(frameTime: 0.1f);
        var parent = w.Create("parent");
        parent.Transform.EulerAngles = new Vector3(30f, 0f, 20f);
        var obj = w.Create("obj", parent);
        obj.Transform.LocalEulerAngles = new Vector3(10f, 40f, 5f);
        var driver = obj.AddDriver<KestTweenRotationDriver>();
        // Reads the angles in the space the tween works in; the start, midway and end checks go
        // through it.
        Vector3 Angles() => local ? obj.Transform.LocalEulerAngles : obj.Transform.EulerAngles;
        var start = Angles();
        var target = new Vector3(20f, 100f, 15f);
        if (local) driver.DoLocalEuler(target, 1f);
        else driver.DoEuler(target, 1f);

        // In the local case the angles go from (10, 40, 5) towards (20, 100, 15), so after 0.4 s
        // they should be (14, 64, 9).
        w.Step(4);
        // Four tenths of the way, component by component, in the chosen space.
        var expected = start + (target - start) * 0.4f;
        var seen = Angles();
        Assert.Equal(expected.X, seen.X, 2);
        Assert.Equal(expected.Y, seen.Y, 2);
        Assert.Equal(expected.Z, seen.Z, 2);

        w.Step(10);
        var end = Angles();
        Assert.Equal(target.X, end.X, 2);
        Assert.Equal(target.Y, end.Y, 2);
        Assert.Equal(target.Z, end.Z, 2);
        var other = local ? obj.Transform.EulerAngles : obj.Transform.LocalEulerAngles;
        // Guards the test itself: if both spaces showed nearly the same angles, the checks above
        // could not tell them apart.
        Assert.True(Vector3.Distance(other, target) > 5f, $"the other space shows {other} too");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_starts_from_the_value_in_its_own_space(bool rotation)
    {
        // The parent sits far off (and turned), so a local tween that read the world value would set off
        // at quite another rate.
        using var w = new TestWorld(frameTime: 0.1f);
        var parent = w.Create("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.EulerAngles = new Vector3(0f, 60f, 0f);
        var obj = w.Create("obj", parent);
        obj.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 10f, 0f);
        if (rotation) obj.AddDriver<KestTweenRotationDriver>().DoLocalEuler(new Vector3(0f, 30f, 0f), 1f);
        else obj.AddDriver<KestTweenPositionDriver>().DoLocalMove(new Vector3(3f, 0f, 0f), 1f);

        w.Step();
        // From 10 to 30 degrees in 1 s is 2 degrees per 0.1 s frame. Starting from the world angle
        // of 70 would give a rate of −40 per second instead.
        if (rotation) Assert.Equal(12f, obj.Transform.LocalEulerAngles.Y, 3);
        else Assert.Equal(1.2f, obj.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Runs an action once from inside the frame pass, then clears it, so a test can start a tween
    /// while the world is handling a frame.
    /// </summary>
    private sealed class Starter : Engine.Core.Component
    {
        public Action? Start;

        protected override void OnFrame()
        {
            Start?.Invoke();
            Start = null;
        }
    }

    [Fact]
    public void A_tween_makes_its_first_step_in_the_frame_after_the_one_it_was_started_in()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create("obj");
        var starter = w.Create<Starter>("starter");
        w.Step();

        // Started from a per-frame handler: that frame shows the start value.
        starter.Start = () => obj.Transform.KestTweenDoScale(new Vector3(2f, 2f, 2f), 1f);
        w.Step();
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        w.Step();
        // The first step adds 0.1 s × 1 per second; a step taken in the starting frame as well
        // would give 1.2.
        Assert.Equal(1.1f, obj.Transform.LocalScale.X, 5);

        // Started between frames: the next frame makes exactly one step.
        var other = w.Create("other");
        other.Transform.KestTweenDoScale(new Vector3(3f, 3f, 3f), 0.5f);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
        w.Step();
        // The rate is 2 / 0.5 = 4 per second, so one step gives 1.4; no step would leave 1 and two
        // would give 1.8.
        Assert.Equal(1.4f, other.Transform.LocalScale.X, 5);
    }
}

/// <summary>
/// Gives tests a driver whose start methods they can call directly; as it looks before adding,
/// repeated calls on one object return the same driver.
/// </summary>
internal static class DriverTestExtensions
{
    /// <summary>The object's driver of kind T, added when missing (as the entry points do).</summary>
    public static T AddDriver<T>(this Engine.Core.SceneObject obj) where T : KestTweenDriverBase, new() =>
        obj.Get<T>() ?? obj.Add<T>();
}
