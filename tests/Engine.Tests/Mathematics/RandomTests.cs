/*
 * Checks the seeded random generator and the gradient noise function. Exact tests compare
 * sequences from generators with equal seeds; statistical tests draw thousands of samples and
 * compare spread and mean with what an even distribution gives. The seeds are fixed, so a
 * statistical test gives the same result on each run, but a change in how many values a method
 * draws can shift its samples.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class RandomTests
{
    /// <summary>
    /// The first bound is included even when it is the larger: 3 to -3 can give 3 but not -3. Equal
    /// bounds give that value. With at most six possible values, 2000 draws make a missed one
    /// practically impossible.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { 0, 1, 2 })]
    [InlineData(3, -3, new[] { -2, -1, 0, 1, 2, 3 })]
    [InlineData(-2, 1, new[] { -2, -1, 0 })]
    [InlineData(5, 5, new[] { 5 })]
    [InlineData(7, 6, new[] { 7 })]
    [InlineData(0, 1, new[] { 0 })]
    public void IntegerRangeIncludesTheFirstBoundAndExcludesTheSecond(int first, int second, int[] expected)
    {
        var random = new EngineRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(first, second));
        Assert.Equal(expected.OrderBy(x => x), seen.OrderBy(x => x));
    }

    /// <summary>
    /// The distance between these bounds is 2^32 − 1, more than an int can hold, so computing it in
    /// int arithmetic would wrap around.
    /// </summary>
    [Fact]
    public void IntegerRangeCoversTheWholeIntSpanWithoutOverflow()
    {
        var random = new EngineRandom(3);
        for (int i = 0; i < 1000; i++)
        {
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            int u = random.Range(int.MaxValue, int.MinValue);
            Assert.NotEqual(int.MinValue, u);
        }
    }

    [Fact]
    public void FloatRangeStaysInsideItsBoundsInEitherOrderAndReachesBothEnds()
    {
        var random = new EngineRandom(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Range(-2.5f, 4f);
            Assert.InRange(v, -2.5f, 4f);
            Assert.InRange(random.Range(4f, -2.5f), -2.5f, 4f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // Each end zone is 0.01 of a 6.5 wide range, so about 30 of the 20000 draws should land in
        // it.
        Assert.True(lo < -2.49f && hi > 3.99f, $"spread {lo}..{hi}");
    }

    /// <summary>
    /// Weighting a value by (1 − t) and t and adding the parts can round to a neighbouring float,
    /// so exact equality is a stricter demand than it looks.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.5f)]
    [InlineData(-3.7f)]
    [InlineData(1e-7f)]
    [InlineData(12345.678f)]
    [InlineData(0f)]
    public void FloatRangeWithEqualBoundsGivesThatValueEveryTime(float value)
    {
        var random = new EngineRandom(5);
        for (int i = 0; i < 1000; i++) Assert.Equal(value, random.Range(value, value));
    }

    [Fact]
    public void EqualBoundsTakeTheirDrawSoLaterSeededDrawsStayTheSame()
    {
        var a = new EngineRandom(9);
        var b = new EngineRandom(9);
        // The result is dropped on purpose; what matters is that a and b have each used up one
        // draw and stay in step.
        a.Range(0.1f, 0.1f);
        b.Range(0f, 1f);
        Assert.Equal(b.Range(-2f, 2f), a.Range(-2f, 2f));
        // The weighted form itself: min × (1 − t) + max × t with the generator's next value t.
        var c = new EngineRandom(9);
        var d = new EngineRandom(9);
        // Reading Value takes the same draw from d that Range takes from c, so t can be put into
        // the formula by hand: t = 0.5 would give -1 + 1.5 = 0.5.
        float t = d.Value;
        Assert.Equal(-2f * (1f - t) + 3f * t, c.Range(-2f, 3f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequenceAndReseedRestartsIt()
    {
        var a = new EngineRandom(42);
        var b = new EngineRandom(42);
        var c = new EngineRandom(43);
        // ToArray fixes the numbers now; left lazy, the query would draw fresh ones from a each
        // time it was compared.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)));
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)));
    }

    [Fact]
    public void InsideUnitSphereIsInsideAndSpreadEvenly()
    {
        var random = new EngineRandom(5);
        int inner = 0;
        const int n = 20000;
        var sum = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = random.InsideUnitSphere();
            Assert.True(p.LengthSquared() <= 1f);
            // Counts points in the inner half to catch clustering: a radius drawn evenly from 0 to
            // 1 would put half of them here instead of 1/8.
            if (p.Length() <= 0.5f) inner++;
            sum += p;
        }
        // A uniform ball holds 1/8 of its points within half the radius.
        Assert.InRange(inner / (double)n, 0.11, 0.14);
        Assert.True((sum / n).Length() < 0.03f);
    }

    [Fact]
    public void PointsInTheUnitCircleAndOnTheUnitSphereAreSpreadEvenly()
    {
        var random = new EngineRandom(13);
        const int n = 20000;
        int inner = 0;
        var circleSum = Vector2.Zero;
        var sphereSum = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var c = random.InsideUnitCircle();
            Assert.True(c.LengthSquared() <= 1f);
            if (c.Length() <= 0.5f) inner++;
            circleSum += c;
            var s = random.OnUnitSphere();
            Assert.Equal(1f, s.Length(), 4);
            sphereSum += s;
        }
        // A uniform disc holds a quarter of its points within half the radius.
        Assert.InRange(inner / (double)n, 0.23, 0.27);
        // Evenly spread points cancel out, so a mean far from the centre would reveal a favoured
        // direction.
        Assert.True((circleSum / n).Length() < 0.03f);
        Assert.True((sphereSum / n).Length() < 0.03f);
    }

    [Fact]
    public void RandomRotationsAreUnitAndTurnForwardEverywhere()
    {
        var random = new EngineRandom(9);
        var sum = Vector3.Zero;
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            var q = random.Rotation();
            Assert.Equal(1f, q.Length(), 4);
            // A turned forward vector shows where each rotation points; if directions are even,
            // their average is close to zero.
            sum += Vector3.Transform(WorldAxis.Forward, q);
        }
        Assert.True((sum / n).Length() < 0.03f);
    }

    [Fact]
    public void GradientNoiseIsRoughlyInZeroToOneAndSmooth()
    {
        // The limits start at the opposite ends, so the samples pull them apart.
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                float x = i * 0.137f - 10f, y = j * 0.173f - 7f;
                float v = GradientNoise.Sample(x, y);
                lo = MathF.Min(lo, v);
                hi = MathF.Max(hi, v);
                // A step of 0.001 may change the value by less than 0.01, which bounds the slope
                // at about 10 and rules out jumps at the sampled places.
                Assert.True(MathF.Abs(GradientNoise.Sample(x + 0.001f, y) - v) < 0.01f);
            }
        }
        // Each range works both ways: the lowest sample must get down to 0.3, which shows real
        // variation, but not below -0.1.
        Assert.InRange(lo, -0.1f, 0.3f);
        Assert.InRange(hi, 0.7f, 1.1f);
        Assert.Equal(GradientNoise.Sample(3.3f, 4.4f), GradientNoise.Sample(3.3f, 4.4f));
    }
}
