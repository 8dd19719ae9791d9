using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// The playable scene "Harbor": the island with the player character, the sea with the water camera
/// and the landing spot, the zones of the fishing loop, and the HUD canvas with the counters, the
/// joystick and the bag display. Built in an order that puts every reference in place before the
/// components that read it are created: the HUD first (it loads the stats and the stocks), then the
/// sale flight and the bag, the shop switch, the character (whose creation makes the joystick), and
/// last the land camera, whose follow measures its offset from the character's land pose. Where the
/// pads, zones, buildings and fish stand comes from the harbour layout.
/// </summary>
public static class HarborScene
{
    /// <summary>Centre of the fish schools' swimming area: under the surface in front of the water camera, below the swimmer.</summary>
    public static readonly Vector3 SchoolsOrigin = new(-1.5f, -1.5f, -9f);

    public const string Name = "Harbor";

    /// <summary>What tests and tools reach into after the scene is built.</summary>
    public sealed record Parts(
        LandScene.Parts Land,
        WaterScene.Parts Water,
        HudScene.Parts Hud,
        PlayerFigure.Parts Player,
        Camera MainCamera,
        CameraFollow CameraFollow,
        BuildController BuildController,
        JoyStickPanel JoyStick,
        BeiSaiEr Sale,
        HarborWorld.Parts Harbor,
        UpgradePanelScene.Parts UpgradePanel);

    [ThreadStatic]
    private static Parts? _lastBuilt;

    /// <summary>The parts of the scene built last on this thread, or null before the first build.</summary>
    public static Parts? LastBuilt => _lastBuilt;

    /// <summary>Radius of the volume at each net's hoop that catches the fish it touches.</summary>
    public const float NetReach = 0.6f;

    /// <summary>Gives a net the volume tagged "Net" at its hoop; it moves with the player's body.</summary>
    private static void AddNetCatcher(World world, SceneObject net)
    {
        var hoop = net.Transform.Find("Hoop");
        var catcher = world.CreateObject("NetCatcher", net.Transform);
        catcher.Tag = "Net";
        catcher.Transform.LocalPosition = hoop?.LocalPosition ?? Vector3.Zero;
        var sphere = catcher.Add<Engine.Physics.SphereCollider>();
        sphere.Radius = NetReach;
        sphere.IsTrigger = true;
    }

    /// <summary>
    /// Builds the scene into <paramref name="world"/> (also what the registered scene does), placing the
    /// harbour from the layout set on the world as a service, or else from the shipped layout file.
    /// </summary>
    public static Parts Build(World world)
    {
        var layout = world.GetService<HarborLayout>() ?? HarborLayout.Shipped;
        if (!world.Templates.Contains("JoyStickPanel")) HarborTemplates.Register(world);
        var lighting = SceneLighting.Of(world);
        lighting.LightDirection = new Vector3(-0.4f, -1f, 0.5f);
        lighting.LightColor = new Color(1f, 0.96f, 0.88f);
        lighting.AmbientColor = new Color(0.62f, 0.68f, 0.78f);
        lighting.FogColor = Color.FromHex(0xA8E0F7);
        lighting.FogStart = 45f;
        lighting.FogEnd = 160f;

        var hud = HudScene.Build(world);
        var land = LandScene.Build(world, layout);
        var water = WaterScene.Build(world, layout);
        SeaMotion.Build(world, water.Sea);
        SkyDome.Create(world, lighting.FogColor, Color.FromHex(0x3E9BE0));
        FlockScenery.Build(world, SchoolsOrigin);
        HarborLife.Build(world);

        var mainCameraObj = world.CreateObject("Main Camera");
        mainCameraObj.Transform.Position = LandScene.LandCameraPosition;
        mainCameraObj.Transform.EulerAngles = LandScene.LandCameraEuler;
        var mainCamera = mainCameraObj.Add<Camera>();
        mainCamera.FieldOfView = 50f;
        mainCamera.ClearColor = Color.FromHex(0x9FDcF7);

        var player = PlayerFigure.Build(world, land.Arrow);
        BlobShadow.Attach(world, player.Player.Transform, LandScene.GroundTop, 1.1f);
        // The land camera's follow is attached now (its object is still inactive) so that the HUD finds it.
        var follow = land.LandCamera.Add<CameraFollow>();
        follow.target = player.Player.Transform;

        // The HUD comes first: it loads the stats and the stocks that everything after it reads.
        var panel = hud.Panel;
        var upgradePanel = UpgradePanelScene.Build(world, hud.Canvas.Transform);
        panel.NetUpLevelPanel = upgradePanel.Panel;
        panel.Arrow = land.Arrow;
        panel.LandCamera = land.LandCamera;
        panel.WaterCamera = water.WaterCamera;
        panel.SceneObject.SetActive(true);

        var sale = world.CreateObject("BeiSaiEr").Add<BeiSaiEr>();
        sale.Coin = world.Templates.Load(HarborTemplates.CoinToken);
        sale.Fish = world.Templates.Load(HarborTemplates.FishToken);

        foreach (var net in player.Nets) AddNetCatcher(world, net);
        var bag = hud.Bag;
        bag.Wang = player.Nets;
        bag.ALLFish = player.FishModels;
        bag.NetSize = player.NetSize;
        bag.netMesh = player.NetMesh;
        bag.WaterCamera = water.WaterVirtualCamera;
        bag.wangMaterial = new[]
        {
            SceneArt.MaterialOf(new Color(1f, 0.35f, 0.3f, 0.85f)),
            player.NetMesh.Material,
        };
        bag.SceneObject.SetActive(true);

        var buildObj = world.CreateObject("BuildController");
        buildObj.SetActive(false);
        var build = buildObj.Add<BuildController>();
        build.fishShop = land.FishShop;
        buildObj.SetActive(true);
        var harbor = HarborWorld.Build(world, layout);

        player.Player.SetActive(true);
        var joystick = JoyStickPanel.GetJoyStickPanel(true, null);
        joystick.IdleInput = () => DesktopSteering.Read(world.Input);

        water.Driver.followTarget = player.Player.Transform;
        // Activated after the character has taken its land pose, so the offset is measured from it.
        land.LandCamera.SetActive(true);

        // The pads and the upgrade spot come last: the fish pad's shop flight is the land camera's.
        harbor.FishPad.shopFlight = follow;
        foreach (var group in harbor.Groups) group.Root.SetActive(true);
        harbor.FishPad.Transform.Parent!.SceneObject.SetActive(true);
        harbor.UpgradeSpot.SetActive(true);

        SoundScene.Build(world, hud.Canvas.Transform);
        PanelPadControls.Attach(world);

        _lastBuilt = new Parts(land, water, hud, player, mainCamera, follow, build, joystick, sale, harbor, upgradePanel);
        return _lastBuilt;
    }
}
