using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Runs the UI of a world: lays canvases out for the current screen, routes the primary pointer to
/// buttons, and builds the frame's <see cref="DrawList"/>. In the input phase it lays out, then routes:
/// a press goes to the topmost raycast target under the pointer among the canvases that have a
/// <see cref="GraphicRaycaster"/> (overlay canvases over camera and world canvases, higher sort order
/// first, later siblings over earlier ones), and presses the first interactable <see cref="Button"/>
/// on that target or above it; a release over the same button clicks it. In the drawing phase it lays
/// out again and builds the draw list. Installed by the first canvas; works the same headless.
/// Main thread only.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly UiDrawList _drawList = new();
    private Button? _pressed;

    /// <summary>After the camera director, before the drawing back end.</summary>
    public int Order => -500;

    /// <summary>The UI drawn this frame; valid from the drawing phase until the next one.</summary>
    public UiDrawList DrawList => _drawList;

    /// <summary>The button held down by the pointer, or null.</summary>
    public Button? PressedButton => _pressed.IsAlive() ? _pressed : null;

    /// <summary>True when a raycast target lies under the pointer this frame.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>True in a frame whose pointer press landed on a raycast target.</summary>
    public bool PressCaughtByUi { get; private set; }

    /// <summary>Raised after a button's listeners ran for a routed click.</summary>
    public event Action<Button>? Clicked;

    /// <summary>The UI system of <paramref name="world"/>, added as a system on first use.</summary>
    public static UiSystem Of(World world)
    {
        var s = world.GetSystem<UiSystem>();
        if (s is null)
        {
            s = new UiSystem();
            world.AddSystem(s);
        }
        return s;
    }

    /// <summary>Active root canvases in drawing order.</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        var list = new List<(Canvas Canvas, int Index)>();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) list.Add((c, i));
        }
        list.Sort((a, b) =>
        {
            int ga = a.Canvas.DrawCamera is null ? 1 : 0, gb = b.Canvas.DrawCamera is null ? 1 : 0;
            if (ga != gb) return ga.CompareTo(gb);
            int so = a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder);
            return so != 0 ? so : a.Index.CompareTo(b.Index);
        });
        return list.Select(x => x.Canvas).ToList();
    }

    /// <summary>The active graphics of a canvas in drawing order: depth first, parents before children, siblings in order.</summary>
    public static List<Graphic> GraphicsInDrawOrder(Canvas canvas)
    {
        var list = new List<Graphic>();
        Collect(canvas.Transform, list);
        return list;
    }

    /// <summary>Raycast targets under <paramref name="screen"/> over every canvas with a raycaster, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        var hits = new List<Graphic>();
        var canvases = CanvasesInDrawOrder();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var rc = canvases[i].SceneObject.Get<GraphicRaycaster>();
            if (rc is null || !rc.IsActiveAndEnabled) continue;
            hits.AddRange(rc.Raycast(screen));
        }
        return hits;
    }

    /// <summary>Lays out every root canvas and syncs every rectangle below it.</summary>
    public void Layout()
    {
        foreach (var c in CanvasesInDrawOrder())
        {
            c.UpdateLayout();
            c.SyncTree();
        }
    }

    /// <summary>Routes this frame's pointer press and release (see the class summary).</summary>
    public void RoutePointer(InputState input)
    {
        PressCaughtByUi = false;
        var pos = input.PointerPosition;
        bool needHits = input.PointerPressed || input.PointerReleased || input.PointerHeld;
        Graphic? top = null;
        if (needHits)
        {
            var hits = RaycastAll(pos);
            top = hits.Count > 0 ? hits[0] : null;
        }
        PointerOverUi = top is not null;
        if (input.PointerPressed)
        {
            PressCaughtByUi = top is not null;
            Release();
            var b = ButtonFor(top);
            if (b is not null)
            {
                _pressed = b;
                b.IsPressed = true;
            }
        }
        if (input.PointerReleased)
        {
            var pressed = PressedButton;
            Release();
            if (pressed is not null && ButtonFor(top) == pressed && pressed.IsInteractableNow)
            {
                pressed.Click();
                Clicked?.Invoke(pressed);
            }
        }
        else if (_pressed is not null && (!_pressed.IsAlive() || !_pressed.IsInteractableNow))
        {
            Release();
        }
    }

    /// <summary>Builds <see cref="DrawList"/> from the current state of every canvas.</summary>
    public void BuildDrawList()
    {
        _drawList.Clear();
        foreach (var canvas in CanvasesInDrawOrder())
        {
            _drawList.BeginPass(canvas, canvas.DrawCamera);
            Populate(canvas.Transform, Matrix4x4.Identity);
        }
    }

    void IWorldSystem.OnAfterInput(World world)
    {
        Layout();
        RoutePointer(world.Input);
        var h = Screen.Of(world).Height;
        world.Gui.PressedAt = world.Input.PointerPressed ? (world.Input.PointerPosition.X, h - world.Input.PointerPosition.Y) : null;
    }

    void IWorldSystem.OnDraw(World world)
    {
        Layout();
        BuildDrawList();
    }

    void IWorldSystem.OnSceneLoaded(World world, string sceneName) => _canvases.RemoveAll(c => !c.IsAlive());

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private void Release()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
    }

    private static Button? ButtonFor(Graphic? g)
    {
        for (var t = g?.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.Get<Button>();
            if (b is not null && b.Enabled) return b.IsInteractableNow ? b : null;
            if (t.SceneObject.Get<Canvas>() is { } c && c.IsRoot) break;
        }
        return null;
    }

    private static void Collect(Transform t, List<Graphic> list)
    {
        var so = t.SceneObject;
        if (so.IsDestroyed || !so.ActiveInHierarchy) return;
        foreach (var c in so.Components)
        {
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) list.Add(g);
        }
        foreach (var child in t.Children) Collect(child, list);
    }

    private void Populate(Transform t, Matrix4x4 extra)
    {
        var so = t.SceneObject;
        if (so.IsDestroyed || !so.ActiveInHierarchy) return;
        var button = so.Get<Button>();
        if (button is not null && button.IsPressed && button.PressedScale != 1f)
        {
            var rt = so.Get<RectTransform>();
            var centre = rt is null ? t.Position : t.TransformPoint(new Vector3(rt.Rect.Center, 0f));
            centre = Vector3.Transform(centre, extra);
            extra = extra * Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(button.PressedScale) * Matrix4x4.CreateTranslation(centre);
        }
        foreach (var c in so.Components)
        {
            if (c is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            var tint = Color.White;
            // A button tints its target graphic by its state.
            for (var up = t; up is not null; up = up.Parent)
            {
                var b = up.SceneObject.Get<Button>();
                if (b is not null && b.Enabled && b.Target == g)
                {
                    tint = b.StateTint;
                    break;
                }
                if (up.SceneObject.Get<Canvas>() is not null) break;
            }
            g.Populate(_drawList, tint, extra);
        }
        foreach (var child in t.Children) Populate(child, extra);
    }
}
