/*
 * Feeds two compute devices identical input and reports the first disagreement. Compare wraps each
 * device in a School, steps both with the same anchor, radius and predator, and checks at three
 * points: fish by fish after the first step, by averages after the last, and fish by fish again
 * after one step from a shared grown state. The middle check is looser because tiny rounding
 * differences grow as fish react to one another over many steps.
 */
using System.Numerics;
using Engine.Compute;
using FishFlock;

namespace Engine.Desktop.Tests;

/// <summary>
/// Runs one school on two compute devices side by side: 2,000 fish spawned around a moving group anchor,
/// two boxes and a sphere, a circling predator, 200 steps of 1/60 s with the neighbour radius growing from
/// 0.00001 as a school's does. Returns null when the devices agree, else what differs.
/// </summary>
internal static class KernelAgreement
{
    private const int Fish = 2000;
    private const int Steps = 200;
    private const float Dt = 1f / 60f;
    private static readonly Vector3 Area = new(25f, 20f, 25f);

    public static string? Compare(IComputeDevice a, IComputeDevice b)
    {
        var start = Spawn();
        var areas = new[]
        {
            new CollisionArea { position = new Vector3(-4f, -2f, -1f), size = new Vector3(3f, 4f, 3f), type = CollisionArea.Box },
            new CollisionArea { position = new Vector3(2f, -3f, 3f), size = new Vector3(5f, 2f, 2f), type = CollisionArea.Box },
            new CollisionArea { position = new Vector3(1f, 2f, -3f), size = new Vector3(2.5f, 0f, 0f), type = CollisionArea.Sphere },
        };
        var one = new School(a, start, areas);
        var two = new School(b, start, areas);

        // The radius starts so small that fish have practically no neighbours in the first step.
        // The first update adds 4 * (1/60) / 10, about 0.0067, and lowers rate from 10 to 9.85, so
        // growth speeds up as the run goes on.
        float radius = 0.00001f, rate = 10f;
        var anchor = Vector3.Zero;
        var path = new[] { new Vector3(6f, 2f, -5f), new Vector3(-7f, -3f, 4f), new Vector3(3f, 5f, 8f) };
        int target = 0;
        for (int step = 1; step <= Steps; step++)
        {
            // The anchor covers about 1.3 % of the remaining distance per step, so it slows down
            // near a point and would not quite arrive; coming within 1 unit counts instead. The
            // first point is about 8.1 away and is passed after roughly 155 steps, so the run
            // includes a change of direction.
            if (Vector3.Distance(anchor, path[target]) < 1f) target = (target + 1) % path.Length;
            anchor += (path[target] - anchor) * Dt * 0.8f;
            float t = step * Dt;
            // The angle is the elapsed time in radians. It ends near 3.33, a little over half a
            // turn on a circle of radius 4.
            var predator = new PredatorData { position = new Vector3(MathF.Cos(t) * 4f, 0.5f, MathF.Sin(t) * 4f), radius = 4f };
            one.Step(anchor, radius, predator);
            two.Step(anchor, radius, predator);
            // The school's own smoothing of the neighbour radius toward 4 at 60 frames per second.
            radius += (4f - radius) * Math.Clamp(Dt / rate, 0f, 1f);
            rate += (1f - rate) * Math.Clamp(Dt, 0f, 1f);

            if (step == 1 && OneStepDiffers(one, two) is { } first) return "after one step " + first;
        }

        var end1 = one.Read();
        var end2 = two.Read();
        foreach (var (school, name) in new[] { (end1, a.Name), (end2, b.Name) })
        {
            for (int i = 0; i < Fish; i++)
            {
                var f = school[i];
                // The sum is NaN or infinite if any of the six components is, so one test covers
                // them. It has to come before the average checks: a comparison with NaN is false,
                // and a broken school would slip through them.
                if (!float.IsFinite(f.position.X + f.position.Y + f.position.Z + f.velocity.X + f.velocity.Y + f.velocity.Z)) return $"{name}: fish {i} is not finite";
            }
        }
        var c1 = Centroid(end1);
        var c2 = Centroid(end2);
        float extent = MathF.Max(Area.X, MathF.Max(Area.Y, Area.Z));
        // The largest side of Area is 25, so the centroids may lie up to 0.25 apart.
        if (Vector3.Distance(c1, c2) > 0.01f * extent) return $"centroids {c1} and {c2} lie more than 1 % of {extent} apart";
        float v1 = MeanSpeed(end1), v2 = MeanSpeed(end2);
        if (MathF.Abs(v1 - v2) > 0.01f * MathF.Max(v1, v2)) return $"mean |velocity| {v1} and {v2} differ by more than 1 %";
        // Two devices that both left the fish untouched would agree, so the centroid must also
        // have moved at least 0.5 from where it spawned.
        if (Vector3.Distance(c1, Centroid(start)) < 0.5f) return "the school did not move";

        // One more step from one and the same grown school, now that fish have neighbours: the step's
        // reads of the school as it stood at its start must match too.
        one.Write(end1);
        two.Write(end1);
        // Placed at the school's centre, the predator is among the fish, so its effect is part of
        // this last comparison.
        var last = new PredatorData { position = c1, radius = 4f };
        one.Step(anchor, radius, last);
        two.Step(anchor, radius, last);
        return OneStepDiffers(one, two) is { } grown ? "one step from the grown school: " + grown : null;
    }

    /// <summary>
    /// Compares the current records of both schools and describes the first fish that differs, or
    /// returns null. Position and velocity each have a tolerance of 0.0001 in distance.
    /// </summary>
    private static string? OneStepDiffers(School one, School two)
    {
        var x = one.Read();
        var y = two.Read();
        for (int i = 0; i < Fish; i++)
        {
            float dp = Vector3.Distance(x[i].position, y[i].position);
            float dv = Vector3.Distance(x[i].velocity, y[i].velocity);
            // Negating the two upper bounds makes NaN count as a difference; testing for greater
            // than the tolerance would let it pass.
            if (!(dp <= 1e-4f && dv <= 1e-4f)) return $"fish {i} differs: {x[i].position} / {x[i].velocity} against {y[i].position} / {y[i].velocity}";
        }
        return null;
    }

    private static FishData[] Spawn()
    {
        var r = new Random(42);
        float F(float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
        var fish = new FishData[Fish];
        for (int i = 0; i < Fish; i++)
        {
            Vector3 p;
            // Points are drawn in a cube and redrawn until one falls inside the unit sphere, which
            // spreads them evenly through the ball. Scaling by 2 then gives a spawn radius of 2.
            do p = new Vector3(F(-1, 1), F(-1, 1), F(-1, 1)); while (p.LengthSquared() > 1f);
            fish[i] = new FishData
            {
                position = p * 2f,
                // Raw Euler angles, as a spawned fish has them.
                velocity = new Vector3(F(0, 360), F(0, 360), F(0, 360)),
                speed = F(2.58f, 6.58f),
                rot_speed = F(1.88f, 6.14f),
                speed_offset = F(0, 10),
                scale = F(0.2f, 0.4f),
            };
        }
        return fish;
    }

    private static Vector3 Centroid(FishData[] fish)
    {
        var sum = Vector3.Zero;
        foreach (var f in fish) sum += f.position;
        return sum / fish.Length;
    }

    /// <summary>
    /// The mean length of the velocity vectors, not of the speed field. Summing in double keeps
    /// rounding small over 2,000 terms.
    /// </summary>
    private static float MeanSpeed(FishData[] fish)
    {
        double sum = 0;
        foreach (var f in fish) sum += f.velocity.Length();
        return (float)(sum / fish.Length);
    }

    /// <summary>
    /// One device's copy of the flock: its program, its buffers and the kernel to run. Records stay
    /// in the device buffer between steps, so a Step continues from the previous one unless Write
    /// replaces them.
    /// </summary>
    private sealed class School
    {
        private readonly ComputeProgram _program;
        private readonly GpuBuffer _fish;
        private readonly GpuBuffer _predators;
        private readonly int _kernel;
        private readonly int _areaCount;

        public School(IComputeDevice device, FishData[] start, CollisionArea[] areas)
        {
            _program = device.CreateProgram(FlockShaders.FlockProgramSource());
            _kernel = _program.FindKernel(FishFlockController.KernelName);
            // The second argument is the record size in bytes: 40 for ten 4-byte values here, 28
            // for seven in an area and 16 for four in a predator. It must change along with the
            // record's fields.
            _fish = device.CreateBuffer(start.Length, 40);
            _fish.SetData(start);
            var areaBuffer = device.CreateBuffer(areas.Length, 28);
            areaBuffer.SetData(areas);
            _areaCount = areas.Length;
            _predators = device.CreateBuffer(1, 16);
            // Buffers are bound once. Step and Write refill these same buffers, so no new binding
            // is needed before a dispatch.
            _program.SetBuffer(_kernel, "fishBuffer", _fish);
            _program.SetBuffer(_kernel, "collisionBuffer", areaBuffer);
            _program.SetBuffer(_kernel, "predatorsBuffer", _predators);
        }

        /// <summary>
        /// Uploads the predator and sets the kernel's inputs before dispatching, since the dispatch
        /// works with the values set by then. Both schools must be given the same arguments for
        /// their results to be comparable.
        /// </summary>
        public void Step(Vector3 anchor, float radius, PredatorData predator)
        {
            _predators.SetData(new[] { predator });
            _program.SetInt("movementMode", 0);
            _program.SetFloat("deltaTime", Dt);
            _program.SetVector("cohesionScale", Vector4.Zero);
            _program.SetVector("target", new Vector4(anchor, 0f));
            _program.SetFloat("neighbourDistance", radius);
            _program.SetInt("fishesCount", Fish);
            _program.SetFloat("collisionForce", 20f);
            _program.SetInt("collisionCount", _areaCount);
            _program.SetInt("predatorsCount", 1);
            _program.Dispatch(_kernel, FishFlockController.DispatchGroups(Fish), 1, 1);
        }

        public void Write(FishData[] fish) => _fish.SetData(fish);

        /// <summary>
        /// Returns a new array on each call, so end1 still holds the state after 200 steps when it
        /// is written back to both schools.
        /// </summary>
        public FishData[] Read()
        {
            var fish = new FishData[Fish];
            _fish.GetData(fish);
            return fish;
        }
    }
}
