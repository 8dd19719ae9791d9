/*
 * Checks schools whose fish a compute kernel moves, through a spy that records the values and
 * buffers of each dispatch. GpuSchool builds a school over a spy program, the test steps the
 * world, and the assertions read the recorded dispatches, the indirect draw queue, the transfer
 * counters or the fish buffer. Frame counts matter: a changed fish count costs a rebuild frame in
 * which the school is neither moved nor drawn, and tearing down a kernel build adds a dispatch
 * with a fish count of 0. The last test covers the fallbacks when something the modes need is
 * lacking.
 */
using System.Numerics;
using Engine.Compute;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using FishFlock;
using TestSupport;

namespace Game.Tests.flock;

/// <summary>Schools computed by the kernel and drawn instanced, headless on the CPU compute device.</summary>
public class FlockGpuTests
{
    private static readonly Mesh FishMesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("Fish");

    /// <summary>
    /// Starts from the fixture's ten fish and switches them to the kernel and, unless told
    /// otherwise, to instanced drawing. configure runs last, so it can override what is set here.
    /// With program left null the spy is asked for one; schools meant to share a program must be
    /// passed the same object.
    /// </summary>
    private static FishFlockController GpuSchool(TestWorld tw, SpyFlockKernel spy, Action<FishFlockController>? configure = null,
        FlockRenderingMode rendering = FlockRenderingMode.INSTANCING, ComputeProgram? program = null, string name = "Flock")
    {
        program ??= spy.Program();
        return FlockFixture.Create(tw, f =>
        {
            f.computationMode = FlockComputationMode.GPU;
            f.renderingMode = rendering;
            f.computeShader = program;
            f.gfxProfile = new FlockGfxProfile { fishTemplate = tw.World.CreateTemplate("Fish"), mesh = FishMesh, material = new Material(Color.Red) };
            configure?.Invoke(f);
        }, name: name);
    }

    /// <summary>
    /// The rows fit fish / 256 + 1 in whole numbers: 255 gives 0 + 1 = 1, while 256 gives 1 + 1 =
    /// 2. Plain rounding up would give 1 for 256 and fail that row.
    /// </summary>
    [Theory]
    [InlineData(255, 1)]
    [InlineData(256, 2)]
    [InlineData(257, 2)]
    [InlineData(1, 1)]
    public void A_dispatch_has_one_group_more_than_whole_groups_need_and_spare_threads_write_nothing(int fish, int groups)
    {
        using var tw = new TestWorld();
        var spy = new SpyFlockKernel();
        var school = GpuSchool(tw, spy, f => f.fishesCount = fish);
        tw.Step();

        // Single also shows that set-up does not dispatch: the one step made the one call.
        var d = Assert.Single(spy.Dispatches);
        Assert.Equal((groups, 1, 1), (d.GroupsX, d.GroupsY, d.GroupsZ));
        Assert.Equal(fish, d.FishesCount);
        // The buffer is as long as the school and is not rounded up to whole groups, so spare
        // threads have no record of their own.
        Assert.Equal(fish, d.FishBufferLength);
        FlockFixture.AssertFinite(Read(school));
    }

    /// <summary>
    /// The count, not the buffer length, tells the kernel that there is nothing to avoid. Each
    /// buffer still holds one zeroed record, which must not be taken for an obstacle or predator at
    /// the origin.
    /// </summary>
    [Fact]
    public void Without_predators_or_colliders_the_kernel_gets_count_0_and_one_zero_record_each()
    {
        using var tw = new TestWorld();
        var spy = new SpyFlockKernel();
        GpuSchool(tw, spy);
        tw.Step(3);

        foreach (var d in spy.Dispatches)
        {
            Assert.Equal(0, d.PredatorsCount);
            Assert.Equal(new[] { default(PredatorData) }, d.Predators);
            Assert.Equal(0, d.CollisionCount);
            Assert.Equal(new[] { default(CollisionArea) }, d.Areas);
        }
    }

    [Fact]
    public void Every_parameter_reaches_the_kernel_from_the_school()
    {
        using var tw = new TestWorld();
        var rock = tw.Create<BoxCollider>("Rock");
        rock.Size = new Vector3(2f, 2f, 2f);
        rock.Transform.Position = new Vector3(3f, 0f, 0f);
        var predator = tw.Create<FlockPredator>("Shark");
        predator.Transform.Position = new Vector3(0f, 1f, 2f);
        predator.fleeRadius = 6f;
        var spy = new SpyFlockKernel();
        var school = GpuSchool(tw, spy, f =>
        {
            f.FishMovementAxis = FishMovementAxis.XZ;
            f.cohesionScale = new Vector3(0.5f, 0f, 0.25f);
            f.force = 7f;
            f.colliders = new Collider[] { rock };
        });
        // Two steps are needed: the first leaves a smoothed radius, which is read here, and the
        // second dispatches with it. Read after the second step, it would be the radius for a
        // third dispatch.
        tw.Step();
        float radius = school._neighbourDistance;   // smoothed after the kernel step
        tw.Step();

        var d = spy.Dispatches[^1];
        // The axis travels as its enum number: XZ is 2 here, and the test with two schools expects
        // 1 for XY and 0 for the school that sets none.
        Assert.Equal(2, d.MovementMode);
        Assert.Equal(1f / 60f, d.DeltaTime);
        Assert.Equal(new Vector4(school.groupAnchor, 0f), d.Target);
        Assert.Equal(new Vector4(0.5f, 0f, 0.25f, 0f), d.CohesionScale);
        Assert.Equal(radius, d.NeighbourDistance);
        Assert.NotEqual(school.neighbourDistance, d.NeighbourDistance);   // the smoothed radius, not the configured one
        Assert.Equal(7f, d.CollisionForce);
        Assert.Equal(1, d.CollisionCount);
        // A box area is placed by its lowest corner: centre (3, 0, 0) minus half the size (2, 2,
        // 2) is (2, -1, -1).
        Assert.Equal(new Vector3(2f, -1f, -1f), d.Areas![0].position);
        Assert.Equal(1, d.PredatorsCount);
        Assert.Equal(new PredatorData { position = new Vector3(0f, 1f, 2f), radius = 6f }, d.Predators![0]);
    }

    /// <summary>
    /// Parameters are set on the program, so what one school sets is still there when the other
    /// dispatches. The two differ in count, axis, force and cohesion scale, so a value left over
    /// from the other school shows up as a mismatch.
    /// </summary>
    [Fact]
    public void Two_schools_sharing_one_program_each_set_all_their_values_right_before_their_own_dispatch()
    {
        using var tw = new TestWorld();
        var spy = new SpyFlockKernel();
        var program = spy.Program();
        var a = GpuSchool(tw, spy, f => { f.fishesCount = 300; f.FishMovementAxis = FishMovementAxis.XY; f.force = 3f; f.cohesionScale = Vector3.One; }, program: program, name: "A");
        var b = GpuSchool(tw, spy, f => { f.fishesCount = 20; f.force = 9f; }, program: program, name: "B");
        b.Transform.Position = new Vector3(40f, 0f, 0f);
        tw.Step(4);

        // Four frames of two schools make 8 dispatches, and the fish count, 300 or 20, tells whose
        // each one is.
        Assert.Equal(8, spy.Dispatches.Count);
        foreach (var d in spy.Dispatches)
        {
            bool isA = d.FishesCount == 300;
            Assert.Equal(isA ? 300 : 20, d.FishBufferLength);
            Assert.Equal(isA ? 1 : 0, d.MovementMode);
            Assert.Equal(isA ? 3f : 9f, d.CollisionForce);
            Assert.Equal(isA ? new Vector4(1f, 1f, 1f, 0f) : Vector4.Zero, d.CohesionScale);
        }
        // The order of the schools within a frame is left open: B's newest dispatch is either the
        // last one or the one before it.
        Assert.Equal(new Vector4(b.groupAnchor, 0f), spy.Dispatches[^1].FishesCount == 20 ? spy.Dispatches[^1].Target : spy.Dispatches[^2].Target);
        FlockFixture.AssertFinite(Read(a));
        FlockFixture.AssertFinite(Read(b));
    }

    /// <summary>
    /// A is rebuilt and then destroyed while B keeps running on the same program. B goes last, so
    /// its teardown is the final dispatch recorded.
    /// </summary>
    [Fact]
    public void Rebuilds_and_teardown_never_dispatch_with_a_released_buffer_and_restore_obstacles_and_predators()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        var rock = tw.Create<SphereCollider>("Rock");
        rock.Radius = 1.5f;
        var predator = tw.Create<FlockPredator>("Shark");
        predator.Transform.Position = new Vector3(1f, 2f, 3f);
        var spy = new SpyFlockKernel();
        var program = spy.Program();
        // Without runtime refreshes nothing but the build itself can restore the obstacle buffer.
        var a = GpuSchool(tw, spy, f => { f.colliders = new Collider[] { rock }; f.updateAtRuntime = false; }, program: program, name: "A");
        var b = GpuSchool(tw, spy, program: program, name: "B");
        tw.Step(2);

        a.fishesCount = 40;
        tw.Step();   // the rebuild frame: no dispatch of A
        // Forgets the old build and the rebuild frame, so the three dispatches found below belong
        // to A's new build. B keeps the default ten fish, which is why a count of 40 picks out A.
        spy.Dispatches.Clear();
        tw.Step(3);
        var ofA = spy.Dispatches.Where(d => d.FishesCount == 40).ToList();
        Assert.Equal(3, ofA.Count);
        Assert.All(ofA, d =>
        {
            Assert.Equal(1, d.CollisionCount);
            Assert.Equal(CollisionArea.Sphere, d.Areas![0].type);
            Assert.Equal(1, d.PredatorsCount);
            Assert.Equal(new Vector3(1f, 2f, 3f), d.Predators![0].position);
        });
        Assert.False(a.collisionBuffer!.IsReleased);
        Assert.False(a.predatorsBuffer!.IsReleased);

        // A's buffers are released when it goes; B's teardown dispatch on the shared program must not meet them.
        var aBuffers = new[] { a.fishBuffer!, a.collisionBuffer!, a.predatorsBuffer!, a.drawArgsBuffer! };
        tw.World.Destroy(a.SceneObject);
        tw.Step();
        Assert.All(aBuffers, buffer => Assert.True(buffer.IsReleased));
        Assert.Null(a.fishBuffer);
        Assert.Null(a.collisionBuffer);
        tw.World.Destroy(b.SceneObject);
        tw.Step();
        var last = spy.Dispatches[^1];
        // A teardown dispatches with no fish, and 0 / 256 + 1 still makes one group.
        Assert.Equal((0, 1), (last.FishesCount, last.GroupsX));
        Assert.Empty(tw.Errors);
    }

    /// <summary>
    /// Takes the count from 0 to 3 and back to 0. A school without a fish buffer sits idle, yet it
    /// must still notice a new count and rebuild.
    /// </summary>
    [Fact]
    public void A_school_of_no_fish_makes_no_fish_buffer_never_dispatches_and_draws_nothing()
    {
        using var tw = new TestWorld();
        var spy = new SpyFlockKernel();
        var school = GpuSchool(tw, spy, f => f.fishesCount = 0);
        tw.Step(5);
        Assert.Null(school.fishBuffer);
        Assert.Empty(spy.Dispatches);
        Assert.Empty(IndirectDrawQueue.Of(tw.World).Draws);

        school.fishesCount = 3;
        tw.Step(3);   // rebuild, then two frames of three fish
        Assert.Equal(2, spy.Dispatches.Count);
        Assert.Single(IndirectDrawQueue.Of(tw.World).Draws);

        school.fishesCount = 0;
        tw.StepSeconds(1.0);   // the rebuild waits out the 0.6 s throttle
        // The teardown of the three-fish build dispatched with "fishesCount" 0; the empty school is idle.
        Assert.Equal(0, spy.Dispatches[^1].FishesCount);
        // Taken after the teardown dispatch, so the ten steps that follow must add none.
        int count = spy.Dispatches.Count;
        tw.Step(10);
        Assert.Equal(count, spy.Dispatches.Count);
        Assert.Null(school.fishBuffer);
        Assert.Empty(IndirectDrawQueue.Of(tw.World).Draws);
        Assert.Empty(tw.Errors);
    }

    [Fact]
    public void The_instanced_draw_counts_the_fish_of_the_last_build_and_is_submitted_every_frame()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        var spy = new SpyFlockKernel();
        var school = GpuSchool(tw, spy, f => f.fishesCount = 12);
        tw.Step(2);

        var draw = Assert.Single(IndirectDrawQueue.Of(tw.World).Draws);
        // The five words are the index count of submesh 0, the number of instances and three
        // zeros. Only the second depends on the size of the school.
        Assert.Equal(new uint[] { (uint)FishMesh.GetIndexCount(0), 12u, 0u, 0u, 0u }, Args(draw.Arguments));
        Assert.Same(school._fishInstancedMaterial, draw.Material);
        // The school draws with a material of its own and binds fishBuffer there, not on the
        // profile's material.
        Assert.NotSame(school.gfxProfile!.material, draw.Material);
        Assert.Same(school.fishBuffer, draw.Material.GetBuffer("fishBuffer"));
        Assert.NotNull(draw.Material.InstancedVertexShader);
        Assert.Equal((ShadowCastingMode.On, true, 0), (draw.ShadowCasting, draw.ReceiveShadows, draw.SubMesh));
        // The bounds are a cube 1000 units wide about the school's position, whatever the fish are
        // doing inside it.
        Assert.Equal(AxisBox.FromCenterSize(school.Transform.Position, new Vector3(1000f)), draw.Bounds);
        Assert.True(draw.Properties!.TryGetFloat("_UniqueID", out float id) && id is >= 0f and <= 1f);

        school.fishesCount = 30;
        // Kept from before the rebuild, to see that the old argument buffer is released once a new
        // one takes over.
        var before = draw.Arguments;
        Assert.Equal(12u, Args(before)[1]);   // changing the wanted count alone changes nothing
        tw.Step();   // rebuild frame: nothing is drawn
        Assert.Empty(IndirectDrawQueue.Of(tw.World).Draws);
        tw.Step();
        draw = Assert.Single(IndirectDrawQueue.Of(tw.World).Draws);
        Assert.True(before.IsReleased);
        Assert.Equal(30u, Args(draw.Arguments)[1]);
        tw.Step(5);
        Assert.Equal(30u, Args(Assert.Single(IndirectDrawQueue.Of(tw.World).Draws).Arguments)[1]);
    }

    [Fact]
    public void Kernel_computation_with_instancing_moves_no_fish_data_after_set_up()
    {
        using var tw = new TestWorld();
        tw.Create<FlockPredator>("Shark").Transform.Position = new Vector3(2f, 0f, 0f);
        tw.Create<FlockPredator>("Orca").Transform.Position = new Vector3(-2f, 0f, 0f);
        var spy = new SpyFlockKernel();
        // Obstacle refreshes upload areas (no fish data); without them only the predators remain.
        var school = GpuSchool(tw, spy, f => { f.fishesCount = 500; f.updateAtRuntime = false; });
        var device = ComputeDevices.Of(tw.World);
        var fish = school.fishBuffer!;
        // Baselines are read after set-up, which has already uploaded the fish once, so the
        // differences below cover the stepped frames alone.
        long uploads = device.Transfers.Uploads, bytes = device.Transfers.BytesUploaded;
        Assert.Equal(1, fish.UploadCount);

        tw.StepSeconds(2.0);

        Assert.Equal(1, fish.UploadCount);
        Assert.Equal(0, fish.ReadBackCount);
        Assert.Equal(0, device.Transfers.ReadBacks);
        // The only uploads after set-up: both predators' records, once per refresh period of a little over
        // 0.1 s (the period ends when more than 0.1 s have passed: every 7th frame at 60 fps).
        long after = device.Transfers.Uploads - uploads;
        // Two seconds are 120 frames, and a refresh every 7th frame gives about 17 uploads (120 /
        // 7), inside the allowed range.
        Assert.InRange(after, 16, 20);
        // Each upload carries both predators at 16 bytes apiece, so 17 uploads make 17 × 2 × 16 =
        // 544 bytes. Sending the records one by one would double the uploads but not the bytes,
        // and fail here.
        Assert.Equal(after * 2 * 16, device.Transfers.BytesUploaded - bytes);
        Assert.Equal(120, spy.Dispatches.Count);
    }

    [Fact]
    public void Scene_object_rendering_with_the_kernel_reads_the_results_back_and_places_the_fish()
    {
        using var tw = new TestWorld();
        var spy = new SpyFlockKernel();
        var school = GpuSchool(tw, spy, rendering: FlockRenderingMode.SCENEOBJECT);
        // ToArray copies the positions now, since fishesData takes on the kernel's results as the
        // school steps.
        var start = school.fishesData!.Select(f => f.position).ToArray();
        tw.Step(10);

        var records = Read(school);
        Assert.NotEqual(start, records.Select(f => f.position));
        for (int i = 0; i < records.Length; i++)
        {
            // Exact equality holds because the buffer, fishesData and the transforms must carry
            // the same value of the same frame, copied on and not computed again.
            Assert.Equal(records[i].position, school.fishesData![i].position);
            Assert.Equal(records[i].position, school.fishesTransforms![i]!.Position);
        }
        Assert.Empty(IndirectDrawQueue.Of(tw.World).Draws);
    }

    [Fact]
    public void Changing_modes_tears_down_the_old_build_and_sets_up_the_new_one_completely()
    {
        using var tw = new TestWorld();
        tw.Create<FlockPredator>("Shark");
        var spy = new SpyFlockKernel();
        var school = GpuSchool(tw, spy, f => f.fishesCount = 16);
        tw.Step(2);
        var gpuBuffers = new[] { school.fishBuffer!, school.collisionBuffer!, school.predatorsBuffer!, school.drawArgsBuffer! };

        // ChangeModes finishes its work before it returns: the old buffers are gone and the new
        // fish objects exist without a step in between.
        school.ChangeModes(FlockComputationMode.CPU_AND_ONE_THREAD, FlockRenderingMode.SCENEOBJECT);
        Assert.All(gpuBuffers, b => Assert.True(b.IsReleased));
        Assert.Null(school.fishBuffer);
        Assert.Null(school.drawArgsBuffer);
        Assert.Equal(16, school.fishesTransforms!.Length);
        Assert.NotNull(school.threadProcess);
        // Counted after ChangeModes, because tearing down a kernel build can itself add a dispatch
        // with no fish.
        int dispatches = spy.Dispatches.Count;
        tw.Step(3);
        Assert.Equal(dispatches, spy.Dispatches.Count);
        Assert.Empty(IndirectDrawQueue.Of(tw.World).Draws);

        // Gathered before the switch back, which must leave these objects inactive.
        var objects = school.fishesTransforms.Select(t => t!.SceneObject).ToArray();
        school.ChangeModes(FlockComputationMode.GPU, FlockRenderingMode.INSTANCING);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        // Having no worker and having a stopped one are both accepted; a running one would go on
        // computing for a build that is gone.
        Assert.True(school.threadProcess is null || !school.threadProcess.running);
        Assert.NotNull(school.props);
        Assert.False(school.predatorsBuffer!.IsReleased);
        Assert.Equal(1, school.predatorsCount);
        tw.Step();
        Assert.Single(IndirectDrawQueue.Of(tw.World).Draws);
        Assert.Equal(16, spy.Dispatches[^1].FishesCount);
        Assert.Empty(tw.Errors);
    }

    /// <summary>
    /// Each row gives what is missing, a part of the warning and the modes the school ends up in. A
    /// renderer that cannot draw instanced costs only the instancing, so the kernel still computes.
    /// A lacking program, kernel or device costs only the kernel, so the fish are computed on the
    /// CPU and still drawn instanced.
    /// </summary>
    [Theory]
    [InlineData("renderer", "cannot draw instanced fish", FlockRenderingMode.SCENEOBJECT, FlockComputationMode.GPU)]
    [InlineData("program", "no compute program is set", FlockRenderingMode.INSTANCING, FlockComputationMode.CPU)]
    [InlineData("kernel", "has no kernel 'CSMain'", FlockRenderingMode.INSTANCING, FlockComputationMode.CPU)]
    [InlineData("device", "runs no kernels", FlockRenderingMode.INSTANCING, FlockComputationMode.CPU)]
    public void A_mode_the_world_cannot_do_falls_back_and_says_so_once(string missing, string message, FlockRenderingMode rendering, FlockComputationMode computation)
    {
        using var tw = new TestWorld();
        // The world must lack these before the school is created, because set-up runs inside
        // Create.
        if (missing == "renderer") IndirectDrawQueue.Of(tw.World).Supported = false;
        if (missing == "device") tw.World.SetService<IComputeDevice>(new KernelLessDevice());
        var spy = new SpyFlockKernel();
        ComputeProgram? program = missing switch
        {
            "program" => null,
            "kernel" => new CpuComputeProgram(new OtherKernel()),
            _ => spy.Program(),
        };
        // Built through the fixture directly, because GpuSchool would replace a null program with
        // one from the spy and undo the "program" case.
        var school = FlockFixture.Create(tw, f =>
        {
            f.computationMode = FlockComputationMode.GPU;
            f.renderingMode = FlockRenderingMode.INSTANCING;
            f.computeShader = program;
            f.gfxProfile = new FlockGfxProfile { fishTemplate = tw.World.CreateTemplate("Fish"), mesh = FishMesh, material = new Material(Color.Red) };
        });
        tw.Step(3);
        // Asks again for the modes that cannot be had: the school must fall back a second time
        // without a second warning.
        school.ChangeModes(FlockComputationMode.GPU, FlockRenderingMode.INSTANCING);
        tw.Step(3);

        Assert.Equal((rendering, computation), (school.renderingMode, school.computationMode));
        var warning = Assert.Single(tw.Log.Recent(LogLevel.Warning));
        Assert.Contains(message, warning.Message);
        FlockFixture.AssertFinite(school.fishesData!);
        Assert.NotEqual(school.fishesData!.Select(f => f.position), Enumerable.Repeat(Vector3.Zero, 10));
        Assert.Empty(tw.Errors);
    }

    /// <summary>
    /// Copies the fish records out of the school's buffer. The school must have fish, since
    /// fishBuffer is null for an empty one.
    /// </summary>
    private static FishData[] Read(FishFlockController school)
    {
        var records = new FishData[school.fishBuffer!.Count];
        school.fishBuffer.GetData(records);
        return records;
    }

    /// <summary>
    /// Reads the five words of a draw argument buffer; call it before a rebuild releases that
    /// buffer.
    /// </summary>
    private static uint[] Args(GpuBuffer buffer)
    {
        var args = new uint[5];
        buffer.GetData(args.AsSpan());
        return args;
    }

    /// <summary>
    /// Gives a program whose kernel is not called "CSMain", so the school's lookup by name fails.
    /// Execute is empty because only the name matters.
    /// </summary>
    private sealed class OtherKernel : CpuKernel
    {
        public override string Name => "Other";

        public override (int X, int Y, int Z) ThreadGroupSize => (1, 1, 1);

        public override void Execute(CpuKernelContext context, (uint X, uint Y, uint Z) id)
        {
        }
    }

    /// <summary>
    /// Reports no kernel support but passes buffers and counters on to a CPU device, since the
    /// school still draws instanced after falling back. The program in that case comes from the
    /// spy, which leaves SupportsKernels as the reason for the fallback and lets CreateProgram
    /// throw.
    /// </summary>
    private sealed class KernelLessDevice : IComputeDevice
    {
        private readonly CpuComputeDevice _inner = new();

        public string Name => "no kernels";

        public bool SupportsKernels => false;

        public TransferCounter Transfers => _inner.Transfers;

        public KernelTimings Timings => _inner.Timings;

        public KernelTimings CallTimings => _inner.CallTimings;

        public GpuBuffer CreateBuffer(int count, int stride, GpuBufferKind kind = GpuBufferKind.Structured) => _inner.CreateBuffer(count, stride, kind);

        public ComputeProgram CreateProgram(ComputeProgramSource source) => throw new NotSupportedException();
    }
}
