using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using FishFlock;

/// <summary>
/// The decorative fish schools of the harbour water: two schools (one computed on the main thread, one on
/// a worker thread), a circling predator they scatter from, and a rock both schools swim around.
/// </summary>
public static class FlockScenery
{
    /// <summary>Name of the root object that holds the schools, the predator and the rock.</summary>
    public const string RootName = "FishSchools";

    /// <summary>Builds the schools around the world origin.</summary>
    public static SceneObject Build(World world) => Build(world, Vector3.Zero);

    /// <summary>
    /// Builds the schools with their shared swimming area centred on <paramref name="origin"/> (about
    /// 18 × 6 × 18 units). Returns the root object; the schools set themselves up as they are activated.
    /// </summary>
    public static SceneObject Build(World world, Vector3 origin)
    {
        var root = world.CreateObject(RootName);
        root.Transform.Position = origin;

        var fishMesh = CreateFishMesh();
        // Behind the plane the player swims in (seen from the water camera), so the boulder never hides him.
        var rock = CreateRock(world, root, origin + new Vector3(3f, -0.5f, 6.5f));
        // The predator comes first: schools capture the predators that exist when they are set up.
        CreatePredator(world, root, fishMesh, origin);

        CreateSchool(world, root, "FishSchool Coral", origin + new Vector3(-2f, 0f, -1f), fishMesh,
            Color.FromHex(0xFF8A3D), count: 40, FlockComputationMode.CPU, rock);
        CreateSchool(world, root, "FishSchool Lagoon", origin + new Vector3(2f, 0.5f, 1f), fishMesh,
            Color.FromHex(0x3DB7FF), count: 60, FlockComputationMode.CPU_AND_ONE_THREAD, rock);

        return root;
    }

    /// <summary>
    /// A small low-poly fish facing +z, about one unit long: a faceted body (darker back, pale belly),
    /// a forked tail and a dorsal fin, coloured through its vertex colours.
    /// </summary>
    public static Mesh CreateFishMesh()
    {
        var b = new MeshBuilder();
        var back = Color.FromHex(0xD9D9D9);
        var belly = Color.White;
        var fin = Color.FromHex(0xB0B0B0);

        var nose = new Vector3(0f, 0.02f, 0.55f);
        var tailBase = new Vector3(0f, 0.03f, -0.38f);
        // Widest ring of the body, a little ahead of the middle.
        var ring = new[]
        {
            new Vector3(0f, 0.24f, 0.08f),      // top
            new Vector3(0.13f, 0.06f, 0.1f),    // right
            new Vector3(0f, -0.18f, 0.08f),     // bottom
            new Vector3(-0.13f, 0.06f, 0.1f),   // left
        };
        var bodyCenter = new Vector3(0f, 0.03f, 0.05f);
        for (int i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var c = ring[(i + 1) % ring.Length];
            b.CurrentColor = a.Y + c.Y > 0.1f ? back : belly;
            OutwardFacet(b, nose, a, c, bodyCenter);
            OutwardFacet(b, tailBase, c, a, bodyCenter);
        }

        b.CurrentColor = fin;
        TwoSided(b, new Vector3(0f, 0.03f, -0.33f), new Vector3(0f, 0.27f, -0.62f), new Vector3(0f, 0.03f, -0.5f));
        TwoSided(b, new Vector3(0f, 0.03f, -0.33f), new Vector3(0f, 0.03f, -0.5f), new Vector3(0f, -0.21f, -0.62f));
        TwoSided(b, new Vector3(0f, 0.22f, 0.12f), new Vector3(0f, 0.38f, -0.08f), new Vector3(0f, 0.18f, -0.12f));
        return b.Build("Fish", flatShaded: true);
    }

    private static void CreateSchool(World world, SceneObject root, string name, Vector3 position, Mesh mesh, Color color, int count, FlockComputationMode mode, BoxCollider rock)
    {
        var template = world.CreateTemplate("Fish");
        var renderer = template.Add<MeshVisual>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color, ShaderKind.Lit, name + " fish");

        var obj = world.CreateObject(name, root.Transform);
        obj.SetActive(false);
        obj.Transform.Position = position;
        var flock = obj.Add<FishFlockController>();
        flock.renderingMode = FlockRenderingMode.SCENEOBJECT;
        flock.computationMode = mode;
        flock.gfxProfile = new FlockGfxProfile { fishTemplate = template, mesh = mesh, material = renderer.Material };
        flock.fishesCount = count;
        flock.swimmingAreaWidth = 18f;
        flock.swimmingAreaHeight = 6f;
        flock.swimmingAreaDepth = 18f;
        flock.spawnRadius = 2f;
        flock.neighbourDistance = 1.6f;
        flock.speed = new Vector2(1.6f, 3.2f);
        flock.rotation = new Vector2(2.2f, 4.5f);
        flock.scale = new Vector2(0.35f, 0.55f);
        flock.groupAreaSpeed = 0.5f;
        flock.colliders = new Collider[] { rock };
        flock.colliderSizeOffset = 0.6f;
        flock.force = 8f;
        obj.SetActive(true);
    }

    private static BoxCollider CreateRock(World world, SceneObject root, Vector3 position)
    {
        var rock = world.CreateObject("FlockRock", root.Transform);
        rock.Transform.Position = position;
        var collider = rock.Add<BoxCollider>();
        collider.Size = new Vector3(2.4f, 2.4f, 2.4f);
        var renderer = rock.Add<MeshVisual>();
        renderer.Mesh = new MeshBuilder().AddSphere(Vector3.Zero, collider.Size.X * 0.55f, segments: 7, rings: 5).Build("Rock", flatShaded: true);
        renderer.Material = new Material(Color.FromHex(0x8C7B6B), ShaderKind.Lit, "Rock");
        return collider;
    }

    private static void CreatePredator(World world, SceneObject root, Mesh mesh, Vector3 centre)
    {
        var obj = world.CreateObject("FlockPredator", root.Transform);
        obj.SetActive(false);
        obj.Transform.LocalScale = new Vector3(1.8f);
        var renderer = obj.Add<MeshVisual>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(Color.FromHex(0x4A5A6A), ShaderKind.Lit, "Predator");
        var predator = obj.Add<FlockPredator>();
        predator.fleeRadius = 3.5f;
        var motion = obj.Add<CirclingMotion>();
        motion.centre = centre;
        obj.SetActive(true);
    }

    /// <summary>Adds a facet turned so that its front faces away from <paramref name="inside"/>.</summary>
    private static void OutwardFacet(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 inside)
    {
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        var centroid = (p0 + p1 + p2) / 3f;
        if (Vector3.Dot(normal, centroid - inside) < 0f) b.AddFacet(p0, p2, p1);
        else b.AddFacet(p0, p1, p2);
    }

    private static void TwoSided(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        b.AddFacet(p0, p1, p2);
        b.AddFacet(p0, p2, p1);
    }

    /// <summary>Swims its object round a horizontal circle, bobbing gently, facing along its path.</summary>
    public sealed class CirclingMotion : Component
    {
        public Vector3 centre;

        /// <summary>Radius of the circle, in world units.</summary>
        public float radius = 6f;

        /// <summary>Angular speed, in degrees per second.</summary>
        public float degreesPerSecond = 24f;

        /// <summary>Height of the bobbing, in world units.</summary>
        public float bob = 0.8f;

        protected override void OnFrame()
        {
            float t = Time.Time;
            float angle = t * degreesPerSecond * MathEx.Deg2Rad;
            var position = centre + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(t * 0.7f) * bob, MathF.Sin(angle) * radius);
            var heading = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            Transform.SetPositionAndRotation(position, MathEx.LookRotation(heading, WorldAxis.Up));
        }
    }
}
