using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using static SceneArt;

/// <summary>
/// The spots where the fishing loop acts on the player: the water's edge with its splash and first-time
/// hint, the coin gift on the path, the shop's selling zone and the landing spot at the surface. Each is
/// a trigger volume with a zone component and a marker the player can see.
/// </summary>
public static class FishingZones
{
    /// <summary>Size of the water's edge trigger volume.</summary>
    public static readonly Vector3 WaterEdgeSize = new(2.6f, 2f, 1.4f);

    /// <summary>Size of the shop's selling volume: deep enough that a player walking up to the counter stands in it.</summary>
    public static readonly Vector3 ShopZoneSize = new(3f, 2f, 2.4f);

    /// <summary>Size of the landing spot's trigger volume.</summary>
    public static readonly Vector3 LandingSize = new(3f, 2.4f, 4f);

    private static readonly Engine.Mathematics.Color PadBlue = new(0.55f, 0.85f, 1f, 0.55f);
    private static readonly Engine.Mathematics.Color PadGreen = new(0.45f, 0.9f, 0.5f, 0.55f);
    private static readonly Engine.Mathematics.Color Foam = new(1f, 1f, 1f, 0.85f);
    private static readonly Engine.Mathematics.Color Lifebuoy = Engine.Mathematics.Color.FromHex(0xF2543D);

    /// <summary>The water's edge at <paramref name="center"/>: a blue pad on the sand, the "Jump!" hint above it and the splash ring down in the water.</summary>
    public static CathfishTrigger WaterEdge(World world, Transform parent, Vector3 center, Vector3? size = null)
    {
        var zone = world.CreateObject("CathfishTrigger", parent);
        zone.Transform.Position = center;
        var volume = size ?? WaterEdgeSize;
        Trigger(zone, Vector3.Zero, volume);
        Part(world, "EdgePad", zone.Transform, Disc, PadBlue, new Vector3(0f, LandScene.GroundTop + 0.03f - center.Y, 0f), null, new Vector3(volume.X, 1f, volume.Z));

        var hint = Group(world, "Sb", zone.Transform, new Vector3(0f, 1.6f, 0f));
        var label = hint.Add<TextLabel3D>();
        label.Text = "Jump!";
        label.Size = 0.9f;
        label.Color = Engine.Mathematics.Color.White;
        label.OutlineColor = Palette.SeaDeep;
        Part(world, "HintArrow", hint.Transform, Cone, Palette.Arrow, new Vector3(0f, -0.75f, 0f), new Vector3(180f, 0f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        hint.SetActive(false);

        // The splash where the player lands in the water, just off the end of the dock.
        var splash = Group(world, "JumpWater", zone.Transform, Vector3.Zero);
        splash.Transform.Position = new Vector3(JoyStickDemoCharacterController.WaterPosition.X, WaterScene.SeaLevel + 0.06f, JoyStickDemoCharacterController.WaterPosition.Z);
        Part(world, "SplashRing", splash.Transform, Ring, Foam, Vector3.Zero, null, new Vector3(2.4f, 1f, 2.4f));
        Part(world, "SplashRingInner", splash.Transform, Ring, Foam, new Vector3(0f, 0.02f, 0f), null, new Vector3(1.3f, 1f, 1.3f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            float h = 0.35f + 0.25f * (i % 3);
            Part(world, "Droplet" + i, splash.Transform, Ball, Foam, new Vector3(MathF.Cos(a) * 0.8f, h, MathF.Sin(a) * 0.8f), null, new Vector3(0.22f));
        }
        splash.SetActive(false);

        var trigger = zone.Add<CathfishTrigger>();
        trigger.JumpWater = splash;
        trigger.Sb = hint;
        return trigger;
    }

    /// <summary>The one-time gift: a stack of gold coins standing on the path at <paramref name="foot"/>.</summary>
    public static CoinTrigger CoinGift(World world, Vector3 foot, Vector3? size = null)
    {
        var gift = Group(world, "CoinGift", null, foot);
        var volume = size ?? new Vector3(1.4f, 2f, 1.4f);
        Trigger(gift, new Vector3(0f, volume.Y * 0.5f, 0f), volume);
        Shadow(world, gift.Transform, Vector3.Zero, 1.2f);
        for (int i = 0; i < 6; i++)
        {
            Part(world, "GiftCoin" + i, gift.Transform, Post, Palette.Gold, new Vector3(0.04f * (i % 2), 0.06f + i * 0.1f, 0.03f * (i % 3)), null, new Vector3(0.55f, 0.09f, 0.55f));
        }
        Part(world, "GiftCoinTop", gift.Transform, Post, Palette.Gold, new Vector3(0.5f, 0.35f, 0f), new Vector3(0f, 0f, 80f), new Vector3(0.55f, 0.09f, 0.55f));
        var label = Group(world, "GiftLabel", gift.Transform, new Vector3(0f, 1.35f, 0f)).Add<TextLabel3D>();
        label.Text = "+10";
        label.Size = 0.5f;
        label.Color = Palette.Gold;
        label.OutlineColor = Palette.WoodDark;
        return gift.Add<CoinTrigger>();
    }

    /// <summary>The selling zone in front of the shop's counter, under the shop so that it exists only while the shop is shown.</summary>
    public static FishToCoinActionTrigger ShopZone(World world, Transform shop, Vector3 center, Transform counter, Vector3? size = null)
    {
        var zone = world.CreateObject("FishToCoinActionTrigger", shop);
        zone.Transform.Position = center;
        var volume = size ?? ShopZoneSize;
        Trigger(zone, Vector3.Zero, volume);
        Part(world, "SellPad", zone.Transform, Disc, PadGreen, new Vector3(0f, LandScene.GroundTop + 0.03f - center.Y, 0f), null, new Vector3(volume.X * 0.87f, 1f, volume.Z * 0.92f));
        var trigger = zone.Add<FishToCoinActionTrigger>();
        trigger.Shop = counter;
        return trigger;
    }

    /// <summary>The landing spot at the surface: a life ring with a "Land" sign over a volume the swimming player reaches.</summary>
    public static LandGameTrigger LandingSpot(World world, Transform parent, Vector3 center, Vector3? size = null)
    {
        var zone = world.CreateObject("LandGameTrigger", parent);
        zone.Transform.Position = center;
        Trigger(zone, Vector3.Zero, size ?? LandingSize);
        var buoy = Group(world, "Lifebuoy", zone.Transform, new Vector3(0f, WaterScene.SeaLevel + 0.05f - center.Y, 0f));
        Part(world, "BuoyRing", buoy.Transform, Ring, Lifebuoy, Vector3.Zero, new Vector3(70f, 0f, 0f), new Vector3(1.3f, 2.2f, 1.3f));
        Part(world, "BuoyRingWhite", buoy.Transform, Ring, Engine.Mathematics.Color.White, new Vector3(0f, 0f, 0.02f), new Vector3(70f, 45f, 0f), new Vector3(1.25f, 2.4f, 1.25f));
        var label = Group(world, "LandSign", buoy.Transform, new Vector3(0f, 1.2f, 0f)).Add<TextLabel3D>();
        label.Text = "Land";
        label.Size = 0.6f;
        label.Color = Engine.Mathematics.Color.White;
        label.OutlineColor = Palette.SeaDeep;
        return zone.Add<LandGameTrigger>();
    }

    private static BoxCollider Trigger(SceneObject obj, Vector3 center, Vector3 size)
    {
        var box = obj.Add<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }
}
