using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Small helpers the scene builders share: flat-coloured low-poly parts, shared materials by colour,
/// and invisible blocking volumes. Meshes are built once per shape and reused.
/// </summary>
public static class SceneArt
{
    /// <summary>The bright palette of the harbour.</summary>
    public static class Palette
    {
        public static readonly Color Grass = Color.FromHex(0x8BD46A);
        public static readonly Color GrassDark = Color.FromHex(0x6CBF57);
        public static readonly Color Sand = Color.FromHex(0xF6DFA4);
        public static readonly Color Cliff = Color.FromHex(0xC99A6B);
        public static readonly Color Rock = Color.FromHex(0xA9B3BD);
        public static readonly Color RockDeep = Color.FromHex(0x4F86A6);
        public static readonly Color Coral = Color.FromHex(0xFF7F8E);
        public static readonly Color Sea = Color.FromHex(0x3FB7E8);
        public static readonly Color SeaDeep = Color.FromHex(0x1F7FBF);
        public static readonly Color SeaFloor = Color.FromHex(0xE8D29A);
        public static readonly Color Wood = Color.FromHex(0xB7804E);
        public static readonly Color WoodDark = Color.FromHex(0x8A5A33);
        public static readonly Color Leaf = Color.FromHex(0x45B36B);
        public static readonly Color Roof = Color.FromHex(0xF0785A);
        public static readonly Color Wall = Color.FromHex(0xFFF4E0);
        public static readonly Color Skin = Color.FromHex(0xFFD2A8);
        public static readonly Color Shirt = Color.FromHex(0xFF8A3D);
        public static readonly Color Trousers = Color.FromHex(0x3C6FD1);
        public static readonly Color Hair = Color.FromHex(0x5A3A22);
        public static readonly Color NetRing = Color.FromHex(0xF2C94C);
        public static readonly Color Net = Color.FromHex(0xF4F7FA);
        public static readonly Color Gold = Color.FromHex(0xFFC531);
        public static readonly Color Fish = Color.FromHex(0xFF9F43);
        public static readonly Color Arrow = Color.FromHex(0xFFE14D);
    }

    private static readonly Dictionary<(Color, bool), Material> _materials = new();

    /// <summary>A shared lit material of <paramref name="color"/> (transparent when its alpha is below 1).</summary>
    public static Material MaterialOf(Color color, bool unlit = false)
    {
        if (!_materials.TryGetValue((color, unlit), out var m))
        {
            m = new Material(color, unlit ? ShaderKind.Unlit : ShaderKind.Lit, "Flat")
            {
                Transparent = color.A < 1f,
                DoubleSided = color.A < 1f,
            };
            _materials[(color, unlit)] = m;
        }
        return m;
    }

    /// <summary>A child object drawing <paramref name="mesh"/> in <paramref name="color"/> at a local pose.</summary>
    public static SceneObject Part(World world, string name, Transform? parent, Mesh mesh, Color color,
        Vector3 localPosition, Vector3? localEuler = null, Vector3? localScale = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        if (localEuler is { } e) obj.Transform.LocalEulerAngles = e;
        if (localScale is { } s) obj.Transform.LocalScale = s;
        var r = obj.Add<MeshVisual>();
        r.Mesh = mesh;
        r.Material = MaterialOf(color);
        return obj;
    }

    /// <summary>Makes a part block bodies with a box over its unit shape; returns it.</summary>
    public static SceneObject Solid(SceneObject part)
    {
        part.Add<BoxCollider>();
        return part;
    }

    /// <summary>An empty grouping object at a local position.</summary>
    public static SceneObject Group(World world, string name, Transform? parent, Vector3 localPosition)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>An invisible solid box (world pose) that blocks bodies.</summary>
    public static SceneObject Blocker(World world, string name, Transform? parent, Vector3 center, Vector3 size)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = center;
        obj.Add<BoxCollider>().Size = size;
        return obj;
    }

    private static Material? _shadowMaterial;

    /// <summary>The soft shadow's material: black fading to clear from the centre out, unlit, drawn over the ground.</summary>
    public static Material ShadowMaterial => _shadowMaterial ??= new Material(Color.White, ShaderKind.Unlit, "SoftShadow")
    {
        Texture = Texture.Create(64, 64, (x, y) =>
        {
            float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = r >= 1f ? 0f : 0.34f * (1f - r * r) * (1f - r * r);
            return new Color(0.08f, 0.1f, 0.16f, a);
        }, "SoftShadow"),
        Transparent = true,
        DoubleSided = true,
    };

    /// <summary>A soft round shadow of <paramref name="diameter"/> lying on the ground just above the local point <paramref name="at"/>.</summary>
    public static SceneObject Shadow(World world, Transform parent, Vector3 at, float diameter)
    {
        var obj = world.CreateObject("Shadow", parent);
        obj.Transform.LocalPosition = at + new Vector3(0f, 0.03f, 0f);
        obj.Transform.LocalScale = new Vector3(diameter, 1f, diameter);
        var r = obj.Add<MeshVisual>();
        r.Mesh = Quad;
        r.Material = ShadowMaterial;
        return obj;
    }

    private static readonly Dictionary<string, Mesh> _meshes = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var m))
        {
            m = make();
            _meshes[key] = m;
        }
        return m;
    }

    /// <summary>Unit cube centred on the origin.</summary>
    public static Mesh Cube => Cached("cube", () => new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("Cube", flatShaded: true));

    /// <summary>Low-poly sphere of radius 0.5.</summary>
    public static Mesh Ball => Cached("ball", () => new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, 10, 7).Build("Ball", flatShaded: true));

    /// <summary>Six-sided cylinder of radius 0.5 and height 1 along y.</summary>
    public static Mesh Post => Cached("post", () => new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 0.5f, 1f, 6).Build("Post", flatShaded: true));

    /// <summary>Six-sided cone of base radius 0.5 and height 1 along y.</summary>
    public static Mesh Cone => Cached("cone", () => new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 0f, 1f, 6).Build("Cone", flatShaded: true));

    /// <summary>Twelve-sided flat disc (a thin cylinder) of radius 0.5.</summary>
    public static Mesh Disc => Cached("disc", () => new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 0.5f, 0.05f, 12).Build("Disc", flatShaded: true));

    /// <summary>A flat square of side 1 in the x–z plane facing up, split into cells.</summary>
    public static Mesh FlatSquare => Cached("plane", () => new MeshBuilder().AddPlane(Vector3.Zero, Vector2.One, 8).Build("Plane"));

    /// <summary>A flat unit square in the x–z plane facing up, in one cell (texture coordinates 0 to 1).</summary>
    public static Mesh Quad => Cached("quad", () => new MeshBuilder().AddPlane(Vector3.Zero, Vector2.One, 1).Build("Quad"));

    /// <summary>A ring (torus-like band of boxes) of radius 0.5 lying in the x–z plane.</summary>
    public static Mesh Ring => Cached("ring", () =>
    {
        var b = new MeshBuilder();
        const int n = 12;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var c = new Vector3(MathF.Sin(a) * 0.5f, 0f, MathF.Cos(a) * 0.5f);
            var m = Matrix4x4.CreateScale(0.29f, 0.06f, 0.06f) * Matrix4x4.CreateRotationY(a + MathF.PI / 2f) * Matrix4x4.CreateTranslation(c);
            b.AddMesh(new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build(), m);
        }
        return b.Build("Ring", flatShaded: true);
    });

    /// <summary>A simple fish: a squashed body along +z with a tail fin.</summary>
    public static Mesh FishShape => Cached("fish", () =>
    {
        var b = new MeshBuilder();
        b.AddMesh(new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, 8, 6).Build(), Matrix4x4.CreateScale(0.35f, 0.5f, 1f));
        b.AddMesh(new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 0f, 1f, 4).Build(),
            Matrix4x4.CreateScale(0.1f, 0.45f, 0.5f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -0.55f));
        return b.Build("Fish", flatShaded: true);
    });
}
