using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using static SceneArt;

/// <summary>
/// The harbour's economy placed from the layout: one unlock group per layout entry (root named for its
/// saved key, with "TriggerArea", "PriceSprite", "BuildParent" and the group's <see cref="UnlockArea"/>),
/// the fish-to-coin pad with its label and arrow, and the net upgrade spot.
/// Everything with a creation handler is left inactive; the Harbor scene wires the references and
/// activates it in order.
/// </summary>
public static class HarborWorld
{
    /// <summary>Height of the trigger volumes standing on the ground.</summary>
    public const float ZoneHeight = 2f;

    /// <summary>One built unlock group.</summary>
    public sealed record Group(
        UnlockGroupLayout Layout,
        SceneObject Root,
        CoinPricePad Pad,
        UnlockArea Area,
        SceneObject BuildParent,
        TextLabel3D Label);

    /// <summary>What the scene wires and tests reach into.</summary>
    public sealed record Parts(
        IReadOnlyList<Group> Groups,
        UnlockFishToCoin FishPad,
        SceneObject FishPadArrow,
        TextLabel3D FishPadLabel,
        ExchangeArrowHint ArrowHint,
        SceneObject UpgradeSpot)
    {
        /// <summary>The group named <paramref name="name"/>.</summary>
        public Group this[string name] => Groups.First(g => g.Layout.Name == name);
    }

    /// <summary>The world point on the walkable ground at layout point (x, z).</summary>
    public static Vector3 OnGround(Vector2 at, float lift = 0f) => new(at.X, LandScene.GroundTop + lift, at.Y);

    /// <summary>Builds the groups, pads and upgrade spot of <paramref name="layout"/>; their roots are inactive.</summary>
    public static Parts Build(World world, HarborLayout layout)
    {
        var groups = new List<Group>();
        foreach (var g in layout.Groups) groups.Add(BuildGroup(world, g));
        var (fishPad, arrow, label, hint) = BuildFishPad(world, layout.FishPad);
        var upgrade = UpgradeSpot(world, layout.UpgradeSpot);
        return new Parts(groups, fishPad, arrow, label, hint, upgrade);
    }

    private static Group BuildGroup(World world, UnlockGroupLayout g)
    {
        var root = world.CreateObject(g.Name);
        root.SetActive(false);

        // The pad: a round plate with a coin ring, and the trigger volume with the pad component.
        var area = Group(world, CoinPricePad.TriggerAreaName, root.Transform, Vector3.Zero);
        area.Transform.Position = OnGround(g.Zone.At);
        bool first = g.Pad == PadKind.First;
        PadPlate(world, area.Transform, g.Zone.Size, first ? Palette.Gold : Palette.Wall, Palette.Gold);
        var padObj = world.CreateObject("Pad", area.Transform);
        padObj.Transform.LocalPosition = new Vector3(0f, ZoneHeight * 0.5f, 0f);
        var box = padObj.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(g.Zone.Size.X, ZoneHeight, g.Zone.Size.Y);
        CoinPricePad pad = first ? padObj.Add<BuildCoinFirst>() : padObj.Add<UnlockPriceArea>();
        pad.UnlockPrice = g.Price;

        // The first group's extra sign: a gold ring hovering over the pad where the first coins go.
        SceneObject? hint = null;
        if (first)
        {
            hint = Group(world, "StartHint", area.Transform, new Vector3(0f, 0.25f, 0f));
            Part(world, "HintRing", hint.Transform, Ring, Palette.Arrow, Vector3.Zero, null, new Vector3(g.Zone.Size.X * 0.7f, 1f, g.Zone.Size.Y * 0.7f));
            hint.Add<Bobbing>().amplitude = 0.1f;
            hint.SetActive(false);
        }

        // The price sign: a coin badge over the pad with the label beside it.
        var sign = Group(world, CoinPricePad.PriceSpriteName, root.Transform, Vector3.Zero);
        sign.Transform.Position = OnGround(g.Zone.At - new Vector2(0f, 0.5f), 1.0f);
        Part(world, "SignCoin", sign.Transform, Disc, Palette.Gold, new Vector3(-0.55f, 0f, 0f), new Vector3(-90f, 0f, 0f), new Vector3(0.5f, 1f, 0.5f));
        var labelObj = Group(world, "Price", sign.Transform, new Vector3(0.2f, 0f, 0f));
        var label = labelObj.Add<TextLabel3D>();
        label.Size = 0.5f;
        label.Color = Palette.Wall;
        label.OutlineColor = Palette.WoodDark;
        pad.coinTextPro = label;

        // The building, raised at its site when the group unlocks.
        var build = Group(world, CoinPricePad.BuildParentName, root.Transform, Vector3.Zero);
        build.Transform.Position = OnGround(g.Site);
        build.Transform.EulerAngles = new Vector3(0f, g.Yaw, 0f);
        build.Add<BuildingRise>();
        HarborBuildings.Build(world, g.Building, build.Transform).Transform.LocalScale = new Vector3(g.Scale);
        build.SetActive(false);

        var unlockObj = world.CreateObject("UnlockArea", root.Transform);
        var unlock = unlockObj.Add<UnlockArea>();
        unlock.isFirst10CoinPlat = first;
        unlock.sprite = hint;
        return new Group(g, root, pad, unlock, build, label);
    }

    private static (UnlockFishToCoin, SceneObject, TextLabel3D, ExchangeArrowHint) BuildFishPad(World world, GroundZone zone)
    {
        var root = world.CreateObject("WoodToCoin");
        root.SetActive(false);
        root.Transform.Position = OnGround(zone.At);
        PadPlate(world, root.Transform, zone.Size, Palette.Sea, Palette.Wall);
        Part(world, "PadFish", root.Transform, FishShape, Palette.Fish, new Vector3(0f, 0.12f, 0f), new Vector3(0f, 90f, 90f), new Vector3(0.7f));

        var sign = Group(world, "NeedSign", root.Transform, new Vector3(0f, 1.0f, -0.5f));
        Part(world, "SignFish", sign.Transform, FishShape, Palette.Fish, new Vector3(-0.6f, 0f, 0f), new Vector3(0f, 90f, 0f), new Vector3(0.6f));
        var labelObj = Group(world, "Need", sign.Transform, new Vector3(0.2f, 0f, 0f));
        var label = labelObj.Add<TextLabel3D>();
        label.Size = 0.5f;
        label.Color = Palette.Wall;
        label.OutlineColor = Palette.SeaDeep;

        var arrow = Group(world, "WTCArrow", root.Transform, new Vector3(0f, 3.2f, 0f));
        Part(world, "Shaft", arrow.Transform, Cube, Palette.Arrow, new Vector3(0f, 0.45f, 0f), null, new Vector3(0.22f, 0.7f, 0.22f));
        Part(world, "Head", arrow.Transform, Cone, Palette.Arrow, new Vector3(0f, -0.2f, 0f), new Vector3(180f, 0f, 0f), new Vector3(0.6f));
        arrow.Add<Bobbing>();
        arrow.SetActive(false);

        var padObj = world.CreateObject("Pad", root.Transform);
        padObj.Transform.LocalPosition = new Vector3(0f, ZoneHeight * 0.5f, 0f);
        var box = padObj.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(zone.Size.X, ZoneHeight, zone.Size.Y);
        var pad = padObj.Add<UnlockFishToCoin>();
        pad.fishTextPro = label;
        pad.arrow = arrow;
        var hint = padObj.Add<ExchangeArrowHint>();
        hint.pad = pad;
        return (pad, arrow, label, hint);
    }

    private static SceneObject UpgradeSpot(World world, GroundZone zone)
    {
        var spot = world.CreateObject("NetUpLevelArea");
        spot.SetActive(false);
        spot.Transform.Position = OnGround(zone.At);
        PadPlate(world, spot.Transform, zone.Size, Palette.NetRing, Palette.Roof);
        Part(world, "Hoop", spot.Transform, Ring, Palette.Wall, new Vector3(0f, 0.14f, 0f), null, new Vector3(0.8f, 1f, 0.8f));
        var signObj = Group(world, "UpgradeSign", spot.Transform, new Vector3(0f, 1.0f, -0.4f));
        var sign = signObj.Add<TextLabel3D>();
        sign.Text = "NET UP";
        sign.Size = 0.46f;
        sign.Color = Palette.Wall;
        sign.OutlineColor = Palette.Roof;
        var box = spot.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, ZoneHeight * 0.5f, 0f);
        box.Size = new Vector3(zone.Size.X, ZoneHeight, zone.Size.Y);
        spot.Add<BuildHouseActionTrigger>();
        return spot;
    }

    /// <summary>A round plate on the ground over a footprint, with a coloured rim.</summary>
    private static void PadPlate(World world, Transform parent, Vector2 size, Color face, Color rim)
    {
        Shadow(world, parent, Vector3.Zero, MathF.Max(size.X, size.Y) * 1.25f);
        Part(world, "PadRim", parent, Disc, rim, new Vector3(0f, 0.04f, 0f), null, new Vector3(size.X, 1.2f, size.Y));
        Part(world, "PadFace", parent, Disc, face, new Vector3(0f, 0.08f, 0f), null, new Vector3(size.X * 0.82f, 1.2f, size.Y * 0.82f));
    }
}
