using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using static SceneArt;

/// <summary>
/// What makes the harbour feel alive, placed clear of the pads, the zones and the player's start: a reef
/// pen deep in the water in front of the water camera where a handful of large fish swim among rocks
/// (<see cref="FishMovement"/>); a jelly block on the sand by the path that the player can bump, a
/// soft body of eight springy corners whose mesh squashes and wobbles (<see cref="BoneCube"/>,
/// <see cref="SoftbodySkin"/>, <see cref="Wobble"/>); boats drifting on the sea with lanterns that sway as
/// they rock, and low clouds drifting over the northern sea (<see cref="RandomMotion"/>).
/// </summary>
public static class HarborLife
{
    /// <summary>Name of the root object of everything built here.</summary>
    public const string RootName = "HarborLife";

    /// <summary>The reef pen, below the water pose and in front of the water camera: x from −6.5 to 4, z from −12.5 to −7, from the sea floor up; the swimmers keep below <see cref="SwimmerTop"/>.</summary>
    public static readonly Vector3 PenMin = new(-6.5f, WaterScene.FloorLevel, -12.5f);
    public static readonly Vector3 PenMax = new(4f, WaterScene.FloorLevel + 6.5f, -7f);

    /// <summary>Height the swimmers do not climb above (well under the catchable fish and the schools).</summary>
    public const float SwimmerTop = -4.8f;

    /// <summary>Where the jelly block stands: on the grass east of the path, between the coin gift and the start.</summary>
    public static readonly Vector3 JellyFoot = new(0.3f, LandScene.GroundTop, 2.6f);

    /// <summary>Edge of the jelly's corner box, and the radius of each corner's collider.</summary>
    public const float JellyEdge = 0.7f, JellyBoneRadius = 0.27f;

    public sealed record Parts(SceneObject Root, IReadOnlyList<FishMovement> Swimmers, BoneCube Jelly, SoftbodySkin JellySkin, IReadOnlyList<RandomMotion> Drifters, IReadOnlyList<Wobble> Wobbles);

    [ThreadStatic]
    private static Parts? _lastBuilt;

    /// <summary>The parts built last on this thread, or null before the first build (tests and tools).</summary>
    public static Parts? LastBuilt => _lastBuilt;

    /// <summary>Builds everything under a new root object <see cref="RootName"/>.</summary>
    public static Parts Build(World world)
    {
        var root = world.CreateObject(RootName);
        var swimmers = Reef(world, root.Transform);
        var (jelly, skin, jellyWobble) = Jelly(world, root.Transform);
        var drifters = new List<RandomMotion>();
        var wobbles = new List<Wobble> { jellyWobble };
        Boat(world, root.Transform, "BoatEast", new Vector3(6.6f, WaterScene.SeaLevel, -4.5f), -75f, Palette.Roof, drifters, wobbles);
        Boat(world, root.Transform, "BoatNorth", new Vector3(-6f, WaterScene.SeaLevel, 30f), 20f, Palette.Sea, drifters, wobbles);
        Boat(world, root.Transform, "BoatFar", new Vector3(5f, WaterScene.SeaLevel, 38f), 160f, Palette.Gold, drifters, wobbles);
        for (int i = 0; i < 3; i++) Cloud(world, root.Transform, new Vector3(-14f + i * 13f, 10f + i * 1.5f, 52f + i * 6f), drifters);
        foreach (var s in swimmers) s.SceneObject.SetActive(true);
        jelly.SceneObject.SetActive(true);
        skin.SceneObject.SetActive(true);
        _lastBuilt = new Parts(root, swimmers, jelly, skin, drifters, wobbles);
        return _lastBuilt;
    }

    private static List<FishMovement> Reef(World world, Transform parent)
    {
        var pen = Group(world, "ReefPen", parent, Vector3.Zero);
        var centre = (PenMin + PenMax) * 0.5f;
        var size = PenMax - PenMin;
        Blocker(world, "ReefFloor", pen.Transform, new Vector3(centre.X, PenMin.Y - 0.5f, centre.Z), new Vector3(size.X + 2f, 1f, size.Z + 2f));
        Blocker(world, "ReefWallWest", pen.Transform, new Vector3(PenMin.X - 0.5f, centre.Y, centre.Z), new Vector3(1f, size.Y, size.Z));
        Blocker(world, "ReefWallEast", pen.Transform, new Vector3(PenMax.X + 0.5f, centre.Y, centre.Z), new Vector3(1f, size.Y, size.Z));
        Blocker(world, "ReefWallNear", pen.Transform, new Vector3(centre.X, centre.Y, PenMin.Z - 0.5f), new Vector3(size.X, size.Y, 1f));
        Blocker(world, "ReefWallFar", pen.Transform, new Vector3(centre.X, centre.Y, PenMax.Z + 0.5f), new Vector3(size.X, size.Y, 1f));

        // Rocks the fish must steer around, with weed and coral on them.
        var rocks = new (Vector3 At, float Size)[]
        {
            (new(-5f, 0f, -9.5f), 1.6f), (new(-2.8f, 0f, -11f), 1.4f), (new(-0.6f, 0f, -8.3f), 1.7f),
            (new(1.8f, 0f, -10.6f), 1.5f), (new(3.2f, 0f, -8.2f), 1.2f), (new(-4.2f, 0f, -7.7f), 1f),
        };
        for (int i = 0; i < rocks.Length; i++)
        {
            var (at, s) = rocks[i];
            var rock = Part(world, "ReefRock" + i, pen.Transform, Ball, i % 2 == 0 ? Palette.Rock : Palette.RockDeep,
                new Vector3(at.X, PenMin.Y + s * 0.35f, at.Z), new Vector3(0f, i * 53f, 0f), new Vector3(s));
            rock.Add<SphereCollider>().Radius = 0.5f;
            Part(world, "ReefWeed" + i, pen.Transform, Cone, Palette.Leaf, new Vector3(at.X + s * 0.35f, PenMin.Y + s * 0.7f, at.Z - s * 0.2f), new Vector3(0f, 0f, 10f), new Vector3(0.25f, 1.4f + s * 0.3f, 0.25f));
            Part(world, "ReefCoral" + i, pen.Transform, Ball, i % 3 == 0 ? Palette.Coral : Palette.Gold, new Vector3(at.X - s * 0.3f, PenMin.Y + s * 0.62f, at.Z - s * 0.25f), null, new Vector3(0.5f));
        }

        var looks = new (Color Body, Color Fins)[]
        {
            (Color.FromHex(0x3FA7A0), Color.FromHex(0xF2C94C)),
            (Color.FromHex(0x8E6FD8), Color.FromHex(0xFF7F8E)),
            (Color.FromHex(0xFF8A3D), Color.FromHex(0xFFF4E0)),
            (Color.FromHex(0x4F86A6), Color.FromHex(0x8BD46A)),
            (Color.FromHex(0xE85D75), Color.FromHex(0xFFC531)),
        };
        var starts = new (Vector3 At, float Yaw)[]
        {
            (new(-5.2f, -7f, -11.2f), 60f), (new(-2.2f, -6.2f, -9.4f), -110f), (new(0.4f, -7.3f, -11f), 80f),
            (new(2.6f, -6f, -9.6f), -70f), (new(-3.8f, -7.6f, -8.4f), 130f),
        };
        var swimmers = new List<FishMovement>();
        for (int i = 0; i < starts.Length; i++)
        {
            var fish = SwimmerFigure.Build(world, pen.Transform, "Swimmer" + i, starts[i].At, starts[i].Yaw, looks[i].Body, looks[i].Fins);
            fish.maxTopPosition = SwimmerTop;
            fish.maxVelocity = 0.09f;
            swimmers.Add(fish);
        }
        return swimmers;
    }

    private static (BoneCube Rig, SoftbodySkin Skin, Wobble Wobble) Jelly(World world, Transform parent)
    {
        float r = JellyBoneRadius, e = JellyEdge;
        var rigObj = Group(world, "JellyRig", parent, JellyFoot);
        rigObj.SetActive(false);
        // Corners A, B, F, E on the ground, D, C, G, H above them (D over A).
        var layout = new[]
        {
            new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, -0.5f), new Vector3(-0.5f, 1f, -0.5f),
            new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 1f, 0.5f), new Vector3(-0.5f, 1f, 0.5f),
        };
        var bones = new SceneObject[8];
        for (int i = 0; i < 8; i++)
        {
            bones[i] = world.CreateObject("JellyBone" + (char)('A' + i), rigObj.Transform);
            bones[i].Transform.LocalPosition = layout[i] * e + new Vector3(0f, r, 0f);
        }
        var rig = rigObj.Add<BoneCube>();
        (rig.A, rig.B, rig.C, rig.D, rig.E, rig.F, rig.G, rig.H) = (bones[0], bones[1], bones[2], bones[3], bones[4], bones[5], bones[6], bones[7]);
        rig.Shape = Softbody.ColliderShape.Sphere;
        rig.ColliderSize = r;
        rig.RigidbodyMass = 0.35f;
        rig.Spring = 120f;
        rig.Damper = 0.6f;
        rig.ViewLines = false;

        var jelly = world.CreateObject("Jelly", parent);
        jelly.SetActive(false);
        jelly.Transform.Position = JellyFoot;
        var visual = jelly.Add<MeshVisual>();
        visual.Mesh = JellyMesh(e + 2f * r, e + 2f * r);
        visual.Material = new Material(Color.White, ShaderKind.Lit, "Jelly");
        var skin = jelly.Add<SoftbodySkin>();
        skin.cube = rig;
        skin.followCentre = true;
        var wobble = jelly.Add<Wobble>();
        wobble.MaxWobble = 0.08f;
        wobble.WobbleSpeed = 1.6f;
        wobble.Recovery = 1.5f;
        return (rig, skin, wobble);
    }

    /// <summary>A rounded block <paramref name="width"/> wide and deep and <paramref name="height"/> tall, standing on its origin, pink with a lighter top.</summary>
    private static Mesh JellyMesh(float width, float height)
    {
        var sphere = new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, 18, 12).Build("JellyBase");
        var v = sphere.Vertices;
        var colors = new Color[v.Length];
        var low = Color.FromHex(0xF25C9A);
        var high = Color.FromHex(0xFFB3D1);
        for (int i = 0; i < v.Length; i++)
        {
            // Push the sphere toward a cube: a soft-cornered block.
            var p = v[i] * 2f;
            var q = new Vector3(Soft(p.X), Soft(p.Y), Soft(p.Z)) * 0.5f;
            v[i] = new Vector3(q.X * width, (q.Y + 0.5f) * height, q.Z * width);
            colors[i] = Color.Lerp(low, high, q.Y + 0.5f);
        }
        var mesh = new Mesh("Jelly") { Vertices = v, Indices = sphere.Indices, Uvs = sphere.Uvs, Colors = colors };
        mesh.RecalculateNormals();
        return mesh;

        static float Soft(float x) => MathF.Sign(x) * MathF.Pow(MathF.Abs(x), 0.45f);
    }

    private static void Boat(World world, Transform parent, string name, Vector3 at, float yaw, Color hull, List<RandomMotion> drifters, List<Wobble> wobbles)
    {
        var mooring = Group(world, name, parent, at);
        mooring.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var boat = Group(world, "Hull", mooring.Transform, Vector3.Zero);
        Part(world, "Keel", boat.Transform, Cube, hull, new Vector3(0f, 0.05f, 0f), null, new Vector3(0.9f, 0.35f, 2.4f));
        Part(world, "Bow", boat.Transform, Cone, hull, new Vector3(0f, 0.05f, 1.45f), new Vector3(90f, 0f, 0f), new Vector3(0.9f, 0.55f, 0.35f));
        Part(world, "Deck", boat.Transform, Cube, Palette.Wood, new Vector3(0f, 0.24f, 0f), null, new Vector3(0.8f, 0.04f, 2.2f));
        Part(world, "Mast", boat.Transform, Post, Palette.WoodDark, new Vector3(0f, 1f, 0.2f), null, new Vector3(0.07f, 1.5f, 0.07f));
        Part(world, "Sail", boat.Transform, Cube, Palette.Wall, new Vector3(0f, 1.1f, -0.2f), null, new Vector3(0.03f, 1.1f, 0.7f));
        // The lantern hangs from a short arm; its material sways as the boat rocks and drifts.
        var lantern = Part(world, "Lantern", boat.Transform, Post, Palette.Arrow, new Vector3(0.25f, 1.45f, 0.2f), null, new Vector3(0.16f, 0.24f, 0.16f));
        lantern.Get<MeshVisual>()!.Material = new Material(Palette.Arrow, ShaderKind.Unlit, "Lantern");
        var sway = lantern.Add<Wobble>();
        sway.MaxWobble = 0.12f;
        sway.WobbleSpeed = 1.2f;
        sway.Recovery = 0.6f;
        wobbles.Add(sway);
        var drift = boat.Add<RandomMotion>();
        drift.positionAmplitude = 0.6f;
        drift.positionFrequency = 0.15f;
        drift.positionScale = new Vector3(1.2f, 0.25f, 1.2f);
        drifters.Add(drift);
        boat.Add<Rocking>();
    }

    private static void Cloud(World world, Transform parent, Vector3 at, List<RandomMotion> drifters)
    {
        var cloud = Group(world, "Cloud", parent, at);
        var puffs = Group(world, "Puffs", cloud.Transform, Vector3.Zero);
        var white = new Color(1f, 1f, 1f, 1f);
        Part(world, "Puff", puffs.Transform, Ball, white, Vector3.Zero, null, new Vector3(5f, 2.2f, 3f));
        Part(world, "Puff", puffs.Transform, Ball, white, new Vector3(2.4f, 0.4f, 0.3f), null, new Vector3(3.4f, 2.4f, 2.6f));
        Part(world, "Puff", puffs.Transform, Ball, white, new Vector3(-2.2f, -0.2f, 0.2f), null, new Vector3(3f, 1.8f, 2.4f));
        var drift = puffs.Add<RandomMotion>();
        drift.positionAmplitude = 4f;
        drift.positionFrequency = 0.03f;
        drift.positionScale = new Vector3(1f, 0.15f, 0.4f);
        drifters.Add(drift);
    }

    /// <summary>Rocks a boat gently about its length and width on the swell.</summary>
    public sealed class Rocking : Component
    {
        public float degrees = 6f;

        private float _phase;

        protected override void OnCreated() => _phase = World.Random.Range(0f, MathF.Tau);

        protected override void OnFrame()
        {
            float t = Time.Time + _phase;
            Transform.LocalEulerAngles = new Vector3(degrees * 0.5f * MathF.Sin(t * 0.9f), 0f, degrees * MathF.Sin(t * 1.3f));
        }
    }
}
