/*
 * Fixes the rotation conventions of MathEx: the turning direction of each axis, the order of Euler
 * angles, the range in which they are read back, and the behaviour of look rotations and clamped
 * blends. Angles are in degrees. Most tests turn a known vector and compare where it lands, while
 * round trips go from angles to quaternion and back. Two helpers hold the comparisons, one for
 * vectors by distance and one for rotations regardless of quaternion sign.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class RotationTests
{
    private const float Tolerance = 1e-4f;

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The dot product of unit quaternions is the cosine of half the angle between them, so 1 − dot
    /// is about angle² / 8. A tolerance of 1e-6 therefore allows roughly 0.16 degrees, and the
    /// default 1e-4 about 1.6.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // q and −q are the same rotation.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(1f - dot <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each row holds three Euler angles, a vector to turn, and the vector expected afterwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // about +y: forward turns toward +x
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // about +x: forward turns toward −y
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f, -1f, 0f, 0f)] // about +z: up turns toward −x
    [InlineData(0f, 180f, 0f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)] // a splash turned −90 about x faces up
    public void PositiveTurnsFollowTheWorldAxes(float ex, float ey, float ez, float vx, float vy, float vz, float wx, float wy, float wz)
    {
        var q = MathEx.FromEuler(ex, ey, ez);
        AssertClose(new Vector3(wx, wy, wz), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Fact]
    public void EulerAppliesZThenXThenYAboutFixedAxes()
    {
        var q = MathEx.FromEuler(30f, 40f, 50f);
        // With System.Numerics, the right factor of a quaternion product acts first, so this turns
        // about z, then x, then y.
        var composed = Quaternion.CreateFromAxisAngle(WorldAxis.Up, 40f * MathEx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(WorldAxis.Right, 30f * MathEx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(WorldAxis.Forward, 50f * MathEx.Deg2Rad);
        AssertSameRotation(composed, q, 1e-6f);

        var v = new Vector3(0.3f, -0.2f, 0.9f);
        // The innermost call runs first. Turning the vector step by step checks the same order
        // without relying on how quaternions multiply.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v,
            Quaternion.CreateFromAxisAngle(WorldAxis.Forward, 50f * MathEx.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(WorldAxis.Right, 30f * MathEx.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(WorldAxis.Up, 40f * MathEx.Deg2Rad));
        AssertClose(stepwise, Vector3.Transform(v, q));
    }

    /// <summary>
    /// Pairs of given and expected angles. Negative and large turns wrap, so -20 reads as 340 and
    /// 450 as 90, while 359.99995 must come back as 0. Pitches stay within 90 degrees of level,
    /// where the angles have one reading.
    /// </summary>
    public static TheoryData<Vector3, Vector3> RoundTrips => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(0, 90, 0), new Vector3(0, 90, 0) },
        { new Vector3(0, 180, 0), new Vector3(0, 180, 0) },
        { new Vector3(-90, 0, 0), new Vector3(270, 0, 0) },
        { new Vector3(90, 0, 0), new Vector3(90, 0, 0) },
        { new Vector3(71.12f, 230.899f, 142.441f), new Vector3(71.12f, 230.899f, 142.441f) },
        { new Vector3(10, -20, -30), new Vector3(10, 340, 330) },
        { new Vector3(0, 0, 359.99995f), new Vector3(0, 0, 0) },
        { new Vector3(89.9f, 30, 20), new Vector3(89.9f, 30, 20) },
        { new Vector3(-89.95f, 200, 100), new Vector3(270.05f, 200, 100) },
        { new Vector3(0, 450, 0), new Vector3(0, 90, 0) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void EulerReadsBackInZeroTo360(Vector3 given, Vector3 expected)
    {
        var read = MathEx.ToEuler(MathEx.FromEuler(given));
        AssertClose(expected, read, 0.01f);
        Assert.All(new[] { read.X, read.Y, read.Z }, a => Assert.InRange(a, 0f, 359.99999f));
    }

    /// <summary>
    /// One rotation can have several sets of angles: 100, 20, 30 is the same turn as 80, 200, 210.
    /// At a pitch of 90 or 270, y and z turn about the same line, so only their combination can be
    /// recovered.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f)]
    [InlineData(270f, 45f, 0f)]
    [InlineData(90f, 10f, 30f)]
    [InlineData(270f, 100f, 250f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(100f, 20f, 30f)]
    public void ReadingBackAnyRotationGivesTheSameRotation(float x, float y, float z)
    {
        // At ±90 pitch and beyond, the angles read back may differ but the rotation may not.
        var q = MathEx.FromEuler(x, y, z);
        AssertSameRotation(q, MathEx.FromEuler(MathEx.ToEuler(q)), 1e-6f);
    }

    [Fact]
    public void RandomRotationsRoundTrip()
    {
        var random = new EngineRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            var q = random.Rotation();
            var e = MathEx.ToEuler(q);
            AssertSameRotation(q, MathEx.FromEuler(e), 1e-6f);
            Assert.InRange(e.X, 0f, 360f);
            // Pitch is read only as 0 to 90 or 270 to 360; a turn past vertical shows up as half
            // turns in y and z.
            Assert.True(e.X <= 90f || e.X >= 270f, $"pitch {e.X} out of its range");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0.2f, -0.4f)]
    [InlineData(0.3f, -5f, 0.1f)]
    public void LookRotationPointsForwardAlongTheDirectionWithUpUpward(float x, float y, float z)
    {
        var d = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathEx.LookRotation(d);
        AssertClose(d, Vector3.Transform(WorldAxis.Forward, q));
        var up = Vector3.Transform(WorldAxis.Up, q);
        Assert.True(up.Y >= 0f, "up must stay on the upper side");
        Assert.Equal(0f, Vector3.Dot(up, d), 4);
        // Right stays horizontal: +y is as close to world up as the direction allows.
        Assert.Equal(0f, Vector3.Transform(WorldAxis.Right, q).Y, 4);
    }

    /// <summary>
    /// A zero or nearly zero direction gives identity. Looking straight up leaves the roll open, so
    /// only forward is checked. In the hinted case the hint is perpendicular to the direction, so
    /// up can match it exactly.
    /// </summary>
    [Fact]
    public void LookRotationEdgeCases()
    {
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(new Vector3(0, 0, 1e-7f)));
        var straightUp = MathEx.LookRotation(WorldAxis.Up);
        AssertClose(WorldAxis.Up, Vector3.Transform(WorldAxis.Forward, straightUp));
        var withHint = MathEx.LookRotation(WorldAxis.Right, WorldAxis.Forward);
        AssertClose(WorldAxis.Forward, Vector3.Transform(WorldAxis.Up, withHint));
    }

    /// <summary>
    /// The cut lies between the second and third rows, and a length of 0.00001 still gives zero.
    /// Since z is 0 in each row, the two-dimensional form shares the expected length.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.00001f, 0f, 0f, 0f)]
    [InlineData(0.00002f, 0f, 0f, 1f)]
    [InlineData(3f, 4f, 0f, 1f)]
    public void NormalizeSafeTurnsTinyVectorsIntoZero(float x, float y, float z, float expectedLength)
    {
        Assert.Equal(expectedLength, MathEx.NormalizeSafe(new Vector3(x, y, z)).Length(), 5);
        Assert.Equal(expectedLength, MathEx.NormalizeSafe(new Vector2(x, y)).Length(), 5);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(2f, 10f)]
    public void BlendsClampTheirParameter(float t, float expected)
    {
        Assert.Equal(expected, MathEx.Lerp(0f, 10f, t), 5);
        Assert.Equal(expected, MathEx.Lerp(Vector3.Zero, new Vector3(10f), t).Y, 5);
        var q = MathEx.Slerp(Quaternion.Identity, MathEx.FromEuler(0, 90, 0), t);
        // The expected values run from 0 to 10 and the turn from 0 to 90 degrees, hence the factor
        // 9: t = 0.25 gives 2.5 × 9 = 22.5.
        Assert.Equal(expected * 9f, MathEx.ToEuler(q).Y, 2);
    }
}
