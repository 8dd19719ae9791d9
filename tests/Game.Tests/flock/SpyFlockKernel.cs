/*
 * Takes the place of the flocking kernel in a compute program, so that tests can see what a
 * dispatch was given while the fish are still computed. Dispatch reads the bound values and
 * buffers from the context, adds them to Dispatches as a Record, and then passes the call on to
 * the real kernel.
 */
using System.Numerics;
using Engine.Compute;
using FishFlock;

namespace Game.Tests.flock;

/// <summary>The real flocking kernel, recording what each dispatch was given before running it.</summary>
internal sealed class SpyFlockKernel : CpuKernel
{
    private readonly FlockKernel _real = new();

    public readonly List<Record> Dispatches = new();

    public override string Name => FishFlockController.KernelName;

    public override (int X, int Y, int Z) ThreadGroupSize => _real.ThreadGroupSize;

    public override void Execute(CpuKernelContext context, (uint X, uint Y, uint Z) id) => _real.Execute(context, id);

    public override void Dispatch(CpuKernelContext context, int groupsX, int groupsY, int groupsZ)
    {
        // Recorded before the real kernel can change the buffers. Areas and predators are copied
        // out, so later buffer writes leave the record as it was. A buffer that isn't bound is
        // stored as null, which a test can tell from an empty one.
        Dispatches.Add(new Record(
            groupsX, groupsY, groupsZ,
            context.GetInt("fishesCount"), context.GetInt("movementMode"), context.GetFloat("deltaTime"),
            context.GetVector("target"), context.GetVector("cohesionScale"), context.GetFloat("neighbourDistance"),
            context.GetFloat("collisionForce"), context.GetInt("collisionCount"), context.GetInt("predatorsCount"),
            context.GetBuffer<FishData>("fishBuffer").Length,
            context.HasBuffer("collisionBuffer") ? context.GetBuffer<CollisionArea>("collisionBuffer").ToArray() : null,
            context.HasBuffer("predatorsBuffer") ? context.GetBuffer<PredatorData>("predatorsBuffer").ToArray() : null));
        _real.Dispatch(context, groupsX, groupsY, groupsZ);
    }

    /// <summary>A program holding this kernel, with the start-of-dispatch copy of the fish buffer.</summary>
    public CpuComputeProgram Program() => new(new CpuKernel[] { this }, new[] { new DispatchCopy("fishBuffer", FlockKernel.StartCopyName) });

    /// <summary>
    /// FishBufferLength is the length of the bound buffer, kept apart from FishesCount so that a
    /// test can compare the two.
    /// </summary>
    public sealed record Record(
        int GroupsX, int GroupsY, int GroupsZ,
        int FishesCount, int MovementMode, float DeltaTime, Vector4 Target, Vector4 CohesionScale, float NeighbourDistance,
        float CollisionForce, int CollisionCount, int PredatorsCount, int FishBufferLength,
        CollisionArea[]? Areas, PredatorData[]? Predators);
}
