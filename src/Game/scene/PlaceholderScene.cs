using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A small showcase of the drawing and UI layers: a sandy shore by the sea with a few lit low-poly
/// objects, a sign with a 3D label, a main camera, and an overlay canvas with a title, a coin counter
/// image with a radial ring, and a button that counts its clicks and changes colour. Registered as the
/// scene <see cref="SceneName"/> by <see cref="Register"/>.
/// </summary>
public static class PlaceholderScene
{
    public const string SceneName = "Placeholder";

    /// <summary>Name of the button's scene object.</summary>
    public const string ButtonName = "TapButton";

    /// <summary>Name of the counter text's scene object.</summary>
    public const string CounterName = "ClickCounter";

    private static readonly Color Sky = Color.FromHex(0x9AD7F5);
    private static readonly Color Sand = Color.FromHex(0xF6DFA4);
    private static readonly Color Grass = Color.FromHex(0x8BD46A);
    private static readonly Color Sea = new(0.25f, 0.72f, 0.91f, 0.82f);
    private static readonly Color Wood = Color.FromHex(0xB7804E);
    private static readonly Color Leaf = Color.FromHex(0x45B36B);
    private static readonly Color Roof = Color.FromHex(0xF0785A);
    private static readonly Color Wall = Color.FromHex(0xFFF4E0);
    private static readonly Color Gold = Color.FromHex(0xFFC531);

    /// <summary>The colours the button cycles through, one step per click.</summary>
    public static readonly Color[] ButtonColors =
    {
        Color.FromHex(0xFF8A3D),
        Color.FromHex(0x3C9BE8),
        Color.FromHex(0x4CC26B),
        Color.FromHex(0xB065E0),
    };

    /// <summary>Registers the scene on <paramref name="world"/>.</summary>
    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(-0.4f, -1f, 0.6f);
        light.LightColor = new Color(1f, 0.96f, 0.88f);
        light.AmbientColor = new Color(0.47f, 0.5f, 0.58f);
        light.FogColor = Sky;
        light.FogStart = 35f;
        light.FogEnd = 110f;

        BuildCamera(world);
        BuildShore(world);
        BuildPhysicsShow(world);
        BuildHud(world);
        BuildCoinBurst(world);
    }

    /// <summary>Name of the ball that drops onto the sand when the scene starts.</summary>
    public const string DroppedBallName = "BeachBall";

    /// <summary>Height the ball is dropped from, in world units above the sand.</summary>
    public const float DropHeight = 6f;

    /// <summary>
    /// Solid ground under the sand and a beach ball dropped from <see cref="DropHeight"/>: it falls,
    /// bounces a little and comes to rest on the sand.
    /// </summary>
    private static void BuildPhysicsShow(World world)
    {
        var ground = world.CreateObject("SandGround");
        ground.Transform.Position = new Vector3(0f, -0.5f, 10f);
        var box = ground.Add<BoxCollider>();
        box.Size = new Vector3(60f, 1f, 20f);

        var ball = world.CreateObject(DroppedBallName);
        ball.Transform.Position = new Vector3(1.6f, DropHeight, 4.2f);
        ball.Transform.LocalScale = new Vector3(0.9f);
        var r = ball.Add<MeshVisual>();
        r.Mesh = new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, 16, 10).Build("BeachBall");
        r.Material = new Material(Color.FromHex(0xFF7A59), ShaderKind.Lit, "BeachBall");
        var collider = ball.Add<SphereCollider>();
        collider.Radius = 0.5f;
        collider.Bounciness = 0.35f;
        var body = ball.Add<RigidBody>();
        body.Mass = 0.5f;
        body.AngularDrag = 0.8f;
    }

    /// <summary>
    /// The coin-flight show: a "Collect" button whose coins fly on curves into a counter. Its counter
    /// and button are moved clear of this scene's own title, coin panel and button.
    /// </summary>
    private static void BuildCoinBurst(World world)
    {
        var demo = CoinBurstDemo.Build(world, launchOnTimer: true);
        var root = demo.Transform;
        if (root.Find("CoinCounter")?.SceneObject.Get<LayoutRect>() is { } counter)
        {
            counter.AnchorMin = counter.AnchorMax = new Vector2(1f, 1f);
            counter.AnchoredPosition = new Vector2(-170f, -200f);
        }
        if (root.Find("CollectButton")?.SceneObject.Get<LayoutRect>() is { } button)
        {
            button.AnchoredPosition = new Vector2(0f, 350f);
        }
    }

    private static void BuildCamera(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 11f, -13f);
        cam.Transform.EulerAngles = new Vector3(38f, 0f, 0f);
        var c = cam.Add<Camera>();
        c.FieldOfView = 55f;
        c.ClearColor = Sky;
    }

    private static void BuildShore(World world)
    {
        var root = world.CreateObject("Shore");
        var plane = Mesh.Plane(1f, 8);
        var cube = Mesh.Cube();
        var cylinder = Mesh.Cylinder(10);
        var cone = Mesh.Cone(7);
        var sphere = new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, 10, 7).Build("LowSphere", flatShaded: true);

        Part(world, "Sand", root, plane, Sand, new Vector3(0f, 0f, 10f), scale: new Vector3(60f, 1f, 20f));
        Part(world, "Grass", root, plane, Grass, new Vector3(0f, 0.02f, 22f), scale: new Vector3(60f, 1f, 16f));
        Part(world, "SeaFloor", root, plane, Color.FromHex(0xE8D29A), new Vector3(0f, -1.2f, -20f), scale: new Vector3(80f, 1f, 40f));
        Part(world, "Sea", root, plane, Sea, new Vector3(0f, -0.25f, -18f), scale: new Vector3(80f, 1f, 36f));

        // A pier reaching into the sea.
        for (int i = 0; i < 6; i++)
        {
            Part(world, "Plank", root, cube, i % 2 == 0 ? Wood : Color.FromHex(0xA87445), new Vector3(-3f, 0.12f, 0.6f - i * 1.1f), scale: new Vector3(2.2f, 0.2f, 1f));
        }
        Part(world, "Post", root, cylinder, Color.FromHex(0x8A5A33), new Vector3(-4.05f, -0.3f, -4.9f), scale: new Vector3(0.3f, 1.4f, 0.3f));
        Part(world, "Post", root, cylinder, Color.FromHex(0x8A5A33), new Vector3(-1.95f, -0.3f, -4.9f), scale: new Vector3(0.3f, 1.4f, 0.3f));

        // A house on the grass.
        var house = world.CreateObject("House", root.Transform);
        house.Transform.LocalPosition = new Vector3(4.5f, 0f, 9f);
        house.Transform.LocalEulerAngles = new Vector3(0f, -20f, 0f);
        Part(world, "Walls", house, cube, Wall, new Vector3(0f, 1.2f, 0f), scale: new Vector3(3.4f, 2.4f, 2.8f));
        Part(world, "Roof", house, RoofMesh(), Roof, new Vector3(0f, 2.4f, 0f), scale: new Vector3(3.8f, 1.5f, 3.2f));
        Part(world, "Door", house, cube, Wood, new Vector3(0f, 0.7f, -1.41f), scale: new Vector3(0.8f, 1.4f, 0.05f));

        // Trees.
        var trees = new[] { new Vector3(-7f, 0f, 11f), new Vector3(-4.5f, 0f, 15f), new Vector3(9.5f, 0f, 14f), new Vector3(0.5f, 0f, 17f) };
        foreach (var p in trees)
        {
            var tree = world.CreateObject("Tree", root.Transform);
            tree.Transform.LocalPosition = p;
            Part(world, "Trunk", tree, cylinder, Wood, new Vector3(0f, 0.6f, 0f), scale: new Vector3(0.35f, 1.2f, 0.35f));
            Part(world, "Crown", tree, cone, Leaf, new Vector3(0f, 2.1f, 0f), scale: new Vector3(2f, 2.4f, 2f));
            Part(world, "Top", tree, cone, Color.FromHex(0x5CC47A), new Vector3(0f, 3.1f, 0f), scale: new Vector3(1.4f, 1.6f, 1.4f));
        }

        // Rocks and a bobbing buoy.
        Part(world, "Rock", root, sphere, Color.FromHex(0xA9B3BD), new Vector3(3.6f, -0.1f, -1.6f), scale: new Vector3(1.6f, 1f, 1.3f));
        Part(world, "Rock", root, sphere, Color.FromHex(0xBFC7CF), new Vector3(4.6f, -0.15f, -0.9f), scale: new Vector3(0.9f, 0.6f, 0.8f));
        var buoy = Part(world, "Buoy", root, sphere, Color.FromHex(0xFF5A5A), new Vector3(2.2f, -0.15f, -5f), scale: new Vector3(1f, 1f, 1f));
        buoy.Add<Bob>();
        Part(world, "Crate", root, cube, Color.FromHex(0xD9A066), new Vector3(-0.5f, 0.45f, 3f), euler: new Vector3(0f, 25f, 0f), scale: new Vector3(0.9f, 0.9f, 0.9f));
        Part(world, "Barrel", root, cylinder, Color.FromHex(0x6E8FA8), new Vector3(0.8f, 0.5f, 3.5f), scale: new Vector3(0.8f, 1f, 0.8f));
        var coin = Part(world, "Coin", root, cylinder, Gold, new Vector3(2f, 1.1f, 2f), euler: new Vector3(90f, 0f, 0f), scale: new Vector3(0.8f, 0.12f, 0.8f));
        coin.Add<Spin>();

        // A sign with a world-space label.
        var sign = world.CreateObject("Sign", root.Transform);
        sign.Transform.LocalPosition = new Vector3(-3.5f, 0f, 5f);
        Part(world, "Pole", sign, cylinder, Wood, new Vector3(0f, 0.9f, 0f), scale: new Vector3(0.15f, 1.8f, 0.15f));
        Part(world, "Board", sign, cube, Color.FromHex(0xFFF1C9), new Vector3(0f, 2f, 0f), scale: new Vector3(2.6f, 0.9f, 0.12f));
        var labelObj = world.CreateObject("Label", sign.Transform);
        labelObj.Transform.LocalPosition = new Vector3(0f, 2f, -0.1f);
        var label = labelObj.Add<TextLabel3D>();
        label.Text = "HARBOR";
        label.Size = 0.55f;
        label.Color = Color.FromHex(0x8A5A33);
        label.Facing = LabelFacing.Fixed;
    }

    private static void BuildHud(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "HudCanvas");
        var t = canvas.Transform;

        var title = UiFactory.CreateText(t, "Title", "Fish Harbor", 64, new Vector2(0f, -90f), new Vector2(700f, 90f), Color.White, TextAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        title.Bold = true;
        title.OutlineColor = new Color(0.1f, 0.35f, 0.55f, 0.9f);
        title.OutlineWidth = 3f;

        // Coin counter panel, top left.
        var panel = UiFactory.CreateImage(t, "CoinPanel", new Vector2(30f, -180f), new Vector2(250f, 84f), new Color(0f, 0.15f, 0.3f, 0.35f), UiFactory.RoundedSprite, new Vector2(0f, 1f));
        panel.Type = ImageType.Sliced;
        var ring = UiFactory.CreateImage(panel.Transform, "CoinRing", new Vector2(44f, 0f), new Vector2(70f, 70f), Color.White, Sprite.From(TextureShapes.Ring(128, 0.22f)), new Vector2(0f, 0.5f));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 0f;
        ring.SceneObject.Name = "CoinRing";
        var coin = UiFactory.CreateImage(panel.Transform, "CoinIcon", new Vector2(44f, 0f), new Vector2(52f, 52f), Gold, Sprite.From(TextureShapes.Disc(128)), new Vector2(0f, 0.5f));
        coin.RaycastTarget = false;
        var counter = UiFactory.CreateText(panel.Transform, CounterName, "0", 46, new Vector2(122f, 0f), new Vector2(120f, 70f), Color.White, TextAlignment.MiddleLeft, new Vector2(0f, 0.5f));
        counter.Bold = true;

        // The button near the bottom.
        var button = UiFactory.CreateButton(t, ButtonName, "Tap me!", new Vector2(0f, 170f), new Vector2(360f, 120f), ButtonColors[0], anchor: new Vector2(0.5f, 0f));
        var hint = UiFactory.CreateText(t, "Hint", "Each tap adds a coin", 30, new Vector2(0f, 80f), new Vector2(600f, 50f), new Color(0.12f, 0.3f, 0.45f, 0.9f), TextAlignment.MiddleCenter, new Vector2(0.5f, 0f));
        hint.RaycastTarget = false;

        var clicker = canvas.SceneObject.Add<ClickCounter>();
        clicker.Button = button;
        clicker.Counter = counter;
        clicker.Ring = ring;
        button.AddClickListener(clicker.OnClick);
    }

    private static SceneObject Part(World world, string name, SceneObject parent, Mesh mesh, Color color, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        if (euler is { } e) obj.Transform.LocalEulerAngles = e;
        if (scale is { } s) obj.Transform.LocalScale = s;
        var r = obj.Add<MeshVisual>();
        r.Mesh = mesh;
        r.Material = new Material(color, ShaderKind.Lit, name) { Transparent = color.A < 1f };
        return obj;
    }

    /// <summary>A unit prism for a pitched roof: ridge along x at the top, eaves at y = 0.</summary>
    private static Mesh RoofMesh()
    {
        var b = new MeshBuilder();
        var l0 = new Vector3(-0.5f, 0f, -0.5f);
        var l1 = new Vector3(-0.5f, 0f, 0.5f);
        var r0 = new Vector3(0.5f, 0f, -0.5f);
        var r1 = new Vector3(0.5f, 0f, 0.5f);
        var t0 = new Vector3(-0.5f, 1f, 0f);
        var t1 = new Vector3(0.5f, 1f, 0f);
        b.AddQuad(l0, r0, t1, t0); // front slope (faces −z)
        b.AddQuad(r1, l1, t0, t1); // back slope (faces +z)
        b.AddFacet(l1, l0, t0);    // left gable
        b.AddFacet(r0, r1, t1);    // right gable
        b.AddQuad(l1, r1, r0, l0); // underside
        return b.Build("Roof");
    }

    /// <summary>Counts clicks of the button, shows the count, and gives the button its next colour.</summary>
    public sealed class ClickCounter : Component
    {
        public Button? Button;
        public Text? Counter;
        public Image? Ring;

        public int Clicks { get; private set; }

        public void OnClick()
        {
            Clicks++;
            if (Counter is not null) Counter.Value = Clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Button?.Target is { } g) g.Color = ButtonColors[Clicks % ButtonColors.Length];
            if (Ring is not null) Ring.FillAmount = (Clicks % 10) / 10f;
        }
    }

    /// <summary>Bobs its object up and down on the water.</summary>
    public sealed class Bob : Component
    {
        private Vector3 _rest;

        protected override void OnCreated() => _rest = Transform.LocalPosition;

        protected override void OnFrame()
        {
            float t = Time.Time;
            Transform.LocalPosition = _rest + new Vector3(0f, 0.15f * MathF.Sin(t * 2f), 0f);
            Transform.LocalEulerAngles = new Vector3(6f * MathF.Sin(t * 1.3f), 0f, 5f * MathF.Cos(t * 1.7f));
        }
    }

    /// <summary>Turns its object about the world's vertical axis.</summary>
    public sealed class Spin : Component
    {
        public float DegreesPerSecond = 90f;

        protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f), Engine.Core.Space.World);
    }
}
