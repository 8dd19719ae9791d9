using System.Numerics;
using Engine.Compute;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using FishFlock.Utils;

namespace FishFlock;

/// <summary>
/// A school of fish: owns the fish records, moves them every frame by the flocking rules toward a group
/// anchor that wanders along a random path inside the swimming area (or follows a target), away from
/// obstacle colliders and from predators, and shows them as one scene object per fish.
/// <para>
/// Set-up runs when the component is created; the per-frame step is <see cref="OnFrame"/>; the records are
/// rebuilt after a change of <see cref="fishesCount"/> at most every 0.6 s. In
/// <see cref="FlockComputationMode.CPU_AND_ONE_THREAD"/> the rules run on a pool thread (see
/// <see cref="FlockWorkerLink"/> for how the state is shared); in <see cref="FlockComputationMode.GPU"/> the
/// compute kernel "CSMain" of <see cref="computeShader"/> runs them on the world's compute device; in
/// <see cref="FlockRenderingMode.INSTANCING"/> all fish are one indirect instanced draw. A mode the device
/// or the renderer cannot do is replaced by scene objects or the main thread, said once in the log.
/// </para>
/// Configure the public fields before the component is created (add it to an inactive object, set the
/// fields, then activate the object). Main thread only.
/// </summary>
public sealed partial class FishFlockController : Component
{
    /// <summary>Kernel of the compute program that runs the rules.</summary>
    public const string KernelName = "CSMain";

    public float swimmingAreaWidth = 25f;
    public float swimmingAreaHeight = 20f;
    public float swimmingAreaDepth = 25f;
    public FishMovementAxis FishMovementAxis = FishMovementAxis.XYZ;
    public bool debugDraw = true;
    public FlockRenderingMode renderingMode = FlockRenderingMode.INSTANCING;
    public FlockComputationMode computationMode = FlockComputationMode.CPU;
    public int fishesCount = 30;

    [MinMax(0f, 10f)]
    public Vector2 speed = new(2.58f, 6.58f);

    [MinMax(0f, 10f)]
    public Vector2 rotation = new(1.88f, 6.14f);

    public float neighbourDistance = 4f;
    public float spawnRadius = 2f;

    [MinMax(0f, 10f)]
    public Vector2 scale = new(0.2f, 0.4f);

    public Vector3 cohesionScale = Vector3.Zero;
    public bool followTarget;
    public Transform? target;

    [MinMax(1f, 5f)]
    public IntVector2 targetPointsAmount = new(2, 5);

    public bool recalculatePoints = true;
    public float groupAreaSpeed = 0.8f;
    public Vector3[]? targetPositions;

    /// <summary>Path arrays by length, reused by later paths of the same length.</summary>
    private Vector3[]?[] _pathArrays = Array.Empty<Vector3[]?>();
    public int currentTargetPosIndex;
    public FlockGfxProfile? gfxProfile;
    public ComputeProgram? computeShader;
    public int lookAheadSteps = 3;
    public float force = 20f;
    public float colliderSizeOffset;
    public Collider[] colliders = Array.Empty<Collider>();
    public bool updateAtRuntime = true;
    public CollisionArea[]? collisionData;
    public int collisionDataLength;
    public Vector3 groupAnchor;
    public Transform? myTransform;
    public AxisBox instancingBounds;
    public GpuBuffer? fishBuffer;
    public GpuBuffer? drawArgsBuffer;
    public GpuBuffer? collisionBuffer;
    public DrawPropertySet? props;
    public int kernelHandle;

    /// <summary>Threads per group of the flocking kernel.</summary>
    public const int GROUP_SIZE = 256;

    public FishData[]? fishesData;
    public Transform?[]? fishesTransforms;
    public int currentFishesCount;
    public int oldFishesCount;
    public SimpleCounter refreshFishCounter = new();
    public SimpleCounter refreshCollisionCounter = new();
    public SimpleCounter refreshPredatorsCounter = new();
    public float _neighbourDistance;
    public float intendedNeighbourDistance;
    public float neighbourDistanceRateSmoothRate = 10f;
    public Material? _fishInstancedMaterial;
    public bool initialized;
    public Vector3[]? oldPositions;
    public float frameTime;
    public float frameDeltaTime;
    public ThreadProcess? threadProcess;
    public FlockPredator[]? predators;
    public GpuBuffer? predatorsBuffer;
    public PredatorData[]? predatorsData;
    public int predatorsCount;
    public Vector3 volumeSize;

    /// <summary>Side of the fixed culling box of the instanced draw, in world units.</summary>
    public const float InstancingBoundsSize = 1000f;

    private const float StartNeighbourDistance = 0.00001f;

    private IComputeDevice? _device;
    private FlockWorkerLink? _workerLink;
    private readonly FlockPassScratch _scratch = new();
    private PredatorPoint[] _predatorPoints = Array.Empty<PredatorPoint>();
    private Vector3[]? _pendingScatter;
    private long _scatterId;
    private bool _faultReported;
    private bool _templateWarned;
    private SceneObject? _fallbackTemplate;

    /// <summary>The swimming area's centre: the controller's world position.</summary>
    private Vector3 AreaCenter => Transform.Position;

    private IComputeDevice Device => _device ??= ComputeDevices.Of(World);

    protected override void OnCreated()
    {
        FallBackToSupportedModes();

        groupAnchor = Transform.Position;
        myTransform = Transform;

        intendedNeighbourDistance = neighbourDistance;
        _neighbourDistance = StartNeighbourDistance;

        refreshFishCounter.Start(0.6f);
        refreshCollisionCounter.Start(0.3f);
        refreshPredatorsCounter.Start(0.1f);

        if (followTarget)
        {
            // Without a target the anchor stays on the controller until one is set.
            if (IsAlive(target)) groupAnchor = target.Position;
        }
        else
        {
            GeneratePath();
            if (targetPositions is { Length: > 0 }) groupAnchor = targetPositions[0];
        }

        InitializeFishes();
        UpdateCollisionData();

        if (renderingMode == FlockRenderingMode.INSTANCING) CreateDrawProperties();

        CreateFishData();
        initialized = true;

        predators = World.FindComponents<FlockPredator>().ToArray();

        if (computationMode == FlockComputationMode.GPU) CreatePredatorBuffer();
    }

    protected override void OnDestroyed() => ClearAll();

    /// <summary>Fixes the fish count of the coming build, starts the worker in thread mode and makes the draw arguments when instancing.</summary>
    public void InitializeFishes()
    {
        currentFishesCount = fishesCount;
        oldFishesCount = fishesCount;

        if (computationMode == FlockComputationMode.CPU_AND_ONE_THREAD)
        {
            var link = new FlockWorkerLink(currentFishesCount);
            _workerLink = link;
            _faultReported = false;
            threadProcess = ThreadManager.DoTask(link.RunPass);
        }

        if (renderingMode == FlockRenderingMode.INSTANCING)
        {
            instancingBounds = AxisBox.FromCenterSize(Transform.Position, new Vector3(InstancingBoundsSize));
            uint indexCount = gfxProfile?.mesh is { } mesh ? (uint)mesh.GetIndexCount(0) : 0u;
            drawArgsBuffer = Device.CreateBuffer(1, 20, GpuBufferKind.IndirectArguments);
            drawArgsBuffer.SetData<uint>(new[] { indexCount, (uint)Math.Max(fishesCount, 0), 0u, 0u, 0u });
        }
    }

    /// <summary>Spawns the records of the current build, with their scene objects or fish buffer, and binds the kernel.</summary>
    public void CreateFishData()
    {
        if (initialized)
        {
            var old = fishesData ?? Array.Empty<FishData>();
            oldPositions = new Vector3[old.Length];
            for (int i = 0; i < old.Length; i++) oldPositions[i] = old[i].position;
        }

        int count = Math.Max(currentFishesCount, 0);
        fishesData = new FishData[count];
        bool sceneObjects = renderingMode != FlockRenderingMode.INSTANCING;
        if (sceneObjects) fishesTransforms = new Transform?[count];
        var template = sceneObjects ? FishTemplate() : null;

        for (int i = 0; i < count; i++)
        {
            var record = CreateBehaviour();
            record.speed_offset = World.Random.Value * 10f;
            if (initialized && oldPositions is not null && i < oldPositions.Length) record.position = oldPositions[i];
            fishesData[i] = record;

            if (sceneObjects && template is not null)
            {
                var fish = World.Instantiate(template, record.position, Quaternion.Identity);
                fish.Transform.LocalScale = new Vector3(record.scale);
                fishesTransforms![i] = fish.Transform;
            }
        }

        if (colliders.Length == 0) collisionData = new CollisionArea[1];
        collisionDataLength = colliders.Length != 0 ? collisionData?.Length ?? 0 : 0;

        if ((renderingMode == FlockRenderingMode.INSTANCING || computationMode == FlockComputationMode.GPU) && count > 0)
        {
            fishBuffer = Device.CreateBuffer(count, 40);
            fishBuffer.SetData(fishesData);
            _fishInstancedMaterial?.SetBuffer("fishBuffer", fishBuffer);
        }

        if (computationMode == FlockComputationMode.GPU && computeShader is not null && fishBuffer is not null)
        {
            kernelHandle = computeShader.FindKernel(KernelName);
            computeShader.SetBuffer(kernelHandle, "fishBuffer", fishBuffer);
        }

        // ClearAll released the obstacle and predator buffers; without them again now the next dispatch
        // would have nothing valid to read until the next obstacle refresh, or never for the predators.
        if (computationMode == FlockComputationMode.GPU && initialized) RestoreKernelBuffers();

        if (_workerLink is { } link)
        {
            link.Seed(fishesData);
            PublishWorkerInput(link);
        }
    }

    /// <summary>One freshly spawned fish around the group anchor, heading roughly along the controller.</summary>
    public FishData CreateBehaviour()
    {
        var random = World.Random;
        var p = groupAnchor + random.InsideUnitSphere() * spawnRadius;
        var q = MathEx.Slerp(Transform.Rotation, random.Rotation(), 0.3f);
        if (FishMovementAxis == FishMovementAxis.XY)
        {
            q.Z = 0f;
            p.Z = 0f;
        }
        else if (FishMovementAxis == FishMovementAxis.XZ)
        {
            q.Y = 0f;
            p.Y = 0f;
        }

        return new FishData
        {
            position = p,
            // The raw Euler angles serve as a random first heading; the rules normalise it when turning.
            velocity = MathEx.ToEuler(q),
            speed = random.Range(speed.X, speed.Y),
            rot_speed = random.Range(rotation.X, rotation.Y),
            speed_offset = 0f,
            scale = random.Range(scale.X, scale.Y),
        };
    }

    /// <summary>Stops the worker, empties the fish data, removes the fish objects (hidden now, destroyed 0.3 s later) and releases the buffers.</summary>
    public void ClearAll()
    {
        if (threadProcess is not null) ThreadManager.EndTask(threadProcess);
        _workerLink?.Cancellation.Cancel();
        _workerLink = null;
        _pendingScatter = null;
        _scatterId = 0;

        fishesData = Array.Empty<FishData>();

        if (computationMode == FlockComputationMode.GPU && computeShader is not null && fishBuffer is { IsReleased: false })
        {
            computeShader.SetInt("fishesCount", 0);
            fishBuffer.SetData(fishesData);
            computeShader.SetBuffer(kernelHandle, "fishBuffer", fishBuffer);
            // A program shared with other schools may still hold their buffers, released since.
            BindOrClear("collisionBuffer", collisionBuffer);
            BindOrClear("predatorsBuffer", predatorsBuffer);
            computeShader.Dispatch(kernelHandle, 1, 1, 1);
        }

        if (renderingMode == FlockRenderingMode.INSTANCING)
        {
            if (_fishInstancedMaterial is not null && fishBuffer is not null) _fishInstancedMaterial.SetBuffer("fishBuffer", fishBuffer);
        }
        else if (fishesTransforms is not null)
        {
            foreach (var t in fishesTransforms)
            {
                if (t is null || !t.SceneObject.IsAlive()) continue;
                t.SceneObject.SetActive(false);
                World.Destroy(t.SceneObject, 0.3f);
            }
        }

        // Released buffers are dropped at once: nothing may bind or draw them again, and the next build
        // makes new ones.
        collisionBuffer?.Release();
        fishBuffer?.Release();
        drawArgsBuffer?.Release();
        predatorsBuffer?.Release();
        collisionBuffer = null;
        fishBuffer = null;
        drawArgsBuffer = null;
        predatorsBuffer = null;
    }

    private static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Transform? t) => t is not null && t.SceneObject.IsAlive();

    /// <summary>
    /// The template to copy per fish: the profile's, or, for a profile made for instancing, one built from
    /// its mesh and material. Null (reported once) when the profile has neither.
    /// </summary>
    private SceneObject? FishTemplate()
    {
        if (gfxProfile?.fishTemplate is { } template && !template.IsDestroyed) return template;
        if (gfxProfile?.mesh is { } mesh)
        {
            if (_fallbackTemplate is null)
            {
                _fallbackTemplate = World.CreateTemplate("Fish");
                var renderer = _fallbackTemplate.Add<MeshVisual>();
                renderer.Mesh = mesh;
                if (gfxProfile.material is { } material) renderer.Material = material;
            }
            return _fallbackTemplate;
        }
        if (!_templateWarned)
        {
            _templateWarned = true;
            Log.Warning($"Fish flock '{Name}': the graphics profile has no fish template or mesh; its fish are simulated but not shown.");
        }
        return null;
    }
}
