using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Shortcuts for building UI in code. Every element gets a <see cref="LayoutRect"/> with anchors and
/// pivot in the middle unless an anchor is given (then anchors and pivot both sit at it), so the anchored
/// position is the offset from that point of the parent.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// A root canvas with a <see cref="CanvasFit"/> (750 × 1334, match width) and a <see cref="PointerRouter"/>.
    /// </summary>
    public static Canvas CreateCanvas(World world, string name = "Canvas", CanvasRenderMode mode = CanvasRenderMode.Overlay, Camera? camera = null)
    {
        var obj = world.CreateObject(name);
        LayoutRect.Of(obj);
        var scaler = obj.Add<CanvasFit>();
        scaler.ReferenceResolution = new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight);
        var canvas = obj.Add<Canvas>();
        canvas.WorldCamera = camera;
        canvas.RenderMode = mode;
        obj.Add<PointerRouter>();
        return canvas;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>.</summary>
    public static LayoutRect CreateRect(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null)
    {
        var obj = parent.SceneObject.World.CreateObject(name, parent);
        var rt = LayoutRect.Of(obj);
        if (anchor is { } a)
        {
            rt.AnchorMin = a;
            rt.AnchorMax = a;
            rt.Pivot = a;
        }
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A rectangle stretched over its whole parent.</summary>
    public static LayoutRect CreateStretched(Transform parent, string name)
    {
        var obj = parent.SceneObject.World.CreateObject(name, parent);
        var rt = LayoutRect.Of(obj);
        rt.Stretch();
        return rt;
    }

    /// <summary>An image of <paramref name="size"/> canvas units at <paramref name="anchoredPosition"/> under <paramref name="parent"/>, in <paramref name="color"/> (a plain rectangle unless a sprite is given).</summary>
    public static Image CreateImage(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, Color color, Sprite? sprite = null, Vector2? anchor = null)
    {
        var rt = CreateRect(parent, name, anchoredPosition, size, anchor);
        var image = rt.SceneObject.Add<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A text element of <paramref name="size"/> canvas units at <paramref name="anchoredPosition"/> under <paramref name="parent"/>, showing <paramref name="value"/> at <paramref name="fontSize"/>.</summary>
    public static Text CreateText(Transform parent, string name, string value, int fontSize, Vector2 anchoredPosition, Vector2 size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, Vector2? anchor = null)
    {
        var rt = CreateRect(parent, name, anchoredPosition, size, anchor);
        var text = rt.SceneObject.Add<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button: an image in <paramref name="color"/> (a rounded rectangle sprite unless given) with a centred label child named "Text".</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 anchoredPosition, Vector2 size, Color color, Sprite? sprite = null, Vector2? anchor = null)
    {
        sprite ??= RoundedSprite;
        var image = CreateImage(parent, name, anchoredPosition, size, color, sprite, anchor);
        image.Type = ImageType.Sliced;
        var button = image.SceneObject.Add<Button>();
        button.TargetGraphic = image;
        var text = CreateText(image.Transform, "Text", label, (int)MathF.Max(12f, size.Y * 0.42f), Vector2.Zero, size, Color.White);
        text.Bold = true;
        text.LayoutRect.Stretch();
        return button;
    }

    private static Sprite? _rounded;

    /// <summary>A shared white rounded rectangle sprite with 24-pixel slice borders.</summary>
    public static Sprite RoundedSprite => _rounded ??= new Sprite(TextureShapes.RoundedRect(96, 96, 24f), border: new Vector4(24f));
}
