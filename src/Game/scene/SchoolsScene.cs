using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using FishFlock;

/// <summary>
/// The schools showcase: one large school in open water, computed by the compute kernel and drawn as one
/// instanced draw, a predator circling through it and a few rocks it swims around, with the current modes,
/// fish count and frame time on screen. Keys (see <see cref="SchoolsShowcase"/>): 1 / 2 / 3 or C for the
/// computation mode, R for the rendering, + and - to double or halve the school.
/// Registered as the scene <see cref="SceneName"/> by <see cref="Register"/>.
/// </summary>
public static class SchoolsScene
{
    public const string SceneName = "Schools";

    /// <summary>Name of the school's scene object.</summary>
    public const string SchoolName = "ShowcaseSchool";

    /// <summary>Name of the status text's scene object.</summary>
    public const string StatusName = "SchoolStatus";

    /// <summary>Fish of the school when the scene starts.</summary>
    public const int StartFishCount = 2048;

    /// <summary>Extent of the swimming area on x, y and z, in world units.</summary>
    public static readonly Vector3 AreaSize = new(24f, 12f, 24f);

    private static readonly Color Water = Color.FromHex(0x1E6F9F);
    private static readonly Color Sand = Color.FromHex(0xC9B27C);
    private static readonly Color Stone = Color.FromHex(0x6F7A80);

    /// <summary>Registers the scene on <paramref name="world"/>.</summary>
    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(-0.3f, -1f, 0.4f);
        light.LightColor = new Color(0.95f, 0.98f, 1f);
        light.AmbientColor = new Color(0.42f, 0.55f, 0.66f);
        light.FogColor = Water;
        light.FogStart = 30f;
        light.FogEnd = 95f;

        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 4f, -40f);
        cam.Transform.EulerAngles = new Vector3(6f, 0f, 0f);
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 62f;
        camera.ClearColor = Water;
        camera.IsMain = true;

        var root = world.CreateObject("OpenWater");
        var floor = world.CreateObject("SeaFloor", root.Transform);
        floor.Transform.Position = new Vector3(0f, -AreaSize.Y * 0.5f - 1.5f, 0f);
        var floorVisual = floor.Add<MeshVisual>();
        floorVisual.Mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(120f, 1f, 120f)).Build("SeaFloor", flatShaded: true);
        floorVisual.Material = new Material(Sand, ShaderKind.Lit, "SeaFloor");

        var obstacles = new List<Collider>
        {
            Rock(world, root, new Vector3(-7f, -3f, 2f), new Vector3(3.5f, 6f, 3.5f)),
            Rock(world, root, new Vector3(8f, 1f, -4f), new Vector3(4f, 3f, 4f)),
            Boulder(world, root, new Vector3(2f, -4f, 8f), 3f),
            Boulder(world, root, new Vector3(-2f, 3f, -9f), 2f),
        };

        SchoolsSwimmers.Build(world, root.Transform, AreaSize);

        var fishMesh = FlockScenery.CreateFishMesh();
        // The predator exists before the school: a school captures the predators there are at its set-up.
        var predator = world.CreateObject("ShowcasePredator", root.Transform);
        predator.SetActive(false);
        predator.Transform.LocalScale = new Vector3(3f);
        var predatorVisual = predator.Add<MeshVisual>();
        predatorVisual.Mesh = fishMesh;
        predatorVisual.Material = new Material(Color.FromHex(0x2F3D4A), ShaderKind.Lit, "Predator");
        predator.Add<FlockPredator>().fleeRadius = 5f;
        var motion = predator.Add<FlockScenery.CirclingMotion>();
        motion.radius = 10f;
        motion.degreesPerSecond = 20f;
        motion.bob = 2f;
        predator.SetActive(true);

        var template = world.CreateTemplate("ShowcaseFish");
        var fishVisual = template.Add<MeshVisual>();
        fishVisual.Mesh = fishMesh;
        var fishMaterial = new Material(Color.FromHex(0xFFB347), ShaderKind.Lit, "ShowcaseFish");
        fishVisual.Material = fishMaterial;

        var obj = world.CreateObject(SchoolName, root.Transform);
        obj.SetActive(false);
        var school = obj.Add<FishFlockController>();
        school.computationMode = FlockComputationMode.GPU;
        school.renderingMode = FlockRenderingMode.INSTANCING;
        school.computeShader = FlockShaders.FlockProgram(world);
        school.gfxProfile = new FlockGfxProfile { fishTemplate = template, mesh = fishMesh, material = fishMaterial };
        school.fishesCount = StartFishCount;
        school.swimmingAreaWidth = AreaSize.X;
        school.swimmingAreaHeight = AreaSize.Y;
        school.swimmingAreaDepth = AreaSize.Z;
        school.spawnRadius = 5f;
        school.neighbourDistance = 3f;
        school.speed = new Vector2(2.5f, 5f);
        school.rotation = new Vector2(2f, 4.5f);
        school.scale = new Vector2(0.45f, 0.8f);
        school.groupAreaSpeed = 0.35f;
        school.colliders = obstacles.ToArray();
        school.colliderSizeOffset = 1f;
        school.force = 10f;
        school.debugDraw = false;
        obj.SetActive(true);

        var canvas = UiFactory.CreateCanvas(world, "SchoolsHud");
        var status = UiFactory.CreateText(canvas.Transform, StatusName, "", 30, new Vector2(24f, -24f), new Vector2(700f, 200f), Color.White, TextAlignment.UpperLeft, new Vector2(0f, 1f));
        status.OutlineColor = new Color(0f, 0.15f, 0.3f, 0.8f);
        status.OutlineWidth = 2f;
        var help = UiFactory.CreateText(canvas.Transform, "SchoolKeys", "1 CPU   2 worker   3 GPU   R rendering   + / - fish", 24, new Vector2(0f, 40f), new Vector2(720f, 50f), new Color(1f, 1f, 1f, 0.85f), TextAlignment.MiddleCenter, new Vector2(0.5f, 0f));
        help.OutlineColor = status.OutlineColor;
        help.OutlineWidth = 2f;

        var showcase = world.CreateObject("SchoolsShowcase").Add<SchoolsShowcase>();
        showcase.school = school;
        showcase.status = status;
    }

    private static BoxCollider Rock(World world, SceneObject root, Vector3 position, Vector3 size)
    {
        var rock = world.CreateObject("Rock", root.Transform);
        rock.Transform.Position = position;
        var collider = rock.Add<BoxCollider>();
        collider.Size = size;
        var visual = rock.Add<MeshVisual>();
        visual.Mesh = new MeshBuilder().AddBox(Vector3.Zero, size).Build("Rock", flatShaded: true);
        visual.Material = new Material(Stone, ShaderKind.Lit, "Rock");
        return collider;
    }

    private static SphereCollider Boulder(World world, SceneObject root, Vector3 position, float radius)
    {
        var boulder = world.CreateObject("Boulder", root.Transform);
        boulder.Transform.Position = position;
        var collider = boulder.Add<SphereCollider>();
        collider.Radius = radius;
        var visual = boulder.Add<MeshVisual>();
        visual.Mesh = new MeshBuilder().AddSphere(Vector3.Zero, radius, 10, 7).Build("Boulder", flatShaded: true);
        visual.Material = new Material(Stone, ShaderKind.Lit, "Boulder");
        return collider;
    }
}
