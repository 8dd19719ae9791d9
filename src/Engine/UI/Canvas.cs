using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a tree of UI elements. A root canvas lays its own rectangle out every frame (and
/// whenever its size is read): on an overlay canvas the rectangle covers the screen, its object sits at
/// the screen centre in pixels and is scaled by the <see cref="CanvasFit"/> on the same object (1
/// without one), so the canvas size in canvas units is the screen size divided by the scale. Elements
/// are drawn in sibling order, depth first (first child behind); canvases in ascending
/// <see cref="SortOrder"/>, overlay canvases over camera and world canvases. A canvas inside another
/// canvas is part of its parent's tree.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.Overlay;

    /// <summary>Overlay (screen pixels), camera or world placement; setting it lays the canvas out again at once.</summary>
    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            UpdateLayout();
        }
    }

    /// <summary>The camera of a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas (and the one world canvases are seen with; the main camera when null).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance from <see cref="WorldCamera"/> of a screen-space camera canvas, world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Higher canvases draw later, over lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>The canvas's rectangle (added on first use).</summary>
    public LayoutRect LayoutRect => LayoutRect.Of(SceneObject);

    /// <summary>Screen pixels per canvas unit for overlay and camera canvases (1 for world canvases).</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode == CanvasRenderMode.WorldSpace) return 1f;
            var screen = Screen.Of(World);
            var scaler = SceneObject.Get<CanvasFit>();
            return scaler is null || !scaler.Enabled ? 1f : scaler.ScaleFor(screen.Width, screen.Height);
        }
    }

    /// <summary>Size of the canvas rectangle in canvas units (laid out first for root canvases).</summary>
    public Vector2 Size
    {
        get
        {
            UpdateLayout();
            return LayoutRect.Rect.Size;
        }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetInParent<Canvas>() is null;

    /// <summary>The camera this canvas is drawn with: null for overlay canvases (and camera canvases without one).</summary>
    public Camera? DrawCamera => _renderMode switch
    {
        CanvasRenderMode.Overlay => null,
        CanvasRenderMode.ScreenSpaceCamera => WorldCamera.IsAlive() ? WorldCamera : null,
        _ => WorldCamera.IsAlive() ? WorldCamera : Camera.Main(World),
    };

    /// <summary>
    /// Places the root canvas for the current screen (overlay and camera canvases); world canvases are
    /// left where their transform puts them. Then brings every element below up to date.
    /// </summary>
    public void UpdateLayout()
    {
        if (!SceneObject.IsAlive() || !IsRoot) return;
        var rt = LayoutRect;
        var screen = Screen.Of(World);
        if (_renderMode == CanvasRenderMode.WorldSpace) return;
        float scale = ScaleFactor;
        if (scale <= 0f || float.IsNaN(scale)) scale = 1f;
        var size = new Vector2(screen.Width / scale, screen.Height / scale);
        SetIfChanged(rt, size);
        var cam = DrawCamera;
        if (cam is null)
        {
            var pos = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
            if (Transform.Position != pos) Transform.Position = pos;
            if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
            var s = new Vector3(scale, scale, 1f);
            if (Transform.LocalScale != s) Transform.LocalScale = s;
            return;
        }
        // Fill the camera's view on a plane at the given distance.
        float d = MathF.Max(cam.Near * 1.01f, PlaneDistance);
        float worldHeight = 2f * d * MathF.Tan(cam.FieldOfView * MathEx.Deg2Rad * 0.5f);
        float unit = worldHeight / size.Y;
        var p = cam.Transform.Position + cam.Transform.Forward * d;
        if (Transform.Position != p) Transform.Position = p;
        if (Transform.Rotation != cam.Transform.Rotation) Transform.Rotation = cam.Transform.Rotation;
        var ls = new Vector3(unit, unit, unit);
        if (Transform.LocalScale != ls) Transform.LocalScale = ls;
    }

    /// <summary>Every descendant rectangle synced top-down (after a resize or a new parent).</summary>
    internal void SyncTree()
    {
        LayoutRect.SyncBelow(Transform);
    }

    /// <summary>Registers the canvas for layout, drawing and pointer routing and lays it out at once.</summary>
    protected internal override void OnEnabled()
    {
        UiSystem.Of(World).Register(this);
        UpdateLayout();
    }

    /// <summary>Stops drawing the canvas and routing presses to it.</summary>
    protected internal override void OnDisabled() => UiSystem.Of(World).Unregister(this);

    private static void SetIfChanged(LayoutRect rt, Vector2 size)
    {
        if (rt.AnchorMin != new Vector2(0.5f)) rt.AnchorMin = new Vector2(0.5f);
        if (rt.AnchorMax != new Vector2(0.5f)) rt.AnchorMax = new Vector2(0.5f);
        if (rt.Pivot != new Vector2(0.5f)) rt.Pivot = new Vector2(0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}
