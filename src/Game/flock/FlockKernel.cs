using System.Numerics;
using Engine.Compute;
using Engine.Threading;

namespace FishFlock;

/// <summary>
/// The kernel "CSMain" of the flocking program for the CPU compute back end: the same per-fish rules as the
/// GLSL kernel (assets/shaders/FishFlock.comp), thread for thread.
/// <para>
/// Every thread reads the school as it stood when the dispatch began: before each dispatch the device
/// copies "fishBuffer" into a buffer of its own (a span copy here, a buffer-to-buffer copy on GL) and binds
/// it as <see cref="StartCopyName"/>; thread i reads its own record and its neighbours from that copy and
/// writes only record i of "fishBuffer". Unlike the in-place pass of the main thread, no fish sees another
/// fish's result of the same step, so the order in which threads run cannot change the school. The copy is
/// device-internal and is no upload.
/// </para>
/// <para>
/// Choices the parameters leave open: the obstacle probe lies <see cref="LookAheadSteps"/> (3, the schools'
/// default) steps of the fish's own travel ahead; "cohesionScale" weights the pull toward neighbours and
/// the group anchor per axis by (1 + cohesionScale), so its default of zero gives the plain rules;
/// "neighbourDistance", the only radius passed, is both the neighbour radius and the separation falloff.
/// </para>
/// </summary>
public sealed class FlockKernel : CpuKernel
{
    /// <summary>Name under which the device binds the start-of-dispatch copy of "fishBuffer".</summary>
    public const string StartCopyName = "fishBufferAtDispatchStart";

    /// <summary>Look-ahead factor of obstacle probing inside the kernel.</summary>
    public const float LookAheadSteps = 3f;

    private const int MaxNeighbours = 4;

    public override string Name => FishFlockController.KernelName;

    public override (int X, int Y, int Z) ThreadGroupSize => (FishFlockController.GROUP_SIZE, 1, 1);

    public override void Execute(CpuKernelContext context, (uint X, uint Y, uint Z) id)
    {
        var input = KernelInput.Read(context);
        if (id.X < (uint)input.count) Step((int)id.X, in input, context);
    }

    public override void Dispatch(CpuKernelContext context, int groupsX, int groupsY, int groupsZ)
    {
        var input = KernelInput.Read(context);
        // Threads at or past "fishesCount" (the last group's spare ones) write nothing.
        int threads = groupsX * FishFlockController.GROUP_SIZE;
        int count = Math.Min(input.count, threads);
        if (count <= 0) return;
        // Every thread reads only the start-of-dispatch copy and writes only its own record, so thread
        // groups may run side by side, as on a GPU, with the same result as one after the other.
        int groups = (count + FishFlockController.GROUP_SIZE - 1) / FishFlockController.GROUP_SIZE;
        var body = context.KernelState as GroupBody;
        if (body is null)
        {
            body = new GroupBody(context);
            context.KernelState = body;
        }
        body.Input = input;
        body.Count = count;
        if (groups == 1 || context.Workers is not { } workers) for (int g = 0; g < groups; g++) body.Invoke(g);
        else workers.For(groups, body);
    }

    /// <summary>One thread group of a dispatch: the reusable loop body handed to the worker pool.</summary>
    private sealed class GroupBody : IParallelBody
    {
        private readonly CpuKernelContext _context;

        public GroupBody(CpuKernelContext context) => _context = context;

        public KernelInput Input;
        public int Count;

        public void Invoke(int group)
        {
            int end = Math.Min(Count, (group + 1) * FishFlockController.GROUP_SIZE);
            for (int i = group * FishFlockController.GROUP_SIZE; i < end; i++) Step(i, in Input, _context);
        }
    }

    private static void Step(int i, in KernelInput input, CpuKernelContext context)
    {
        var fish = context.GetBuffer<FishData>("fishBuffer");
        ReadOnlySpan<FishData> start = context.GetBuffer<FishData>(StartCopyName);
        int count = Math.Min(input.count, Math.Min(fish.Length, start.Length));
        if (i >= count) return;
        ReadOnlySpan<CollisionArea> areas = input.collisionCount > 0
            ? context.GetBuffer<CollisionArea>("collisionBuffer")
            : ReadOnlySpan<CollisionArea>.Empty;
        ReadOnlySpan<PredatorData> predators = input.predatorsCount > 0
            ? context.GetBuffer<PredatorData>("predatorsBuffer")
            : ReadOnlySpan<PredatorData>.Empty;

        fish[i] = Advance(i, start.Slice(0, count), in input,
            areas.Slice(0, Math.Min(input.collisionCount, areas.Length)),
            predators.Slice(0, Math.Min(input.predatorsCount, predators.Length)));
    }

    /// <summary>Fish <paramref name="i"/> of <paramref name="school"/> (the start-of-dispatch state) after one step.</summary>
    internal static FishData Advance(int i, ReadOnlySpan<FishData> school, in KernelInput input, ReadOnlySpan<CollisionArea> areas, ReadOnlySpan<PredatorData> predators)
    {
        var record = school[i];
        var p = record.position;
        var v = record.velocity;
        float s = record.speed;
        float dt = input.deltaTime;
        if (input.movementMode == (int)FishMovementAxis.XY) p.Z = 0f;
        else if (input.movementMode == (int)FishMovementAxis.XZ) p.Y = 0f;

        float radius = input.neighbourDistance;
        int n = 1;
        var sep = Vector3.Zero;
        var align = Vector3.Zero;
        var cohesion = input.target;
        // Fish clearly outside the radius are passed over on the squared distance alone; the bound lies a
        // little above the squared radius, so every fish the exact rule (√d² < radius) accepts gets through.
        float bound = radius > 0f ? MathF.Max(radius * radius * (1f + 1e-5f), 1e-30f) : -1f;
        float px = p.X, py = p.Y, pz = p.Z;
        for (int k = 0; k < school.Length; k++)
        {
            if (k == i) continue;
            ref readonly var other = ref school[k];
            float dx = px - other.position.X, dy = py - other.position.Y, dz = pz - other.position.Z;
            if (!((dx * dx + dy * dy) + dz * dz <= bound)) continue;
            var q = other.position;
            var d = p - q;
            float len = FlockPass.VecMag(d);
            if (!(len < radius)) continue;
            sep += FlockPass.Separation(d, len, radius);
            align += other.velocity;
            cohesion += q;
            n++;
            if (n > MaxNeighbours) break;
        }

        float inv = 1f / n;
        var steer = (sep + align * inv) + FlockPass.Normalize(cohesion * inv - p) * (Vector3.One + input.cohesionScale);
        if (!areas.IsEmpty) steer += FlockPass.Avoidance(p + v * LookAheadSteps * (s * dt), areas, input.collisionForce);
        if (input.movementMode == (int)FishMovementAxis.XY) steer.Z = 0f;
        else if (input.movementMode == (int)FishMovementAxis.XZ) steer.Y = 0f;

        var fleeing = Vector3.Zero;
        foreach (ref readonly var predator in predators)
        {
            if (FlockPass.VecMag(p - predator.position) < predator.radius) fleeing += FlockPass.Flee(p, v, s, predator.position);
        }
        steer += fleeing;

        float w = FlockPass.Clamp(MathF.Exp(-(record.rot_speed * dt)), 0f, 1f);
        var nt = FlockPass.Normalize(steer);
        var nv = FlockPass.Normalize(v);
        var heading = nt + (nv - nt) * w;
        record.position = p + heading * (s * dt);
        record.velocity = heading;
        return record;
    }

    /// <summary>The program values one dispatch reads, taken once per dispatch.</summary>
    internal readonly struct KernelInput
    {
        public readonly int movementMode;
        public readonly float deltaTime;
        public readonly Vector3 cohesionScale;
        public readonly Vector3 target;
        public readonly float neighbourDistance;
        public readonly int count;
        public readonly float collisionForce;
        public readonly int collisionCount;
        public readonly int predatorsCount;

        public KernelInput(int movementMode, float deltaTime, Vector3 cohesionScale, Vector3 target, float neighbourDistance, int count, float collisionForce, int collisionCount, int predatorsCount)
        {
            this.movementMode = movementMode;
            this.deltaTime = deltaTime;
            this.cohesionScale = cohesionScale;
            this.target = target;
            this.neighbourDistance = neighbourDistance;
            this.count = count;
            this.collisionForce = collisionForce;
            this.collisionCount = collisionCount;
            this.predatorsCount = predatorsCount;
        }

        public static KernelInput Read(CpuKernelContext c)
        {
            var cs = c.GetVector("cohesionScale");
            var t = c.GetVector("target");
            return new KernelInput(
                c.GetInt("movementMode"), c.GetFloat("deltaTime"), new Vector3(cs.X, cs.Y, cs.Z), new Vector3(t.X, t.Y, t.Z),
                c.GetFloat("neighbourDistance"), c.GetInt("fishesCount"), c.GetFloat("collisionForce"),
                c.GetInt("collisionCount"), c.GetInt("predatorsCount"));
        }
    }
}
