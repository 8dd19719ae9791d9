using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using static SceneArt;

/// <summary>
/// The screen overlay: the portrait canvas ("Canvas", 750 × 1334 reference) and the water-mode bag
/// display "WaterFishNum" (a fish badge, a fill bar and the "count/capacity" text), hidden on land,
/// with the <see cref="BagController"/> that drives it.
/// </summary>
public static class HudScene
{
    public sealed record Parts(Canvas Canvas, SceneObject BagDisplay, BagController Bag, Text BagText, Image BagFill);

    /// <summary>Builds the canvas and the bag display; the bag's net references are wired later.</summary>
    public static Parts Build(World world)
    {
        var canvasObj = world.CreateObject("Canvas");
        var canvas = canvasObj.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        var scaler = canvasObj.Add<CanvasFit>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight);
        canvasObj.Add<PointerRouter>();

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

        var bagObj = world.CreateObject("BagController");
        bagObj.SetActive(false);
        var bag = bagObj.Add<BagController>();
        bag.textFishNub = text;
        bag.WaterFishNum = fill;
        return new Parts(canvas, display, bag, text, fill);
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
