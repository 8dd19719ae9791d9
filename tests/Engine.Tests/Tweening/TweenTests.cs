/*
 * Tests tweens that move a transform to a point or along a path, together with the easing curves
 * and the Catmull-Rom path type. A test starts a tween on an object in a TestWorld, steps frames
 * until it ends or is stopped, then checks the position, the tween's state and how often its
 * completion action ran. The curve and path tests call those types directly and need no world. The
 * last test drives the world's TweenRunner by hand to measure what an update allocates.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using TestSupport;
using Engine.Mathematics;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Steps until the tween leaves the running state. The frame limit turns a tween that never
    /// ends into a failed assertion in the caller instead of an endless loop.
    /// </summary>
    private static void StepUntilEnded(TestWorld w, Tween tween, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames && tween.IsRunning; i++) w.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PositionTweenEndsExactlyOnTargetAndCallsBackOnce(bool local)
    {
        using var w = new TestWorld();
        var parent = w.Create("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 37f, 0f);
        // A world position under a rotated parent round-trips through matrices, so exactness is
        // checked where the animated value is stored as is.
        var obj = w.Create("mover", local ? parent : null);
        obj.Transform.LocalPosition = new Vector3(0.3f, 1.7f, -2.1f);
        var target = new Vector3(1.1f, -3.3f, 7.77f);
        int calls = 0;

        var tween = (local ? obj.Transform.TweenLocalPosition(target, 0.7f) : obj.Transform.TweenPosition(target, 0.7f))
            .OnComplete(() => calls++);
        StepUntilEnded(w, tween);
        // Frames after the end would expose a second callback or a tween that still writes the
        // position.
        w.Step(5);

        Assert.Equal(TweenState.Completed, tween.State);
        Assert.Equal(1, calls);
        Assert.Equal(target, local ? obj.Transform.LocalPosition : obj.Transform.Position);
        Assert.Equal(0, TransformTweens.ActiveTweenCount(w.World));
    }

    [Fact]
    public void DefaultEasingIsQuadraticEaseOutAndRunsOnGameTime()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create("mover");
        var tween = obj.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f);
        Assert.Equal(Easing.OutQuad, tween.Easing);

        w.Step(5);
        // Half of the duration has passed, and quadratic ease-out gives 1 - (1 - 0.5)² = 0.75,
        // which is 7.5 of the 10 units.
        Assert.Equal(7.5f, obj.Transform.Position.X, 3);

        // With game time stopped the tween must hold its place and stay running, rather than
        // advance on real time or end.
        w.World.Time.TimeScale = 0f;
        w.Step(20);
        Assert.Equal(7.5f, obj.Transform.Position.X, 3);
        Assert.True(tween.IsRunning);

        w.World.Time.TimeScale = 1f;
        // Five frames cover the remaining 0.5 s, and the sixth leaves room for rounding in the
        // summed frame times.
        w.Step(6);
        Assert.Equal(TweenState.Completed, tween.State);
        Assert.Equal(10f, obj.Transform.Position.X);
    }

    [Theory]
    [InlineData(Easing.Linear)]
    [InlineData(Easing.OutQuad)]
    [InlineData(Easing.InQuad)]
    [InlineData(Easing.InOutQuad)]
    [InlineData(Easing.SmoothStep)]
    public void EasingCurvesRiseMonotonicallyFromZeroToOne(Easing easing)
    {
        Assert.Equal(0f, EasingCurves.Evaluate(easing, 0f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 1f));
        // Input outside 0 to 1 is clamped, so a frame that overshoots the duration cannot push the
        // value past its target.
        Assert.Equal(0f, EasingCurves.Evaluate(easing, -0.5f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 1.5f));
        float previous = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = EasingCurves.Evaluate(easing, i / 1000f);
            Assert.True(v >= previous, $"{easing} falls at t={i / 1000f}");
            Assert.InRange(v, 0f, 1f);
            previous = v;
        }
    }

    [Fact]
    public void PathTweenStartsAtTheObjectPassesThroughEveryPointAndEndsOnTheLast()
    {
        using var w = new TestWorld(frameTime: 1f / 240f);
        var obj = w.Create("token");
        var start = new Vector3(0f, 1f, 0f);
        obj.Transform.Position = start;
        // The object's own position is not in the list: the path has to add it as its first node.
        var points = new[] { new Vector3(2f, 3f, 0f), new Vector3(4f, 3.5f, 1f), new Vector3(6f, 2f, 0f), new Vector3(8f, 1f, -1f) };
        int calls = 0;

        var tween = obj.Transform.TweenAlongPath(points, 1f).WithEasing(Easing.Linear).OnComplete(() => calls++);
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        w.Step();
        // The path is a little over 10 units long and takes 240 frames, so one linear step covers
        // roughly 0.04 units. Starting at the first point instead would put the object about 2.8
        // units away.
        Assert.True(Vector3.Distance(obj.Transform.Position, start) < 0.2f, "the first step stays next to the start");
        while (tween.IsRunning)
        {
            // Positions are sampled once per frame, so a point is usually passed between two
            // samples. The nearest sample is kept for each point, and the 0.06 limit below is
            // slightly more than one frame's travel.
            for (int i = 0; i < points.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(obj.Transform.Position, points[i]));
            w.Step();
        }

        Assert.All(closest, d => Assert.True(d < 0.06f, $"passes {d} away from a point"));
        Assert.Equal(points[^1], obj.Transform.Position);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CatmullRomPathHitsItsNodesAtTheirDistancesAndMeasuresItsLength()
    {
        var nodes = new[] { Vector3.Zero, new Vector3(1f, 2f, 0f), new Vector3(3f, 2f, 2f), new Vector3(3f, 0f, 5f) };
        var path = new CatmullRomPath(nodes, subdivisionsPerSegment: 10);

        for (int i = 0; i < nodes.Length; i++) Assert.Equal(nodes[i], path.PointAtDistance(path.DistanceAtNode(i)));
        float chords = 0f;
        for (int i = 1; i < nodes.Length; i++) chords += Vector3.Distance(nodes[i - 1], nodes[i]);
        // A line through all nodes cannot be shorter than the straight chords between them. The
        // upper bound catches a curve that loops or swings far out.
        Assert.InRange(path.Length, chords, chords * 1.3f);

        // Straight, evenly spaced nodes give a straight line walked at even speed.
        var line = new CatmullRomPath(new[] { Vector3.Zero, WorldAxis.Right, 2 * WorldAxis.Right, 3 * WorldAxis.Right });
        Assert.Equal(3f, line.Length, 4);
        Assert.Equal(1.5f, line.PointAtDistance(1.5f).X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillStopsTheTweenAndCompletesOnlyWhenAsked(bool complete)
    {
        using var w = new TestWorld();
        var obj = w.Create("mover");
        var target = new Vector3(0f, 0f, 5f);
        int calls = 0;
        var tween = obj.Transform.TweenPosition(target, 1f).OnComplete(() => calls++);
        w.Step(10);
        var midway = obj.Transform.Position;

        tween.Kill(complete);
        // The second call must change nothing: with complete set, the callback count still has to
        // be 1.
        tween.Kill(complete);
        w.Step(100);

        Assert.Equal(complete ? TweenState.Completed : TweenState.Killed, tween.State);
        Assert.Equal(complete ? 1 : 0, calls);
        // A plain kill leaves the object where the last step put it, while a completing kill moves
        // it to the target first.
        Assert.Equal(complete ? target : midway, obj.Transform.Position);
    }

    [Fact]
    public void TweenOfADestroyedObjectEndsQuietly()
    {
        using var w = new TestWorld();
        var obj = w.Create("mover");
        bool called = false;
        var tween = obj.Transform.TweenAlongPath(new[] { Vector3.One, 2 * Vector3.One }, 0.5f).OnComplete(() => called = true);
        w.Step(3);
        // Destroying the object must end its tween as Killed, without the callback, without a
        // logged error and without leaving it in the active count.
        w.World.Destroy(obj);
        w.Step(60);

        Assert.Equal(TweenState.Killed, tween.State);
        Assert.False(called);
        Assert.Empty(w.Errors);
        Assert.Equal(0, TransformTweens.ActiveTweenCount(w.World));
    }

    [Fact]
    public void ZeroDurationLandsOnTheNextUpdate()
    {
        using var w = new TestWorld();
        var parent = w.Create("net");
        parent.Transform.Position = new Vector3(4f, 5f, 6f);
        var obj = w.Create("fish", parent);
        obj.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
        int calls = 0;
        var tween = obj.Transform.TweenLocalPosition(Vector3.Zero, 0f).OnComplete(() => calls++);
        // Creating the tween moves nothing, even with a duration of zero. The jump and the
        // callback wait for the next update.
        Assert.Equal(new Vector3(1f, 1f, 1f), obj.Transform.LocalPosition);

        w.Step();

        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(TweenState.Completed, tween.State);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CompletionCanChainTheNextTweenAndAFailingActionIsLoggedWithoutStoppingOthers()
    {
        using var w = new TestWorld(frameTime: 0.05f);
        var camera = w.Create("camera");
        var other = w.Create("other");
        var viewpoint = new Vector3(0f, 10f, 0f);
        var back = new Vector3(0f, 2f, -8f);
        var log = new List<string>();

        camera.Transform.TweenPosition(viewpoint, 0.5f).OnComplete(() =>
        {
            log.Add($"arrived {camera.Transform.Position}");
            // A tween to the position already held serves as a 0.25 s pause. The chain takes 0.5 +
            // 0.25 + 0.5 = 1.25 s, well within the 2 s stepped below.
            camera.Transform.TweenPosition(camera.Transform.Position, 0.25f).OnComplete(() =>
                camera.Transform.TweenPosition(back, 0.5f).OnComplete(() => log.Add("back")));
        });
        other.Transform.TweenPosition(Vector3.One, 0.2f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Runs on the same object as the tween whose action throws at 0.2 s, and has to go on to
        // its own end at 0.6 s.
        var survivor = other.Transform.TweenLocalPosition(WorldAxis.Up, 0.6f);

        w.StepSeconds(2.0);

        Assert.Equal(new[] { $"arrived {viewpoint}", "back" }, log);
        Assert.Equal(back, camera.Transform.Position);
        Assert.Equal(TweenState.Completed, survivor.State);
        Assert.Single(w.Errors);
    }

    [Fact]
    public void SteadyStateUpdateAllocatesNothing()
    {
        using var w = new TestWorld();
        var points = new[] { Vector3.One, new Vector3(2f, 0f, 1f), new Vector3(3f, 2f, 2f) };
        for (int i = 0; i < 200; i++)
        {
            var obj = w.Create($"o{i}");
            // A duration of 100 s keeps all 200 tweens running through the measurement, so no
            // completion or removal takes part in it. Even and odd objects cover both kinds of
            // tween.
            if (i % 2 == 0) obj.Transform.TweenPosition(new Vector3(i, 1f, 0f), 100f);
            else obj.Transform.TweenAlongPath(points, 100f);
        }
        // The first updates run before measuring, so one-time allocations do not count.
        w.Step(3);
        var runner = w.World.GetService<TweenRunner>()!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Advancing the runner directly leaves the rest of the frame's work out of the measured
        // allocation.
        for (int i = 0; i < 100; i++) runner.Advance(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(200, runner.Count);
    }
}
