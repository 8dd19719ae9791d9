using System.Numerics;
using System.Runtime.InteropServices;
using FishFlock;

namespace Game.Tests.flock;

public class FlockPassTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A school and its surroundings, run through either pass.</summary>
    private sealed class School
    {
        public FishData[] Fish = Array.Empty<FishData>();
        public int Count = -1;
        public FishMovementAxis Axis = FishMovementAxis.XYZ;
        public int LookAhead = 3;
        public float Force = 20f;
        public CollisionArea[] Areas = Array.Empty<CollisionArea>();
        public Vector3 Anchor;
        public float Radius = 4f;
        public float NeighbourDistance = 4f;
        public (Vector3 Position, float Radius)[] Predators = Array.Empty<(Vector3, float)>();
        public float DeltaTime = Dt;

        public int N => Count < 0 ? Fish.Length : Count;

        public FishData[] RunFast(int passes = 1)
        {
            var fish = (FishData[])Fish.Clone();
            var scratch = new FlockPassScratch();
            var settings = new FlockPassSettings
            {
                axis = Axis, lookAheadSteps = LookAhead, force = Force, groupAnchor = Anchor,
                neighbourRadius = Radius, neighbourDistance = NeighbourDistance, deltaTime = DeltaTime,
            };
            var preds = Predators.Select(p => new PredatorPoint { position = p.Position, fleeRadius = p.Radius, alive = true }).ToArray();
            for (int i = 0; i < passes; i++) FlockPass.Run(fish, N, settings, Areas, Areas.Length, preds, scratch);
            return fish;
        }

        public FishData[] RunPlain(int passes = 1)
        {
            var fish = (FishData[])Fish.Clone();
            for (int i = 0; i < passes; i++)
            {
                ReferenceFlockPass.Run(fish, N, Axis, LookAhead, Force, Areas, Areas.Length, Anchor, Radius, NeighbourDistance, Predators, DeltaTime);
            }
            return fish;
        }
    }

    private static FishData Fish(Vector3 position, Vector3 velocity, float speed = 4f, float turn = 3f) =>
        new() { position = position, velocity = velocity, speed = speed, rot_speed = turn, speed_offset = 5f, scale = 0.3f };

    private static School RandomSchool(int seed, int count, float spread, FishMovementAxis axis, bool obstacles, bool predators)
    {
        var r = new Random(seed);
        float F(float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
        Vector3 V(float h) => new(F(-h, h), F(-h, h), F(-h, h));
        var fish = new FishData[count];
        for (int i = 0; i < count; i++)
        {
            // Spawn headings are raw Euler angles; later ones are at most unit length.
            var heading = r.Next(3) == 0 ? new Vector3(F(0, 360), F(0, 360), F(0, 360)) : V(1);
            fish[i] = Fish(V(spread), heading, F(2.58f, 6.58f), F(1.88f, 6.14f));
        }
        // A few fish share a position exactly, the case that forms 0 × ∞ in separation.
        if (count > 8)
        {
            fish[3].position = fish[2].position;
            fish[count - 1].position = fish[0].position;
        }
        var school = new School { Fish = fish, Axis = axis, Anchor = V(spread * 0.5f), Radius = F(0.5f, 4f), NeighbourDistance = 4f };
        if (obstacles)
        {
            school.Areas = new[]
            {
                new CollisionArea { position = V(spread) - new Vector3(2), size = new Vector3(4, 3, 5), type = 0 },
                new CollisionArea { position = V(spread), size = new Vector3(3, 0, 0), type = 1 },
                new CollisionArea { position = V(spread), size = new Vector3(1, 1, 1), type = 7 },
                new CollisionArea { position = V(spread) - new Vector3(6), size = new Vector3(12, 12, 12), type = 0 },
            };
        }
        if (predators) school.Predators = new[] { (V(spread), 10f), (V(spread), 3f) };
        return school;
    }

    private static void AssertSameBits(FishData[] expected, FishData[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        var e = MemoryMarshal.Cast<FishData, int>(expected);
        var a = MemoryMarshal.Cast<FishData, int>(actual);
        for (int i = 0; i < e.Length; i++)
        {
            if (e[i] != a[i]) Assert.Fail($"Fish {i / 10}, float {i % 10}: expected {BitConverter.Int32BitsToSingle(e[i])}, got {BitConverter.Int32BitsToSingle(a[i])}.");
        }
    }

    private static void AssertFinite(FishData[] fish)
    {
        foreach (var f in fish)
        {
            Assert.True(float.IsFinite(f.position.X) && float.IsFinite(f.position.Y) && float.IsFinite(f.position.Z), $"position {f.position}");
            Assert.True(float.IsFinite(f.velocity.X) && float.IsFinite(f.velocity.Y) && float.IsFinite(f.velocity.Z), $"velocity {f.velocity}");
        }
    }

    [Theory]
    [InlineData(1, 1, 3f, FishMovementAxis.XYZ, false, false)]
    [InlineData(2, 7, 3f, FishMovementAxis.XYZ, true, true)]
    [InlineData(3, 33, 2f, FishMovementAxis.XYZ, true, true)]
    [InlineData(4, 200, 3f, FishMovementAxis.XY, true, true)]
    [InlineData(5, 257, 25f, FishMovementAxis.XZ, true, true)]
    [InlineData(6, 500, 25f, FishMovementAxis.XYZ, false, true)]
    [InlineData(7, 1000, 12f, FishMovementAxis.XYZ, true, false)]
    public void Fast_pass_matches_the_plain_rules_bit_for_bit(int seed, int count, float spread, FishMovementAxis axis, bool obstacles, bool predators)
    {
        var school = RandomSchool(seed, count, spread, axis, obstacles, predators);
        var plain = school.RunPlain(passes: 5);
        AssertSameBits(plain, school.RunFast(passes: 5));
        AssertFinite(plain);
    }

    [Theory]
    [InlineData(41, "mixed", 300, FishMovementAxis.XYZ, true)]
    [InlineData(42, "mixed", 240, FishMovementAxis.XY, true)]
    [InlineData(43, "tight", 2000, FishMovementAxis.XYZ, true)]
    [InlineData(44, "spread", 1000, FishMovementAxis.XYZ, true)]
    [InlineData(45, "spawn", 2000, FishMovementAxis.XYZ, true)]
    [InlineData(46, "spawn", 600, FishMovementAxis.XZ, true)]
    [InlineData(47, "mixed", 300, FishMovementAxis.XYZ, false)]
    [InlineData(48, "spread", 500, FishMovementAxis.XY, false)]
    public void Fast_pass_matches_the_plain_rules_over_a_thousand_frames_of_a_living_school(int seed, string layout, int count, FishMovementAxis axis, bool eightWide)
    {
        // eightWide false: the four-wide screen that machines without 256-bit vectors use.
        // What a school goes through in its first 17 s: the neighbour radius grows from 0.00001 toward 4 on
        // the smoothing schedule, the anchor swims from waypoint to waypoint, a predator circles through the
        // school, the fish steer round obstacles. A neighbour search that misjudges a fish lying within a
        // hair of the radius shows up only now and then, so every pass is compared. Layouts: "mixed", random
        // headings (a third raw spawn angles) over a 12-unit cube; "tight", a 2-unit ball with unit headings;
        // "spread", the whole 25 × 20 × 25 swimming area; "spawn", a fresh school (a 2-unit ball around the
        // anchor, raw Euler angles as headings, as a school spawns).
        float spread = layout switch { "tight" => 2f, "spread" => 12.5f, "spawn" => 2f, _ => axis == FishMovementAxis.XY ? 10f : 6f };
        var school = RandomSchool(seed, count, spread, axis, obstacles: true, predators: false);
        var r = new Random(seed * 7 + 1);
        float F(float h) => ((float)r.NextDouble() * 2f - 1f) * h;
        Vector3 Ball(float radius)
        {
            while (true)
            {
                var v = new Vector3(F(1), F(1), F(1));
                if (v.LengthSquared() <= 1f) return v * radius;
            }
        }
        for (int i = 0; i < count && layout != "mixed"; i++)
        {
            ref var f = ref school.Fish[i];
            f.position = layout == "spread" ? new Vector3(F(12.5f), F(10f), F(12.5f)) : Ball(2f);
            f.velocity = layout == "spawn" ? new Vector3(r.Next(360), r.Next(360), r.Next(360)) : Vector3.Normalize(Ball(1f) + new Vector3(1e-3f));
        }
        var fast = (FishData[])school.Fish.Clone();
        var plain = (FishData[])school.Fish.Clone();
        var scratch = new FlockPassScratch { eightWide = eightWide };
        var waypoints = new[] { new Vector3(3, 1, -2), new Vector3(-4, -1, 3), new Vector3(2, 2, 4), new Vector3(-3, 0, -4) };
        var anchor = Vector3.Zero;
        int next = 0;
        float radius = 0.00001f, rate = 10f;
        var predator = new PredatorPoint[1];
        var predatorPlain = new (Vector3, float)[1];

        for (int pass = 0; pass < 1000; pass++)
        {
            if (Vector3.Distance(anchor, waypoints[next]) < 1f) next = (next + 1) % waypoints.Length;
            anchor += (waypoints[next] - anchor) * Dt * 0.8f;
            float angle = pass * Dt * 0.7f;
            var threat = new Vector3(MathF.Cos(angle) * spread * 0.6f, MathF.Sin(angle * 0.5f), MathF.Sin(angle) * spread * 0.6f);
            predator[0] = new PredatorPoint { position = threat, fleeRadius = 3f, alive = true };
            predatorPlain[0] = (threat, 3f);

            var settings = new FlockPassSettings
            {
                axis = axis, lookAheadSteps = school.LookAhead, force = school.Force, groupAnchor = anchor,
                neighbourRadius = radius, neighbourDistance = 4f, deltaTime = Dt,
            };
            FlockPass.Run(fast, count, settings, school.Areas, school.Areas.Length, predator, scratch);
            ReferenceFlockPass.Run(plain, count, axis, school.LookAhead, school.Force, school.Areas, school.Areas.Length, anchor, radius, 4f, predatorPlain, Dt);
            try
            {
                AssertSameBits(plain, fast);
            }
            catch (Exception e)
            {
                Assert.Fail($"Pass {pass} (radius {radius}): {e.Message}");
            }

            // The controller's smoothing of the radius at a steady 60 frames per second.
            if (radius != 4f)
            {
                radius += (4f - radius) * Math.Clamp(Dt / rate, 0f, 1f);
                rate += (1f - rate) * Dt;
            }
        }
        AssertFinite(plain);
        Assert.InRange(radius, 3.9f, 4f);
    }

    [Theory]
    [InlineData(0.00001f)]
    [InlineData(0.7f)]
    [InlineData(4f)]
    public void Fast_pass_matches_the_plain_rules_with_far_and_non_finite_fish_in_the_school(float radius)
    {
        // Fish thousands of units away, at infinity or at NaN sit in the grid's border cells; fish close to
        // each other near the far ones must still find each other there.
        var school = RandomSchool(31, 400, 6f, FishMovementAxis.XYZ, true, false);
        school.Fish[20].position = new Vector3(9000f, 0f, 0f);
        school.Fish[21].position = new Vector3(9000.2f, 0f, 0f);
        school.Fish[22].position = new Vector3(9000.1f, 0.1f, 0f);
        school.Fish[30].position = new Vector3(-1e30f, 2f, 0f);
        school.Fish[31].position = new Vector3(float.PositiveInfinity, 0f, 0f);
        school.Fish[40].position = new Vector3(float.NaN, 1f, 1f);
        school.Fish[41].position = new Vector3(0f, float.NegativeInfinity, 0f);
        school.Radius = radius;

        AssertSameBits(school.RunPlain(passes: 4), school.RunFast(passes: 4));
    }

    [Fact]
    public void Fast_pass_matches_the_plain_rules_when_a_tight_group_comes_before_stragglers()
    {
        // The first fish find their neighbours straight away; the stragglers after them need the screened
        // scan, which must then see the group's already updated positions.
        var school = RandomSchool(21, 300, 25f, FishMovementAxis.XYZ, true, true);
        for (int i = 0; i < 40; i++) school.Fish[i].position = new Vector3(i * 0.01f, 0.5f, -i * 0.02f);
        school.Radius = 1f;
        AssertSameBits(school.RunPlain(passes: 3), school.RunFast(passes: 3));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.4142135f)]
    [InlineData(0.00001f)]
    public void Fast_pass_matches_the_plain_rules_on_a_lattice_with_neighbours_exactly_on_the_radius(float radius)
    {
        // A 6 × 6 × 6 grid of spacing 1: many neighbours sit exactly at distance 1 or √2, the boundary
        // that the SIMD screen must never reject wrongly.
        var fish = new List<FishData>();
        for (int x = 0; x < 6; x++)
        for (int y = 0; y < 6; y++)
        for (int z = 0; z < 6; z++)
        {
            fish.Add(Fish(new Vector3(x, y, z), new Vector3(1, 0, 0), speed: 0f, turn: 2f));
        }
        var school = new School { Fish = fish.ToArray(), Radius = radius, Anchor = new Vector3(2.5f), DeltaTime = Dt };
        AssertSameBits(school.RunPlain(passes: 2), school.RunFast(passes: 2));
    }

    [Fact]
    public void A_lone_fish_heads_straight_for_the_anchor()
    {
        var school = new School
        {
            Fish = new[] { Fish(new(0, 0, 0), new(0, 0, 1), speed: 2, turn: 0) },
            Anchor = new(10, 0, 0),
        };
        // Turn rate 0 keeps the old heading; a huge one takes the steering at once.
        Assert.Equal(new Vector3(0, 0, 1), school.RunFast()[0].velocity);
        school.Fish[0].rot_speed = 1e6f;
        var fish = school.RunFast()[0];
        Assert.Equal(new Vector3(1, 0, 0), fish.velocity);
        Assert.Equal(new Vector3(2 * Dt, 0, 0), fish.position);
    }

    [Fact]
    public void Only_the_first_four_neighbours_by_index_count()
    {
        // Fish 0 sees five fish inside the radius; the fifth (index 5) must not change its result.
        var near = new[] { new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.5f), new Vector3(-0.5f, 0, 0), new Vector3(0, -0.3f, 0) };
        var withFive = new List<FishData> { Fish(Vector3.Zero, new(0, 0, 1)) };
        withFive.AddRange(near.Select((p, i) => Fish(p, new(i, 1, 0))));
        var school = new School { Fish = withFive.ToArray(), Anchor = new(5, 5, 5), Radius = 1f };

        var fifthMoved = school.Fish.ToArray();
        fifthMoved[5] = Fish(new Vector3(0.2f, 0.2f, 0.2f), new(9, 9, 9));
        var other = new School { Fish = fifthMoved, Anchor = school.Anchor, Radius = 1f };

        Assert.Equal(school.RunFast()[0], other.RunFast()[0]);

        // Whereas moving one of the first four does change it.
        var fourthMoved = school.Fish.ToArray();
        fourthMoved[4] = Fish(new Vector3(-0.2f, 0, 0), new(4, 1, 0));
        Assert.NotEqual(school.RunFast()[0], new School { Fish = fourthMoved, Anchor = school.Anchor, Radius = 1f }.RunFast()[0]);
    }

    [Theory]
    [InlineData(1f, 0f)]       // exactly coincident: 0 × ∞ in the separation
    [InlineData(0f, 1e-24f)]   // near the origin the squared distance underflows to 0: separation ∞, not NaN
    [InlineData(0f, 3e-30f)]
    [InlineData(1e-20f, 1e-27f)]
    public void Coincident_fish_keep_their_turned_heading_and_no_NaN(float at, float offset)
    {
        var school = new School
        {
            Fish = new[]
            {
                Fish(new(at, at, at), new(0, 0, 2), turn: 3),
                Fish(new(at + offset, at + offset, at + offset), new(3, 0, 0), turn: 3),
            },
            Anchor = new(4, 4, 4),
        };
        var fish = school.RunFast();
        AssertFinite(fish);
        float w = MathF.Exp(-(3 * Dt));
        // Fish 0's steering cannot be formed and normalises to zero: V' = w × normalise(V).
        Assert.Equal(new Vector3(0, 0, 1) * w, fish[0].velocity);
        Assert.Equal(new Vector3(at, at, at) + fish[0].velocity * (4 * Dt), fish[0].position);
        // Nor does anything invalid appear in later passes, in either pass.
        var fast = school.RunFast(passes: 20);
        AssertFinite(fast);
        AssertSameBits(school.RunPlain(passes: 20), fast);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Obstacle_boundaries_are_inclusive(int areaKind, bool hit)
    {
        // Look-ahead point: P + V × 3 × (s × dt) with V = (1, 0, 0), s × dt = 1 → (3, 0, 0).
        var fish = Fish(Vector3.Zero, new(1, 0, 0), speed: 60, turn: 1e6f);
        var area = areaKind switch
        {
            0 => new CollisionArea { position = new(3, -1, -1), size = new(2, 2, 2), type = 0 },   // face at x = 3
            1 => new CollisionArea { position = new(5, 0, 0), size = new(2, 0, 0), type = 1 },     // radius reaches x = 3
            _ => new CollisionArea { position = new(3.001f, -1, -1), size = new(2, 2, 2), type = 0 },
        };
        var school = new School { Fish = new[] { fish }, Areas = new[] { area }, Anchor = new(100, 0, 0), Force = 20 };
        var v = school.RunFast()[0].velocity;
        // The anchor pulls along +x with length 1; a hit pushes back along −x with length 20.
        Assert.Equal(hit, v.X < 0);
    }

    [Fact]
    public void Neighbours_and_predators_exactly_on_their_radius_do_not_count()
    {
        var lone = new School { Fish = new[] { Fish(Vector3.Zero, new(0, 0, 1)) }, Anchor = new(0, 10, 0) };
        var expected = lone.RunFast()[0];

        var withNeighbour = new School
        {
            Fish = new[] { Fish(Vector3.Zero, new(0, 0, 1)), Fish(new(2, 0, 0), new(1, 0, 0)) },
            Anchor = lone.Anchor,
            Radius = 2f,
        };
        Assert.Equal(expected, withNeighbour.RunFast()[0]);

        var withPredator = new School { Fish = lone.Fish, Anchor = lone.Anchor, Predators = new[] { (new Vector3(0, 0, 3), 3f) } };
        Assert.Equal(expected, withPredator.RunFast()[0]);
        withPredator.Predators = new[] { (new Vector3(0, 0, 3), 3.0001f) };
        Assert.NotEqual(expected, withPredator.RunFast()[0]);
    }

    [Theory]
    [InlineData(FishMovementAxis.XY)]
    [InlineData(FishMovementAxis.XZ)]
    public void Plane_restriction_resets_the_position_and_drops_that_steering_axis(FishMovementAxis axis)
    {
        var school = new School
        {
            Fish = new[] { Fish(new(1, 2, 3), new(0.3f, 0.4f, 0.5f), turn: 2) },
            Anchor = new(9, 9, 9),
            Axis = axis,
        };
        var fish = school.RunFast()[0];
        // The stored off-plane coordinate is exactly one step along the kept heading.
        float off = axis == FishMovementAxis.XY ? fish.position.Z : fish.position.Y;
        float heading = axis == FishMovementAxis.XY ? fish.velocity.Z : fish.velocity.Y;
        Assert.Equal(heading * (4 * Dt), off);
        // The steering has no off-plane part: only the old heading's share remains.
        float w = MathF.Exp(-(2 * Dt));
        var nv = ReferenceFlockPass.Norm(new Vector3(0.3f, 0.4f, 0.5f));
        Assert.Equal((axis == FishMovementAxis.XY ? nv.Z : nv.Y) * w, heading, 6);
    }

    [Fact]
    public void The_first_pass_looks_ahead_with_the_raw_spawn_heading()
    {
        // |V| = 300 at spawn: the look-ahead lands 300 × 3 × s × dt = 60 units ahead, inside the box, which
        // pushes along +x; a unit heading probes only 0.2 units ahead, misses it and turns toward the anchor.
        var box = new CollisionArea { position = new(40, -5, -5), size = new(30, 10, 10), type = 0 };
        var spawned = new School { Fish = new[] { Fish(Vector3.Zero, new(300, 0, 0), speed: 4, turn: 1e6f) }, Areas = new[] { box }, Anchor = new(0, 0, 100), LookAhead = 3 };
        var unit = new School { Fish = new[] { Fish(Vector3.Zero, new(1, 0, 0), speed: 4, turn: 1e6f) }, Areas = spawned.Areas, Anchor = spawned.Anchor, LookAhead = 3 };
        Assert.Equal(new Vector3(0, 0, 1), unit.RunFast()[0].velocity);
        var hitPass = spawned.RunPlain();
        AssertSameBits(hitPass, spawned.RunFast());
        Assert.Equal(ReferenceFlockPass.Norm(new Vector3(20, 0, 1)), hitPass[0].velocity);
    }

    [Fact]
    public void A_scratch_reused_after_another_school_gives_the_results_of_a_fresh_one()
    {
        // The position mirror is built only once a fish needs the screened scan; whatever an earlier pass
        // over a different school left in it must not reach this one.
        var other = RandomSchool(31, 400, 3f, FishMovementAxis.XYZ, false, false).Fish;
        var school = RandomSchool(32, 300, 25f, FishMovementAxis.XYZ, false, false);
        for (int i = 0; i < 40; i++) school.Fish[i].position = new Vector3(i * 0.01f, 0.5f, -i * 0.02f);
        school.Radius = 1f;
        var settings = new FlockPassSettings
        {
            axis = FishMovementAxis.XYZ, lookAheadSteps = 3, force = 20f, groupAnchor = school.Anchor,
            neighbourRadius = school.Radius, neighbourDistance = 4f, deltaTime = Dt,
        };

        var scratch = new FlockPassScratch();
        FlockPass.Run(other, other.Length, settings, ReadOnlySpan<CollisionArea>.Empty, 0, ReadOnlySpan<PredatorPoint>.Empty, scratch);
        var reused = (FishData[])school.Fish.Clone();
        var fresh = (FishData[])school.Fish.Clone();
        FlockPass.Run(reused, reused.Length, settings, ReadOnlySpan<CollisionArea>.Empty, 0, ReadOnlySpan<PredatorPoint>.Empty, scratch);
        FlockPass.Run(fresh, fresh.Length, settings, ReadOnlySpan<CollisionArea>.Empty, 0, ReadOnlySpan<PredatorPoint>.Empty, new FlockPassScratch());
        AssertSameBits(fresh, reused);
        AssertSameBits(school.RunPlain(), reused);
    }

    [Fact]
    public void A_pass_over_a_count_beyond_the_records_stops_quietly()
    {
        var school = RandomSchool(11, 6, 1f, FishMovementAxis.XYZ, false, false);
        school.Radius = 0.0001f;    // no neighbours: every fish scans to the end of the count
        school.Count = 9;
        var fast = school.RunFast();
        AssertSameBits(school.RunPlain(), fast);
        // Fish 0 already reaches the missing records during its scan: nothing is written.
        AssertSameBits(school.Fish, fast);

        // With enough neighbours among the readable ones the early fish complete before the stop.
        var tight = RandomSchool(12, 6, 0.1f, FishMovementAxis.XYZ, false, false);
        tight.Count = 9;
        var tightFast = tight.RunFast();
        AssertSameBits(tight.RunPlain(), tightFast);
        Assert.NotEqual(tight.Fish[0], tightFast[0]);
    }

    [Fact]
    public void Index_order_matters()
    {
        var school = RandomSchool(13, 12, 1.5f, FishMovementAxis.XYZ, false, false);
        var reversed = new School { Fish = school.Fish.Reverse().ToArray(), Anchor = school.Anchor, Radius = school.Radius };
        var forward = school.RunFast();
        var backward = reversed.RunFast().Reverse().ToArray();
        Assert.NotEqual(forward, backward);
    }
}
