/*
 * Plays particle bursts in a test world and reads them back through AliveCount and TryGetParticle
 * while frames are stepped by hand. Burst places and configures the object before it goes live,
 * and Positions collects the particles that are still alive. Lifetimes are fixed by giving the
 * minimum and maximum the same value, so the tests know when a burst must be over.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class ParticleBurstTests
{
    private static ParticleBurst Burst(TestWorld t, Vector3 euler, Action<ParticleBurst>? setUp = null)
    {
        var obj = t.Create("Burst");
        // Off until everything is set: activation launches the burst at once when PlayOnCreated is
        // on, with the count, cone and transform it finds at that moment.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.EulerAngles = euler;
        var burst = obj.Add<ParticleBurst>();
        setUp?.Invoke(burst);
        obj.SetActive(true);
        return burst;
    }

    private static List<Vector3> Positions(ParticleBurst b)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < b.Count; i++)
        {
            // The loop runs over the burst's full Count; a slot without a live particle returns
            // false and is left out.
            if (b.TryGetParticle(i, out var p, out _, out _)) list.Add(p);
        }
        return list;
    }

    [Fact]
    public void A_burst_turned_to_point_up_throws_its_particles_up_within_the_cone_and_they_fall_back()
    {
        using var t = new TestWorld();
        // -90 degrees about x turns the forward axis to world up.
        var burst = Burst(t, new Vector3(-90f, 0f, 0f), b =>
        {
            b.Count = 40;
            b.ConeAngle = 30f;
            b.MinLifetime = b.MaxLifetime = 1f;
        });
        Assert.Equal(40, burst.AliveCount);

        // One short frame: the displacement is still the launch direction, barely bent by gravity.
        t.FrameTime = 0.005f;
        t.Step();
        t.FrameTime = 1f / 60f;
        var early = Positions(burst);
        Assert.Equal(40, early.Count);
        foreach (var p in early)
        {
            var d = p - new Vector3(1f, 2f, 3f);
            // Y of the unit vector is the cosine of the angle from up. The clamp keeps a rounding
            // error beyond 1 from turning Acos into NaN.
            float angle = MathF.Acos(Math.Clamp(Vector3.Normalize(d).Y, -1f, 1f)) * 180f / MathF.PI;
            Assert.True(angle < 32f, $"a particle left at {angle} degrees from up");
        }
        t.StepSeconds(0.3);
        float risen = Positions(burst).Average(p => p.Y);
        t.StepSeconds(0.6);
        // Thrown up at 2 to 4 units per second, they are back below that height 0.9 s later.
        Assert.True(risen > 2.3f);
        Assert.True(Positions(burst).Average(p => p.Y) < risen);
        // This brings the total to 0.005 + 0.3 + 0.6 + 0.15 = 1.055 s, past the lifetime of 1 s.
        t.StepSeconds(0.15);

        Assert.Equal(0, burst.AliveCount);
        Assert.Empty(Positions(burst));
    }

    [Fact]
    public void Particles_shrink_and_fade_towards_their_end_colour_and_a_new_play_starts_over()
    {
        using var t = new TestWorld();
        var burst = Burst(t, Vector3.Zero, b =>
        {
            b.Count = 5;
            b.MinLifetime = b.MaxLifetime = 0.5f;
            b.MinSize = b.MaxSize = 0.2f;
            b.EndSizeFactor = 0.5f;
            b.StartColor = Color.White;
            b.EndColor = Color.White.WithAlpha(0f);
        });

        Assert.True(burst.TryGetParticle(0, out _, out float size0, out var c0));
        t.StepSeconds(0.25);
        Assert.True(burst.TryGetParticle(0, out _, out float size1, out var c1));

        Assert.Equal(0.2f, size0, 4);
        // Half of the 0.5 s life is over, so the size is half way from 0.2 to 0.1 and alpha half
        // way from 1 to 0. The tolerance is loose because time moves in whole frames.
        Assert.Equal(0.15f, size1, 2);
        Assert.Equal(1f, c0.A, 4);
        Assert.Equal(0.5f, c1.A, 1);
        t.StepSeconds(0.3);
        Assert.Equal(0, burst.AliveCount);
        // The last particles died by 0.55 s, and Play has to fill the five slots again.
        burst.Play();
        Assert.Equal(5, burst.AliveCount);
    }

    [Fact]
    public void A_burst_that_is_not_asked_to_play_on_creation_waits()
    {
        using var t = new TestWorld();
        var burst = Burst(t, Vector3.Zero, b => b.PlayOnCreated = false);
        t.Step();
        Assert.Equal(0, burst.AliveCount);
        Assert.False(burst.TryGetParticle(0, out _, out _, out _));
    }
}
