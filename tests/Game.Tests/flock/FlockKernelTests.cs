/*
 * Runs the C# kernel directly, without a school or a world, and holds its output against other
 * ways of computing the same step. School makes seeded random input; Dispatch uploads it, sets the
 * parameters, runs one step and returns the fish as a new array. Bits turns records into integers,
 * so that comparisons are exact to the bit. Dispatch does not write its results into the input
 * array, so a test can compare before with after or feed one result into the next step.
 */
using Engine.Mathematics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Compute;
using Engine.Threading;
using FishFlock;

namespace Game.Tests.flock;

/// <summary>The C# kernel "CSMain" against the plain rules, on the CPU compute device.</summary>
public class FlockKernelTests
{
    /// <summary>
    /// The rows vary the axis, the radius and the presence of obstacles. A radius of 0.00001 leaves
    /// hardly any neighbours except fish 4 and 5, which School puts at the same point.
    /// </summary>
    [Theory]
    [InlineData(FishMovementAxis.XYZ, 1.5f, false)]
    [InlineData(FishMovementAxis.XY, 3f, true)]
    [InlineData(FishMovementAxis.XZ, 0.00001f, true)]
    public void Every_fish_moves_as_the_plain_rules_move_a_fish_that_sees_the_whole_school_before_the_step(FishMovementAxis axis, float radius, bool obstacles)
    {
        var (fish, areas, predators, anchor) = School(seed: 7, count: 70, obstacles);
        const float dt = 1f / 60f;
        float force = 12f;

        var kernel = Dispatch(fish, areas, obstacles ? areas.Length : 0, predators, anchor, radius, force, axis, dt, Vector3.Zero);

        for (int i = 0; i < fish.Length; i++)
        {
            // Fish i first, the others in their order: the plain in-place pass then computes fish i from
            // the state before the step, as every kernel thread does.
            var order = new[] { fish[i] }.Concat(fish.Where((_, k) => k != i)).ToArray();
            // Float sums depend on the order of their terms, so the other fish must keep their
            // order for the results to match to the bit.
            ReferenceFlockPass.Run(order, order.Length, axis, (int)FlockKernel.LookAheadSteps, force, areas, obstacles ? areas.Length : 0,
                anchor, radius, radius, predators.Select(p => (p.position, p.radius)).ToArray(), dt);
            Assert.Equal(Bits(order[0]), Bits(kernel[i]));
        }
    }

    /// <summary>
    /// By the rule of fish / 256 + 1, 2000 fish make 8 groups for the pool to share out. Each step
    /// starts from the result of the one before, so a difference in any step would be carried on.
    /// The last assertion makes sure that the school moved at all.
    /// </summary>
    [Fact]
    public void Thread_groups_shared_out_to_a_worker_pool_move_the_school_as_one_thread_does_bit_for_bit()
    {
        var (fish, areas, predators, anchor) = School(seed: 11, count: 2000, obstacles: true);
        using var pool = new WorkerPool(3);
        var alone = fish;
        var shared = fish;
        for (int step = 0; step < 20; step++)
        {
            alone = Dispatch(alone, areas, areas.Length, predators, anchor, 1.5f, 12f, FishMovementAxis.XYZ, 1f / 60f, Vector3.Zero);
            shared = Dispatch(shared, areas, areas.Length, predators, anchor, 1.5f, 12f, FishMovementAxis.XYZ, 1f / 60f, Vector3.Zero, new CpuComputeDevice(pool));
        }

        Assert.Equal(Bits(alone), Bits(shared));
        Assert.NotEqual(Bits(fish), Bits(shared));
    }

    [Fact]
    public void Cohesion_scale_weights_the_pull_to_the_anchor_per_axis()
    {
        var (fish, areas, predators, _) = School(seed: 3, count: 1, obstacles: false);
        fish[0].position = Vector3.Zero;
        fish[0].velocity = Vector3.Zero;
        fish[0].rot_speed = 1000f;   // turn fully onto the steering within the step
        var anchor = new Vector3(3f, 0f, 4f);

        var plain = Dispatch(fish, areas, 0, Array.Empty<PredatorData>(), anchor, 1f, 10f, FishMovementAxis.XYZ, 0.1f, Vector3.Zero);
        // The weight per axis is 1 + scale, so a scale of 0 leaves the pull as it is. The anchor
        // (3, 0, 4) has length 5 and gives (0.6, 0, 0.8); a scale of 2 on X triples 0.6 to 1.8
        // before the result is normalised again.
        var scaled = Dispatch(fish, areas, 0, Array.Empty<PredatorData>(), anchor, 1f, 10f, FishMovementAxis.XYZ, 0.1f, new Vector3(2f, 0f, 0f));

        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), plain[0].velocity);
        // (0.6 × 3, 0, 0.8), normalised.
        var expected = Vector3.Normalize(new Vector3(1.8f, 0f, 0.8f));
        Assert.True(Vector3.Distance(expected, scaled[0].velocity) < 1e-6f, $"{scaled[0].velocity}");
    }

    [Fact]
    public void Threads_at_or_past_the_fish_count_write_nothing()
    {
        var device = new CpuComputeDevice();
        var program = device.CreateProgram(FlockShaders.FlockProgramSource());
        var buffer = device.CreateBuffer(300, 40);
        // Each fish starts at a whole X, so a fraction in X afterwards shows that it moved.
        // Records 200 to 299 exist but lie past the count of 200, so they must come back
        // unchanged.
        var fish = Enumerable.Range(0, 300).Select(i => new FishData { position = new Vector3(i, 0, 0), velocity = WorldAxis.Right, speed = 1f, rot_speed = 1f }).ToArray();
        buffer.SetData(fish);
        int k = program.FindKernel("CSMain");
        program.SetBuffer(k, "fishBuffer", buffer);
        program.SetBuffer(k, "collisionBuffer", device.CreateBuffer(1, 28));
        program.SetBuffer(k, "predatorsBuffer", device.CreateBuffer(1, 16));
        program.SetInt("fishesCount", 200);
        program.SetFloat("deltaTime", 0.5f);
        program.Dispatch(k, 2, 1, 1);

        var back = new FishData[300];
        buffer.GetData(back);
        Assert.All(back.Take(200), f => Assert.NotEqual(0f, f.position.X - MathF.Round(f.position.X)));
        Assert.Equal(Bits(fish.Skip(200).ToArray()), Bits(back.Skip(200).ToArray()));

        // Buffers and other values stay set on the program from the first dispatch; only the count
        // changes. With 0 fish the one group must leave the whole buffer as it was.
        program.SetInt("fishesCount", 0);
        buffer.GetData(back);
        var before = Bits(back);
        program.Dispatch(k, 1, 1, 1);
        buffer.GetData(back);
        Assert.Equal(before, Bits(back));
    }

    /// <summary>
    /// Makes a new program and buffers for each call, so nothing carries over between steps. The
    /// strides 40, 28 and 16 must match the sizes of the three structs. Empty lists still get a
    /// buffer of one record, and areaCount is passed separately so that areas can be uploaded and
    /// yet ignored.
    /// </summary>
    private static FishData[] Dispatch(FishData[] fish, CollisionArea[] areas, int areaCount, PredatorData[] predators, Vector3 anchor, float radius, float force, FishMovementAxis axis, float dt, Vector3 cohesionScale, CpuComputeDevice? device = null)
    {
        device ??= new CpuComputeDevice();
        var program = device.CreateProgram(FlockShaders.FlockProgramSource());
        int k = program.FindKernel(FishFlockController.KernelName);
        var fishBuffer = device.CreateBuffer(fish.Length, 40);
        fishBuffer.SetData(fish);
        var areaBuffer = device.CreateBuffer(Math.Max(areas.Length, 1), 28);
        areaBuffer.SetData(areas);
        var predatorBuffer = device.CreateBuffer(Math.Max(predators.Length, 1), 16);
        predatorBuffer.SetData(predators);
        program.SetInt("movementMode", (int)axis);
        program.SetFloat("deltaTime", dt);
        program.SetVector("cohesionScale", new Vector4(cohesionScale, 0f));
        program.SetVector("target", new Vector4(anchor, 0f));
        program.SetFloat("neighbourDistance", radius);
        program.SetInt("fishesCount", fish.Length);
        program.SetFloat("collisionForce", force);
        program.SetInt("collisionCount", areaCount);
        program.SetInt("predatorsCount", predators.Length);
        program.SetBuffer(k, "fishBuffer", fishBuffer);
        program.SetBuffer(k, "collisionBuffer", areaBuffer);
        program.SetBuffer(k, "predatorsBuffer", predatorBuffer);
        program.Dispatch(k, FishFlockController.DispatchGroups(fish.Length), 1, 1);
        var result = new FishData[fish.Length];
        fishBuffer.GetData(result);
        return result;
    }

    /// <summary>
    /// The same arguments give the same school, as long as the order of the random draws is kept.
    /// Obstacles draw numbers before the predators and the anchor do, so these differ between the
    /// two settings of obstacles even for one seed.
    /// </summary>
    private static (FishData[] Fish, CollisionArea[] Areas, PredatorData[] Predators, Vector3 Anchor) School(int seed, int count, bool obstacles)
    {
        var r = new Random(seed);
        float F(float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
        Vector3 V(float h) => new(F(-h, h), F(-h, h), F(-h, h));
        var fish = new FishData[count];
        for (int i = 0; i < count; i++)
        {
            // About one heading in three has components from 0 to 360, far from unit length; the
            // others stay within -1 to 1.
            var heading = r.Next(3) == 0 ? new Vector3(F(0, 360), F(0, 360), F(0, 360)) : V(1);
            fish[i] = new FishData { position = V(3f), velocity = heading, speed = F(2.58f, 6.58f), rot_speed = F(1.88f, 6.14f), speed_offset = F(0, 10), scale = F(0.2f, 0.4f) };
        }
        if (count > 8) fish[5].position = fish[4].position;   // coincident fish: 0 × ∞ in separation
        var areas = obstacles
            ? new[]
            {
                new CollisionArea { position = new Vector3(-1f, -1f, -1f), size = new Vector3(2f, 2f, 2f), type = CollisionArea.Box },
                new CollisionArea { position = V(2f), size = new Vector3(2.5f, 0f, 0f), type = CollisionArea.Sphere },
                new CollisionArea { position = V(2f), size = Vector3.One, type = 5 },
            }
            : Array.Empty<CollisionArea>();
        var predators = new[] { new PredatorData { position = V(2f), radius = 2.5f }, new PredatorData { position = V(2f), radius = 0.5f } };
        return (fish, areas, predators, V(1f));
    }

    private static int[] Bits(FishData f) => Bits(new[] { f });

    /// <summary>
    /// Views each 40-byte record as 10 integers. Unlike float equality, this tells 0 from -0 and
    /// one NaN pattern from another.
    /// </summary>
    private static int[] Bits(FishData[] f) => MemoryMarshal.Cast<FishData, int>(f).ToArray();
}
