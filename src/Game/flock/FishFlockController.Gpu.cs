using System.Numerics;
using Engine.Compute;
using Engine.Core;
using Engine.Rendering;

namespace FishFlock;

public sealed partial class FishFlockController
{
    /// <summary>The compute device this school's buffers live on (the world's when it was set up); null before set-up.</summary>
    public IComputeDevice? ComputeDevice => _device;

    private bool _renderingFallbackLogged;
    private bool _computationFallbackLogged;

    /// <summary>
    /// The kernel step of <see cref="FlockComputationMode.GPU"/>: the movement restriction, the predator
    /// records every 0.1 s, every other parameter, the buffers, then one dispatch of
    /// (<see cref="currentFishesCount"/> / 256 + 1) groups. All parameters are set right before the dispatch,
    /// so schools sharing one program never see each other's values. A school without fish (and so without
    /// a fish buffer) does not dispatch.
    /// </summary>
    public void KernelStep()
    {
        var program = computeShader;
        if (program is null || fishBuffer is not { IsReleased: false } fish) return;

        program.SetInt("movementMode", MovementModeValue(FishMovementAxis));

        if (refreshPredatorsCounter.Ended())
        {
            if (predators is { Length: > 0 } list && predatorsData is { } records && predatorsBuffer is { IsReleased: false } buffer)
            {
                for (int i = 0; i < records.Length && i < list.Length; i++)
                {
                    var p = list[i];
                    // A predator destroyed since set-up keeps its slot with a radius no fish is inside.
                    records[i] = p.IsAlive() && p.SceneObject.IsAlive()
                        ? new PredatorData { position = p.Transform.Position, radius = p.fleeRadius }
                        : default;
                }
                buffer.SetData(records);
                predatorsCount = records.Length;
            }
            refreshPredatorsCounter.Reset();
        }

        program.SetFloat("deltaTime", frameDeltaTime);
        program.SetVector("cohesionScale", new Vector4(cohesionScale, 0f));
        program.SetVector("target", new Vector4(groupAnchor, 0f));
        program.SetFloat("neighbourDistance", _neighbourDistance);
        program.SetInt("fishesCount", currentFishesCount);
        program.SetFloat("collisionForce", force);
        program.SetInt("collisionCount", collisionDataLength);
        program.SetInt("predatorsCount", predatorsCount);

        // The kernel never runs with a released or missing buffer: whatever a refresh or a rebuild left
        // behind is made again here.
        RestoreKernelBuffers();
        program.SetBuffer(kernelHandle, "fishBuffer", fish);
        program.SetBuffer(kernelHandle, "collisionBuffer", collisionBuffer!);
        if (predatorsBuffer is not null) program.SetBuffer(kernelHandle, "predatorsBuffer", predatorsBuffer);

        program.Dispatch(kernelHandle, DispatchGroups(currentFishesCount), 1, 1);
    }

    /// <summary>Thread groups of a dispatch for <paramref name="fishCount"/> fish: one more than whole groups need.</summary>
    public static int DispatchGroups(int fishCount) => Math.Max(fishCount, 0) / GROUP_SIZE + 1;

    /// <summary>
    /// The instanced draw that ends every frame step: keeps the culling box on the controller and, in
    /// <see cref="FlockRenderingMode.INSTANCING"/>, submits one indirect instanced draw of the profile's
    /// mesh with this school's material copy. A school without fish draws nothing.
    /// </summary>
    public void Rendering()
    {
        if (renderingMode != FlockRenderingMode.INSTANCING) return;
        instancingBounds = AxisBox.FromCenterSize(Transform.Position, new Vector3(InstancingBoundsSize));
        if (fishBuffer is not { IsReleased: false } || drawArgsBuffer is not { IsReleased: false } args) return;
        if (gfxProfile?.mesh is not { } mesh || _fishInstancedMaterial is not { } material) return;
        IndirectDrawQueue.Of(World).Submit(new IndirectDraw(
            mesh, 0, material, instancingBounds, args, 0, props,
            gfxProfile.shadowCasting, gfxProfile.receiveShadows));
    }

    /// <summary>
    /// Rebuilds the school for other computation and rendering modes: <see cref="ClearAll"/> under the old
    /// modes (stopping the worker, removing fish objects, releasing every buffer), then the new modes (falling
    /// back as at set-up), the build and the set-up steps the new modes need: the property set and material
    /// copy for instancing, the obstacle and predator buffers for the kernel. Every fish spawns anew.
    /// </summary>
    public void ChangeModes(FlockComputationMode computation, FlockRenderingMode rendering)
    {
        ClearAll();
        computationMode = computation;
        renderingMode = rendering;
        FallBackToSupportedModes();
        InitializeFishes();
        if (renderingMode == FlockRenderingMode.INSTANCING) CreateDrawProperties();
        CreateFishData();
    }

    /// <summary>The "movementMode" value of <paramref name="axis"/>: 0, 1 or 2, anything unknown as 0.</summary>
    private static int MovementModeValue(FishMovementAxis axis) => axis switch
    {
        FishMovementAxis.XY => 1,
        FishMovementAxis.XZ => 2,
        _ => 0,
    };

    /// <summary>Creates the per-draw property set and this school's material copy, where not yet made.</summary>
    private void CreateDrawProperties()
    {
        if (props is null)
        {
            props = new DrawPropertySet();
            props.SetFloat("_UniqueID", World.Random.Value);
        }
        if (_fishInstancedMaterial is null && gfxProfile?.material is { } source) _fishInstancedMaterial = new Material(source);
        // The profile's material need not know how instances are placed: the school's own shader does.
        if (_fishInstancedMaterial is { InstancedVertexShader: null } copy) copy.InstancedVertexShader = FlockShaders.Load(FlockShaders.InstancedVertexFile);
    }

    /// <summary>Makes the obstacle and predator buffers again where they are missing or released.</summary>
    private void RestoreKernelBuffers()
    {
        if (collisionBuffer is not { IsReleased: false })
        {
            var areas = collisionData is { Length: > 0 } && colliders.Length > 0 ? collisionData : new CollisionArea[1];
            if (colliders.Length == 0) collisionData = areas;
            collisionBuffer = Device.CreateBuffer(areas.Length, 28);
            collisionBuffer.SetData(areas);
            collisionDataLength = colliders.Length != 0 ? areas.Length : 0;
        }
        if (predatorsBuffer is not { IsReleased: false }) CreatePredatorBuffer();
    }

    private void CreatePredatorBuffer()
    {
        predatorsBuffer?.Release();
        var list = predators ?? Array.Empty<FlockPredator>();
        if (list.Length > 0)
        {
            predatorsData = new PredatorData[list.Length];
            for (int i = 0; i < list.Length; i++)
            {
                var p = list[i];
                predatorsData[i] = p.IsAlive() && p.SceneObject.IsAlive()
                    ? new PredatorData { position = p.Transform.Position, radius = p.fleeRadius }
                    : default;
            }
            predatorsBuffer = Device.CreateBuffer(list.Length, 16);
            predatorsBuffer.SetData(predatorsData);
            predatorsCount = list.Length;
        }
        else
        {
            predatorsCount = 0;
            predatorsBuffer = Device.CreateBuffer(1, 16);
            predatorsBuffer.SetData(new PredatorData[1]);
        }
    }

    private void BindOrClear(string name, GpuBuffer? buffer)
    {
        if (buffer is { IsReleased: false }) computeShader!.SetBuffer(kernelHandle, name, buffer);
        else computeShader!.ClearBuffer(kernelHandle, name);
    }

    /// <summary>
    /// Replaces a mode this world cannot do: instancing needs a renderer that draws instanced meshes;
    /// kernel computation a device that runs kernels and a program with the kernel "CSMain". Each kind of
    /// fall-back is logged once per school.
    /// </summary>
    private void FallBackToSupportedModes()
    {
        if (renderingMode == FlockRenderingMode.INSTANCING && !IndirectDrawQueue.Of(World).Supported)
        {
            if (!_renderingFallbackLogged) Log.Warning($"Fish flock '{Name}': this renderer cannot draw instanced fish; showing one scene object per fish instead.");
            _renderingFallbackLogged = true;
            renderingMode = FlockRenderingMode.SCENEOBJECT;
        }
        if (computationMode == FlockComputationMode.GPU)
        {
            string? reason = !Device.SupportsKernels ? $"the compute device ({Device.Name}) runs no kernels"
                : computeShader is null ? "no compute program is set"
                : !computeShader.HasKernel(KernelName) ? $"the compute program has no kernel '{KernelName}'"
                : null;
            if (reason is not null)
            {
                if (!_computationFallbackLogged) Log.Warning($"Fish flock '{Name}': {reason}; running the flocking rules on the main thread instead.");
                _computationFallbackLogged = true;
                computationMode = FlockComputationMode.CPU;
            }
        }
    }
}
