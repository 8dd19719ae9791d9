using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Orvane.CoinTween;
using static SceneArt;

/// <summary>
/// The screen overlay: the portrait canvas ("Canvas", 750 × 1334 reference) with the coin and fish
/// counters (top left, each a rounded panel with its own opacity group), the equipment badge
/// "Zhuangbei", the water-mode bag display "WaterFishNum" (a fish badge, a fill bar and the
/// "count/capacity" text, hidden on land), the shop marker where sold coins start, the coin-flight
/// panel, and the inactive "GamePanel" and "BagController" objects that drive them.
/// </summary>
public static class HudScene
{
    /// <summary>Where the shop marker sits, relative to the canvas centre: about where the shop shows while the player stands at it.</summary>
    public static readonly Vector2 ShopMarkerPosition = new(0f, 150f);

    public sealed record Parts(
        Canvas Canvas,
        SceneObject BagDisplay,
        BagController Bag,
        Text BagText,
        Image BagFill,
        GamePanel Panel,
        Text CoinText,
        Text FishText,
        OpacityGroup CoinGroup,
        OpacityGroup FishGroup,
        Transform CoinIcon,
        Transform ShopMarker,
        SceneObject Zhuangbei,
        CoinTweenPanel CoinPanel,
        VibratorBtnUI HapticsButton,
        HapticPulse Pulse);

    /// <summary>
    /// Builds the canvas and its widgets. The HUD and the bag stay inactive: the scene wires their
    /// references to the cameras, the arrow and the nets, then activates the HUD first.
    /// </summary>
    public static Parts Build(World world)
    {
        var canvasObj = world.CreateObject("Canvas");
        var canvas = canvasObj.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        var scaler = canvasObj.Add<CanvasFit>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight);
        canvasObj.Add<PointerRouter>();

        var (coinPanel, coinText, coinIcon) = Counter(world, canvasObj.Transform, "CoinPanel", new Vector2(28f, -40f), Sprite.From(CoinArt.CreateTexture(96)), "0");
        var (fishPanel, fishText, _) = Counter(world, canvasObj.Transform, "FishPanel", new Vector2(28f, -140f), Sprite.From(HudArt.FishIcon()), "X0");
        var coinGroup = coinPanel.Add<OpacityGroup>();
        var fishGroup = fishPanel.Add<OpacityGroup>();

        var zhuangbei = Zhuangbei(world, canvasObj.Transform);

        var shopMarker = world.CreateObject("ShopMarker", canvasObj.Transform);
        var shopRect = LayoutRect.Of(shopMarker);
        shopRect.SetSize(new Vector2(10f, 10f));
        shopRect.AnchoredPosition = ShopMarkerPosition;

        // Top centre: a rounded plate with a fish badge, the fill bar and the count.
        var display = world.CreateObject("WaterFishNum", canvasObj.Transform);
        var displayRect = LayoutRect.Of(display);
        displayRect.AnchorMin = new Vector2(0.5f, 1f);
        displayRect.AnchorMax = new Vector2(0.5f, 1f);
        displayRect.Pivot = new Vector2(0.5f, 1f);
        displayRect.SetSize(new Vector2(460f, 96f));
        displayRect.AnchoredPosition = new Vector2(0f, -70f);
        var plate = display.Add<Image>();
        plate.Sprite = Sprite.From(TextureShapes.RoundedRect(128, 48, 20f));
        plate.Type = ImageType.Sliced;
        plate.Color = new Color(0.05f, 0.2f, 0.35f, 0.55f);
        plate.RaycastTarget = false;

        var badge = Widget(world, "FishBadge", display.Transform, new Vector2(-180f, 0f), new Vector2(76f, 76f));
        var badgeImage = badge.Add<Image>();
        badgeImage.Sprite = Sprite.From(TextureShapes.Disc(96));
        badgeImage.Color = Palette.Fish;
        badgeImage.RaycastTarget = false;
        var badgeText = Widget(world, "FishBadgeText", badge.Transform, Vector2.Zero, new Vector2(76f, 76f)).Add<Text>();
        badgeText.Value = "><>";
        badgeText.FontSize = 30;
        badgeText.Bold = true;

        var barBack = Widget(world, "BarBack", display.Transform, new Vector2(40f, 0f), new Vector2(340f, 44f));
        var barBackImage = barBack.Add<Image>();
        barBackImage.Sprite = Sprite.From(TextureShapes.RoundedRect(96, 32, 14f));
        barBackImage.Type = ImageType.Sliced;
        barBackImage.Color = new Color(1f, 1f, 1f, 0.35f);
        barBackImage.RaycastTarget = false;

        var bar = Widget(world, "Bar", barBack.Transform, Vector2.Zero, new Vector2(340f, 44f));
        var fill = bar.Add<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        fill.Color = Palette.Gold;
        fill.RaycastTarget = false;

        var textObj = Widget(world, "textFishNub", barBack.Transform, Vector2.Zero, new Vector2(340f, 44f));
        var text = textObj.Add<Text>();
        text.FontSize = 32;
        text.Bold = true;
        text.OutlineColor = new Color(0.05f, 0.2f, 0.35f, 0.9f);
        text.Value = "0/100";
        display.SetActive(false);

        var haptics = HapticsButton(world, canvasObj.Transform);
        var flights = CoinFlights(world, canvasObj.Transform);
        var pulse = EdgePulse(world, canvasObj.Transform);

        var bagObj = world.CreateObject("BagController");
        bagObj.SetActive(false);
        var bag = bagObj.Add<BagController>();
        bag.textFishNub = text;
        bag.WaterFishNum = fill;

        var panelObj = world.CreateObject("GamePanel");
        panelObj.SetActive(false);
        var panel = panelObj.Add<GamePanel>();
        panel.txtCoinCount = coinText;
        panel.txtFishCount = fishText;
        panel.WaterFishNum = display;
        panel.coinCanvasGroup = coinGroup;
        panel.fishCanvasGroup = fishGroup;
        panel.Zhuangbei = zhuangbei;
        panel.CoinTweenPanel = flights;
        panel.targetTrans = coinIcon;
        panel.ShopRectTransform = shopMarker.Transform;
        return new Parts(canvas, display, bag, text, fill, panel, coinText, fishText, coinGroup, fishGroup, coinIcon, shopMarker.Transform, zhuangbei, flights, haptics, pulse);
    }

    /// <summary>A counter in the rounded style of the HUD: a translucent navy pill, an icon on the left, the bold white number.</summary>
    private static (SceneObject Panel, Text Text, Transform Icon) Counter(World world, Transform canvas, string name, Vector2 at, Sprite icon, string value)
    {
        var panel = UiFactory.CreateImage(canvas, name, at, new Vector2(250f, 84f), new Color(0f, 0.15f, 0.3f, 0.38f), UiFactory.RoundedSprite, new Vector2(0f, 1f));
        panel.Type = ImageType.Sliced;
        panel.RaycastTarget = false;
        var iconImage = UiFactory.CreateImage(panel.Transform, name + "Icon", new Vector2(10f, 0f), new Vector2(66f, 66f), Color.White, icon, new Vector2(0f, 0.5f));
        iconImage.RaycastTarget = false;
        var text = UiFactory.CreateText(panel.Transform, name + "Count", value, 46, new Vector2(92f, 0f), new Vector2(150f, 70f), Color.White, TextAlignment.MiddleLeft, new Vector2(0f, 0.5f));
        text.Bold = true;
        text.OutlineColor = new Color(0.05f, 0.2f, 0.35f, 0.8f);
        text.RaycastTarget = false;
        return (panel.SceneObject, text, iconImage.Transform);
    }

    /// <summary>The equipment badge shown on land: the net in use on a round plate, top right below the haptics toggle.</summary>
    private static SceneObject Zhuangbei(World world, Transform canvas)
    {
        var plate = UiFactory.CreateImage(canvas, "Zhuangbei", new Vector2(-28f, -150f), new Vector2(96f, 96f), new Color(0f, 0.15f, 0.3f, 0.38f), Sprite.From(TextureShapes.Disc(128)), new Vector2(1f, 1f));
        plate.RaycastTarget = false;
        var net = UiFactory.CreateImage(plate.Transform, "NetIcon", Vector2.Zero, new Vector2(70f, 70f), Palette.NetRing, Sprite.From(HudArt.NetIcon()));
        net.RaycastTarget = false;
        return plate.SceneObject;
    }

    /// <summary>The haptics toggle, top right: a round plate with the on or off picture, both painted in code.</summary>
    private static VibratorBtnUI HapticsButton(World world, Transform canvas)
    {
        var plate = UiFactory.CreateImage(canvas, "HapticsPlate", new Vector2(-28f, -40f), new Vector2(96f, 96f), new Color(0f, 0.15f, 0.3f, 0.38f), Sprite.From(TextureShapes.Disc(128)), new Vector2(1f, 1f));
        plate.RaycastTarget = false;
        var on = Sprite.From(HudArt.HapticsIcon(true));
        var off = Sprite.From(HudArt.HapticsIcon(false));
        var image = UiFactory.CreateImage(plate.Transform, "VibratorBtn", Vector2.Zero, new Vector2(76f, 76f), Color.White, on);
        var button = image.SceneObject.Add<Button>();
        button.TargetGraphic = image;
        var toggle = image.SceneObject.Add<VibratorBtnUI>();
        toggle.vibratorOnSprite = on;
        toggle.vibratorOffSprite = off;
        return toggle;
    }

    /// <summary>The haptic pulse: a glow along every edge of the screen, clear until a pattern plays.</summary>
    private static HapticPulse EdgePulse(World world, Transform canvas)
    {
        var obj = world.CreateObject("HapticPulse", canvas);
        LayoutRect.Of(obj).Stretch();
        var glow = obj.Add<Image>();
        glow.Sprite = Sprite.From(HudArt.EdgeGlow());
        glow.RaycastTarget = false;
        var pulse = obj.Add<HapticPulse>();
        pulse.color = new Color(0.75f, 0.95f, 1f, 1f);
        glow.Color = pulse.color.WithAlpha(0f);
        pulse.glow = glow;
        return pulse;
    }

    /// <summary>The coin-flight panel over the whole canvas, with the children it looks up when created.</summary>
    private static CoinTweenPanel CoinFlights(World world, Transform canvas)
    {
        var panelObj = world.CreateObject("CoinTweenPanel", canvas);
        LayoutRect.Of(panelObj).Stretch();
        LayoutRect.Of(world.CreateObject("Coins", panelObj.Transform)).Stretch();
        var control = LayoutRect.Of(world.CreateObject("BezierControlPoint", panelObj.Transform));
        control.SetSize(new Vector2(10f, 10f));
        control.AnchoredPosition = new Vector2(180f, 420f);
        LayoutRect.Of(world.CreateObject("TempRect", panelObj.Transform)).SetSize(new Vector2(10f, 10f));
        var panel = panelObj.Add<CoinTweenPanel>();
        panel.coinTweenTemplate = CoinWidget.Load(world);
        return panel;
    }

    private static SceneObject Widget(World world, string name, Transform parent, Vector2 anchored, Vector2 size)
    {
        var obj = world.CreateObject(name, parent);
        var rect = LayoutRect.Of(obj);
        rect.SetSize(size);
        rect.AnchoredPosition = anchored;
        return obj;
    }
}
