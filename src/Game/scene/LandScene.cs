using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using static SceneArt;

/// <summary>
/// The island: a grass plateau ringed by sand whose shore lies just past where the character may walk
/// (x from −13.63 to 8.71), its top at the height of the character's land pose, cliffs down to the sea
/// floor, invisible walls along the shores, palms, trees, rocks, lamps along the path, a dock, the
/// guide arrow and the land camera; and, where the harbour layout puts them, the (hidden until opened)
/// fish-to-coin shop with its selling zone, the water's edge where the player jumps in and the coin gift.
/// The economy's pads and buildings stand on it too (<see cref="HarborWorld"/>); the decoration keeps
/// clear of their sites.
/// </summary>
public static class LandScene
{
    /// <summary>Height of the walkable ground: the height of the character's land pose, so he lands standing.</summary>
    public const float GroundTop = 6.232256f;

    /// <summary>West and east edges of the sand, a little beyond the walking limits.</summary>
    public const float WestShore = -14.5f, EastShore = 9.6f;

    /// <summary>South (sea side, toward the water pose) and north edges of the island.</summary>
    public const float SouthShore = -3.4f, NorthShore = 21f;

    /// <summary>Where the land camera starts: above and behind the character's land pose.</summary>
    public static readonly Vector3 LandCameraPosition = new(-1.73f, 13.28f, -4.19f);

    /// <summary>The land camera's fixed view angle, Euler degrees.</summary>
    public static readonly Vector3 LandCameraEuler = new(36f, 0f, 0f);

    /// <summary>Centre of the water's edge zone of the shipped layout, at the south shore by the dock.</summary>
    public static Vector3 WaterEdgePosition => HarborWorld.OnGround(HarborLayout.Shipped.WaterEdge.At, HarborWorld.ZoneHeight * 0.5f);

    /// <summary>Where the coin gift of the shipped layout stands on the path, between the start point and the water's edge.</summary>
    public static Vector3 CoinGiftPosition => HarborWorld.OnGround(HarborLayout.Shipped.CoinGift.At);

    /// <summary>Where the shop of the shipped layout stands when it is open.</summary>
    public static Vector3 ShopPosition => HarborWorld.OnGround(HarborLayout.Shipped.Shop.Site);

    /// <summary>Centre of the shipped layout's selling zone, in front of the shop's counter.</summary>
    public static Vector3 ShopZonePosition => HarborWorld.OnGround(HarborLayout.Shipped.Shop.Zone.At, HarborWorld.ZoneHeight * 0.5f);

    public sealed record Parts(
        SceneObject Island,
        SceneObject LandCamera,
        SceneObject FishShop,
        SceneObject Arrow,
        CathfishTrigger WaterEdge,
        CoinTrigger CoinGift,
        FishToCoinActionTrigger ShopZone);

    /// <summary>Builds the island, its zones from <paramref name="layout"/> and the land camera; the camera's follow target is wired later.</summary>
    public static Parts Build(World world, HarborLayout layout)
    {
        var island = world.CreateObject("Island");
        float cx = (WestShore + EastShore) * 0.5f, cz = (SouthShore + NorthShore) * 0.5f;
        float w = EastShore - WestShore, d = NorthShore - SouthShore;

        Part(world, "Sand", island.Transform, Cube, Palette.Sand, new Vector3(cx, GroundTop - 0.45f, cz), null, new Vector3(w, 0.86f, d));
        Part(world, "Grass", island.Transform, Cube, Palette.Grass, new Vector3(cx, GroundTop - 0.4f, cz + 0.6f), null, new Vector3(w - 2.4f, 0.82f, d - 3.4f));
        // The island's flank: earth down to the waterline, blue-grey rock below it.
        Part(world, "Cliff", island.Transform, Cube, Palette.Cliff, new Vector3(cx, GroundTop - 1.1f, cz), null, new Vector3(w - 0.4f, 1.4f, d - 0.4f));
        Part(world, "Rockface", island.Transform, Cube, Palette.RockDeep, new Vector3(cx, (GroundTop - 1.8f - 9.6f) * 0.5f, cz), null, new Vector3(w - 0.8f, GroundTop - 1.8f + 9.6f, d - 0.8f));
        for (int i = 0; i < 7; i++)
        {
            float x = WestShore + 1.8f + i * 3.4f;
            Part(world, "Meadow" + i, island.Transform, Cube, Palette.GrassDark,
                new Vector3(x, GroundTop + 0.005f, 18.5f - (i % 3) * 2.1f), new Vector3(0f, i * 23f, 0f), new Vector3(1.6f, 0.02f, 1.1f));
        }

        // Physics: the ground slab, and walls along the shores that the walking limits do not cover.
        var ground = world.CreateObject("Ground", island.Transform);
        ground.Transform.Position = new Vector3(cx, GroundTop - 0.5f, cz);
        ground.Add<BoxCollider>().Size = new Vector3(w, 1f, d);
        Blocker(world, "SouthWall", island.Transform, new Vector3(cx, GroundTop + 1.5f, SouthShore - 0.3f), new Vector3(w, 3f, 0.6f));
        Blocker(world, "NorthWall", island.Transform, new Vector3(cx, GroundTop + 1.5f, NorthShore + 0.3f), new Vector3(w, 3f, 0.6f));
        Blocker(world, "WestWall", island.Transform, new Vector3(WestShore - 0.3f, GroundTop + 1.5f, cz), new Vector3(0.6f, 3f, d));
        Blocker(world, "EastWall", island.Transform, new Vector3(EastShore + 0.3f, GroundTop + 1.5f, cz), new Vector3(0.6f, 3f, d));

        var props = Group(world, "Props", island.Transform, Vector3.Zero);
        Palm(world, props.Transform, new Vector3(-11.8f, GroundTop, 12.6f), 0f);
        Palm(world, props.Transform, new Vector3(-12.4f, GroundTop, 7.6f), 40f);
        Palm(world, props.Transform, new Vector3(7.8f, GroundTop, 12.2f), 80f);
        Palm(world, props.Transform, new Vector3(8.6f, GroundTop, 18.8f), 130f);
        Palm(world, props.Transform, new Vector3(-10.6f, GroundTop, 19.0f), 200f);
        Palm(world, props.Transform, new Vector3(7.6f, GroundTop, 6.9f), 260f);
        Rock(world, props.Transform, new Vector3(-9.2f, GroundTop, -2.6f), 1.1f);
        Rock(world, props.Transform, new Vector3(5.6f, GroundTop, -2.8f), 0.8f);
        Rock(world, props.Transform, new Vector3(9.9f, GroundTop - 0.5f, 6.5f), 1.4f);
        Rock(world, props.Transform, new Vector3(-14.8f, GroundTop - 0.5f, 8.2f), 1.6f);
        Rock(world, props.Transform, new Vector3(-4.9f, GroundTop, 20.2f), 1.2f);
        Dock(world, props.Transform, new Vector3(-1.3f, GroundTop - 0.35f, SouthShore));
        for (int i = 0; i < 3; i++)
        {
            Solid(Part(world, "Crate" + i, props.Transform, Cube, Palette.Wood,
                new Vector3(0.9f + i * 0.75f, GroundTop + 0.3f + (i == 2 ? 0.6f : 0f), -2.2f - (i == 2 ? 0.35f : 0f)),
                new Vector3(0f, i * 17f, 0f), new Vector3(0.6f)));
        }

        // A sand path from the dock past the start point to the shop, with lamps along it.
        Part(world, "Path", props.Transform, Cube, Palette.Sand, new Vector3(-1.7f, GroundTop + 0.01f, 5.0f), null, new Vector3(2.2f, 0.02f, 17f));
        Lamp(world, props.Transform, new Vector3(-2.9f, GroundTop, -0.8f));
        Lamp(world, props.Transform, new Vector3(-0.3f, GroundTop, 0.4f));
        Lamp(world, props.Transform, new Vector3(-3.0f, GroundTop, 7.9f));
        Lamp(world, props.Transform, new Vector3(0.25f, GroundTop, 11.6f));
        Tree(world, props.Transform, new Vector3(-9.6f, GroundTop, 2.4f), 1.0f, Palette.Leaf);
        Tree(world, props.Transform, new Vector3(6.8f, GroundTop, 8.6f), 0.9f, Palette.GrassDark);
        Tree(world, props.Transform, new Vector3(-9.3f, GroundTop, 15.4f), 1.1f, Palette.GrassDark);
        Tree(world, props.Transform, new Vector3(6.4f, GroundTop, 15.2f), 1.0f, Palette.Leaf);
        Tree(world, props.Transform, new Vector3(-11.0f, GroundTop, 1.0f), 1.2f, Palette.GrassDark);
        Tree(world, props.Transform, new Vector3(0.4f, GroundTop, 19.6f), 1.1f, Palette.Leaf);
        Tree(world, props.Transform, new Vector3(-2.6f, GroundTop, 18.4f), 0.9f, Palette.GrassDark);
        Tree(world, props.Transform, new Vector3(8.2f, GroundTop, 3.0f), 0.8f, Palette.Leaf);
        Flowers(world, props.Transform, new Vector3(-3.5f, GroundTop, 3.2f), Palette.Roof);
        Flowers(world, props.Transform, new Vector3(1.9f, GroundTop, 5.0f), Palette.Gold);
        Flowers(world, props.Transform, new Vector3(-3.1f, GroundTop, 15.8f), Palette.Wall);
        Flowers(world, props.Transform, new Vector3(-9.8f, GroundTop, 7.2f), Palette.Gold);
        Flowers(world, props.Transform, new Vector3(6.8f, GroundTop, 13.6f), Palette.Roof);
        Fence(world, props.Transform, new Vector3(-10.4f, GroundTop, 10.6f), 5);
        Fence(world, props.Transform, new Vector3(7.4f, GroundTop, -0.6f), 4);

        var shop = FishShopBuilding(world, HarborWorld.OnGround(layout.Shop.Site));
        var zone = layout.Shop.Zone;
        var shopZone = FishingZones.ShopZone(world, shop.Transform, HarborWorld.OnGround(zone.At, HarborWorld.ZoneHeight * 0.5f),
            shop.Transform.Find("ShopBuilding")!.Find("Counter")!, ZoneSize(zone));
        var arrow = GuideArrow(world, new Vector3(-1.3f, GroundTop + 2.2f, -0.4f));
        var edge = layout.WaterEdge;
        var waterEdge = FishingZones.WaterEdge(world, island.Transform, HarborWorld.OnGround(edge.At, HarborWorld.ZoneHeight * 0.5f), ZoneSize(edge));
        var gift = layout.CoinGift;
        var coinGift = FishingZones.CoinGift(world, HarborWorld.OnGround(gift.At), ZoneSize(gift));

        // Left inactive: the scene activates it once its follow target is wired.
        var landCamera = world.CreateObject("LandCamera");
        landCamera.SetActive(false);
        landCamera.Transform.Position = LandCameraPosition;
        landCamera.Transform.EulerAngles = LandCameraEuler;
        landCamera.Add<VirtualCamera>().FieldOfView = 56f;

        return new Parts(island, landCamera, shop, arrow, waterEdge, coinGift, shopZone);
    }

    private static Vector3 ZoneSize(GroundZone zone) => new(zone.Size.X, HarborWorld.ZoneHeight, zone.Size.Y);

    private static SceneObject FishShopBuilding(World world, Vector3 at)
    {
        var shop = Group(world, "FishShop", null, at);
        var building = Group(world, "ShopBuilding", shop.Transform, Vector3.Zero);
        Shadow(world, building.Transform, Vector3.Zero, 4.8f);
        Solid(Part(world, "Counter", building.Transform, Cube, Palette.Wood, new Vector3(0f, 0.55f, -0.8f), null, new Vector3(3.4f, 1.1f, 0.9f)));
        Solid(Part(world, "Back", building.Transform, Cube, Palette.Wall, new Vector3(0f, 1.3f, 0.4f), null, new Vector3(3.4f, 2.6f, 1.4f)));
        for (int i = 0; i < 4; i++)
        {
            Part(world, "Awning" + i, building.Transform, Cube, i % 2 == 0 ? Palette.Sea : Palette.Wall,
                new Vector3(-1.275f + i * 0.85f, 2.75f, -0.7f), new Vector3(-20f, 0f, 0f), new Vector3(0.85f, 0.08f, 1.6f));
        }
        for (int i = 0; i < 3; i++)
        {
            Part(world, "CounterFish" + i, building.Transform, FishShape, Palette.Fish, new Vector3(-0.9f + i * 0.9f, 1.2f, -0.8f), new Vector3(0f, 90f, 0f), new Vector3(0.5f));
        }
        Part(world, "SignFish", building.Transform, FishShape, Palette.Fish, new Vector3(0f, 3.35f, -0.1f), new Vector3(0f, 90f, 0f), new Vector3(1.1f));
        // On the wall between the counter and the awning, clear of the HUD while the player stands at the counter.
        var sign = Group(world, "ShopSign", building.Transform, new Vector3(0f, 1.95f, -0.45f));
        var label = sign.Add<TextLabel3D>();
        label.Text = "FISH → COIN";
        label.Size = 0.5f;
        label.OutlineColor = Palette.WoodDark;
        return shop;
    }

    private static void Palm(World world, Transform parent, Vector3 foot, float yaw)
    {
        var palm = Group(world, "Palm", parent, foot);
        palm.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        Shadow(world, palm.Transform, new Vector3(0.4f, 0f, 0f), 3.2f);
        for (int i = 0; i < 4; i++)
        {
            var trunk = Part(world, "Trunk" + i, palm.Transform, Post, i % 2 == 0 ? Palette.Wood : Palette.WoodDark,
                new Vector3(0.08f * i, 0.45f + i * 0.8f, 0f), new Vector3(0f, 0f, -4f * i), new Vector3(0.34f - 0.04f * i, 0.82f, 0.34f - 0.04f * i));
            if (i == 0) Solid(trunk);
        }
        var crown = Group(world, "Crown", palm.Transform, new Vector3(0.3f, 3.4f, 0f));
        for (int i = 0; i < 6; i++)
        {
            var leaf = Group(world, "Leaf" + i, crown.Transform, Vector3.Zero);
            leaf.Transform.LocalEulerAngles = new Vector3(0f, i * 60f, 0f);
            Part(world, "Frond", leaf.Transform, Cube, Palette.Leaf, new Vector3(0f, -0.25f, 0.9f), new Vector3(25f, 0f, 0f), new Vector3(0.5f, 0.06f, 1.8f));
        }
        Part(world, "Coconuts", crown.Transform, Ball, Palette.WoodDark, new Vector3(0f, -0.2f, 0f), null, new Vector3(0.45f));
    }

    private static void Tree(World world, Transform parent, Vector3 foot, float size, Engine.Mathematics.Color leaves)
    {
        var tree = Group(world, "Tree", parent, foot);
        Shadow(world, tree.Transform, Vector3.Zero, 2.6f * size);
        Solid(Part(world, "Trunk", tree.Transform, Post, Palette.WoodDark, new Vector3(0f, 0.6f * size, 0f), null, new Vector3(0.3f * size, 1.2f * size, 0.3f * size)));
        Part(world, "Crown", tree.Transform, Ball, leaves, new Vector3(0f, 1.7f * size, 0f), new Vector3(0f, size * 50f, 0f), new Vector3(1.7f * size, 1.5f * size, 1.7f * size));
        Part(world, "Top", tree.Transform, Ball, leaves, new Vector3(0.15f * size, 2.45f * size, -0.1f * size), null, new Vector3(1.1f * size));
    }

    private static void Flowers(World world, Transform parent, Vector3 at, Engine.Mathematics.Color color)
    {
        var bed = Group(world, "Flowers", parent, at);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 2.1f;
            var p = new Vector3(MathF.Cos(a) * 0.35f * (1 + i % 2), 0.12f, MathF.Sin(a) * 0.3f * (1 + i % 2));
            Part(world, "Stem", bed.Transform, Post, Palette.GrassDark, p - new Vector3(0f, 0.06f, 0f), null, new Vector3(0.04f, 0.24f, 0.04f));
            Part(world, "Bloom", bed.Transform, Ball, color, p + new Vector3(0f, 0.1f, 0f), null, new Vector3(0.16f));
        }
    }

    private static void Fence(World world, Transform parent, Vector3 start, int posts)
    {
        var fence = Group(world, "Fence", parent, start);
        for (int i = 0; i < posts; i++)
        {
            Part(world, "FencePost", fence.Transform, Cube, Palette.Wall, new Vector3(0f, 0.35f, i * 0.8f), null, new Vector3(0.12f, 0.7f, 0.12f));
        }
        float len = (posts - 1) * 0.8f;
        Part(world, "RailLow", fence.Transform, Cube, Palette.Wall, new Vector3(0f, 0.25f, len * 0.5f), null, new Vector3(0.06f, 0.08f, len));
        Solid(Part(world, "RailHigh", fence.Transform, Cube, Palette.Wall, new Vector3(0f, 0.55f, len * 0.5f), null, new Vector3(0.06f, 0.08f, len)));
    }

    private static void Lamp(World world, Transform parent, Vector3 foot)
    {
        var lamp = Group(world, "Lamp", parent, foot);
        Shadow(world, lamp.Transform, Vector3.Zero, 0.7f);
        Solid(Part(world, "LampPost", lamp.Transform, Post, Palette.WoodDark, new Vector3(0f, 0.8f, 0f), null, new Vector3(0.1f, 1.6f, 0.1f)));
        Part(world, "LampGlow", lamp.Transform, Ball, Palette.Arrow, new Vector3(0f, 1.7f, 0f), null, new Vector3(0.3f));
    }

    private static void Rock(World world, Transform parent, Vector3 at, float size)
    {
        Shadow(world, parent, at, size * 1.5f);
        Solid(Part(world, "Rock", parent, Ball, Palette.Rock, at + new Vector3(0f, size * 0.25f, 0f), new Vector3(12f, size * 40f, 8f), new Vector3(size, size * 0.7f, size * 0.9f)));
    }

    private static void Dock(World world, Transform parent, Vector3 start)
    {
        var dock = Group(world, "Dock", parent, start);
        for (int i = 0; i < 6; i++)
        {
            Part(world, "Plank" + i, dock.Transform, Cube, i % 2 == 0 ? Palette.Wood : Palette.WoodDark,
                new Vector3(0f, 0.2f, -0.35f - i * 0.62f), null, new Vector3(2.2f, 0.12f, 0.56f));
        }
        for (int i = 0; i < 3; i++)
        {
            Part(world, "PostL" + i, dock.Transform, Post, Palette.WoodDark, new Vector3(-1.05f, -0.6f, -0.5f - i * 1.4f), null, new Vector3(0.18f, 1.8f, 0.18f));
            Part(world, "PostR" + i, dock.Transform, Post, Palette.WoodDark, new Vector3(1.05f, -0.6f, -0.5f - i * 1.4f), null, new Vector3(0.18f, 1.8f, 0.18f));
        }
    }

    private static SceneObject GuideArrow(World world, Vector3 at)
    {
        var arrow = Group(world, "Arrow", null, at);
        Part(world, "Shaft", arrow.Transform, Cube, Palette.Arrow, new Vector3(0f, 0.45f, 0f), null, new Vector3(0.22f, 0.7f, 0.22f));
        Part(world, "Head", arrow.Transform, Cone, Palette.Arrow, new Vector3(0f, -0.2f, 0f), new Vector3(180f, 0f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        arrow.SetActive(false);
        return arrow;
    }
}
