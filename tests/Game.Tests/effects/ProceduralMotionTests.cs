/*
 * Tests two components that move things by calculation: RandomMotion, which drifts an object
 * around a rest position, and Wobble, which turns movement into decaying values for a material.
 * Drifter and Wobbler build the objects, and the tests step frames and compare the components'
 * state with sums done by hand. Wobble depends on the change since the previous frame, so its
 * tests let frames pass before making the move they measure.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Game.Tests.effects;

public class RandomMotionTests
{
    /// <summary>
    /// The parent stands at x = 10, so a component that mixed up local and world positions would
    /// fail. The rest position is set before the component is added, since enabling records it as
    /// the centre of the drift.
    /// </summary>
    private static RandomMotion Drifter(TestWorld tw, Vector3 rest, float amplitude = 0.5f, Vector3? scale = null)
    {
        var parent = tw.Create("Boat");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var obj = tw.Create("Hull", parent);
        obj.Transform.LocalPosition = rest;
        var motion = obj.Add<RandomMotion>();
        motion.positionAmplitude = amplitude;
        if (scale is { } s) motion.positionScale = s;
        return motion;
    }

    [Fact]
    public void ZeroAmplitudeKeepsTheObjectExactlyAtRest()
    {
        using var tw = new TestWorld();
        var motion = Drifter(tw, new Vector3(1f, 2f, 3f), amplitude: 0f);
        tw.StepSeconds(3.0);
        Assert.Equal(new Vector3(1f, 2f, 3f), motion.Transform.LocalPosition);
    }

    [Fact]
    public void DriftStaysInsideItsBoundsAboveTheRestPositionAndTwoDriftersDiffer()
    {
        using var tw = new TestWorld();
        var rest = new Vector3(1f, 2f, 3f);
        var weights = new Vector3(1f, 0.5f, 2f);
        var a = Drifter(tw, rest, scale: weights);
        var b = Drifter(tw, rest, scale: weights);
        // The extremes start inverted, so the first offset replaces both.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        float apart = 0f;
        for (int i = 0; i < 60 * 60; i++)
        {
            tw.Step();
            var offset = a.Transform.LocalPosition - rest;
            low = Vector3.Min(low, offset);
            high = Vector3.Max(high, offset);
            // Both objects share the same rest position and weights, so a gap between them can
            // come just from different noise.
            apart = MathF.Max(apart, Vector3.Distance(a.Transform.LocalPosition, b.Transform.LocalPosition));
        }
        // Noise roughly in [0, 1] times 0.5 × 4/3 and the axis weight: about 0 to 2/3 of a unit per unit weight.
        var span = weights * (0.5f * 1.3333334f);
        // Min returns the bound itself exactly when low is not below it on any axis, so one
        // comparison checks all three. The bound allows 10 percent below zero.
        Assert.True(Vector3.Min(low, -span * 0.1f) == -span * 0.1f, $"low {low}");
        // The same test from above: with weight 1 the span is 0.667, so X may reach 0.733.
        Assert.True(Vector3.Max(high, span * 1.1f) == span * 1.1f, $"high {high}");
        // A minute of drift wanders over a good part of the band on every axis.
        var covered = (high - low) / span;
        Assert.True(covered.X > 0.3f && covered.Y > 0.3f && covered.Z > 0.3f, $"covered {covered}");
        Assert.True(apart > 0.05f);
    }

    [Fact]
    public void ReEnablingMakesTheDriftedPositionTheNewRest()
    {
        using var tw = new TestWorld();
        var rest = new Vector3(0f, 1f, 0f);
        var motion = Drifter(tw, rest);
        tw.StepSeconds(2.0);
        var drifted = motion.Transform.LocalPosition;
        Assert.NotEqual(rest, drifted);
        // Drifting moves the object but leaves the recorded rest position alone.
        Assert.Equal(rest, motion.initialPosition);

        motion.Enabled = false;
        motion.Enabled = true;
        Assert.Equal(drifted, motion.initialPosition);
        // Copied, because the component's own time lines move on in the next step.
        var lines = motion.time!.ToArray();
        tw.Step();
        // The time lines carry on from where they were; they are not drawn again.
        Assert.Equal(lines[0] + tw.FrameTime * 0.2f, motion.time![0], 3);
    }
}

public class WobbleTests
{
    private static (Wobble Wobble, MeshVisual Visual) Wobbler(TestWorld tw, Vector3 position)
    {
        var obj = tw.Create("Lantern");
        obj.Transform.Position = position;
        var visual = obj.Add<MeshVisual>();
        visual.Mesh = Mesh.Cube();
        var wobble = obj.Add<Wobble>();
        return (wobble, visual);
    }

    [Fact]
    public void AnObjectAwayFromTheOriginGetsOneCappedKickThenDecaysToZero()
    {
        using var tw = new TestWorld();
        var shared = new Material();
        // With opposite signs on X and Z, the two kicks must differ in sign as well.
        var (wobble, visual) = Wobbler(tw, new Vector3(50f, 0f, -50f));
        visual.Material = shared;
        tw.Step();
        // lastPos starts at zero: the first frame sees a huge jump, capped at MaxWobble, opposite to the offset.
        Assert.Equal(-0.03f, wobble.wobbleAmountToAddX, 6);
        Assert.Equal(0.03f, wobble.wobbleAmountToAddZ, 6);

        // Each frame removes 1/60 of the amount, so after 1800 frames about e^-30 of the kick is
        // left.
        tw.StepSeconds(30.0);
        Assert.Equal(0f, wobble.wobbleAmountX, 4);
        Assert.Equal(0f, visual.Material.GetFloat("_WobbleX"), 4);
        Assert.Equal(0f, visual.Material.GetFloat("_WobbleZ"), 4);
        // Shows that the value was really sent, so the zeros above are not those of an unset
        // property.
        Assert.True(visual.Material.HasFloat("_WobbleX"));
        // The values go to the renderer's own copy, not to the shared material.
        Assert.NotSame(shared, visual.Material);
        Assert.False(shared.HasFloat("_WobbleX"));
    }

    [Fact]
    public void SteadyMotionAlongXAddsAtMostMaxWobbleAFrameAgainstTheMotionAndTheValueOscillatesAtWobbleSpeed()
    {
        using var tw = new TestWorld();
        var (wobble, visual) = Wobbler(tw, Vector3.Zero);
        wobble.WobbleSpeed = 2f;
        // Two frames at rest let the component record its position before the move.
        tw.Step(2);
        float before = wobble.wobbleAmountToAddX;
        // Half a unit within one frame of 1/60 s is a speed of 30 units a second.
        wobble.Transform.Position += new Vector3(0.5f, 0f, 0f);
        tw.Step();
        // 30 units/s × 0.03 is far beyond the cap: exactly −0.03 more, after this frame's decay.
        float decayed = before + (0f - before) * tw.FrameTime;
        Assert.Equal(decayed - 0.03f, wobble.wobbleAmountToAddX, 6);

        // The value sent is the amplitude times sin(2π × 2 × time): it changes sign every quarter second.
        var signs = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            tw.Step();
            signs.Add(MathF.Sign(visual.Material.GetFloat("_WobbleX")));
        }
        // Compares each frame's sign with the next one and ignores pairs holding an exact zero.
        int flips = signs.Zip(signs.Skip(1)).Count(p => p.First != p.Second && p.First != 0 && p.Second != 0);
        // One second at two cycles a second has four sign changes; one of them can fall on the
        // edge of the window, so three also pass. The decay shrinks the amplitude but does not
        // flip its sign.
        Assert.InRange(flips, 3, 4);
    }

    [Fact]
    public void TurningThroughTheZeroDegreeBoundaryIsCappedAtMaxWobble()
    {
        using var tw = new TestWorld();
        var (wobble, _) = Wobbler(tw, Vector3.Zero);
        wobble.Transform.EulerAngles = new Vector3(0f, 0f, 1f);
        tw.Step(2);
        float before = wobble.wobbleAmountToAddX;
        // The angle's number jumps by 358 for a turn of 2 degrees; the amount added is the cap,
        // +0.03.
        wobble.Transform.EulerAngles = new Vector3(0f, 0f, 359f);
        tw.Step();
        Assert.Equal(before + (0f - before) * tw.FrameTime + 0.03f, wobble.wobbleAmountToAddX, 6);
    }

    [Fact]
    public void AFrozenFrameMeasuresNoMotionInsteadOfBreakingTheWobble()
    {
        using var tw = new TestWorld();
        var (wobble, visual) = Wobbler(tw, new Vector3(1f, 0f, 0f));
        tw.Step(3);
        tw.World.Time.TimeScale = 0f;
        // Moving while no game time passes would give an infinite speed if the distance were
        // divided by the frame's time.
        wobble.Transform.Position += new Vector3(1f, 0f, 0f);
        tw.Step(3);
        tw.World.Time.TimeScale = 1f;
        // An infinite or NaN amount would survive the decay, so it would still show after a second
        // of normal frames.
        tw.StepSeconds(1.0);
        Assert.True(float.IsFinite(wobble.wobbleAmountToAddX));
        Assert.True(float.IsFinite(visual.Material.GetFloat("_WobbleX")));
    }
}
