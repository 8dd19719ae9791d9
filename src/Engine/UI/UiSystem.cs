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
/// <see cref="PointerRouter"/> (overlay canvases over camera and world canvases, higher sort order
/// first, later siblings over earlier ones), and presses the first interactable <see cref="Button"/>
/// on that target or above it; a release over the same button clicks it. In the drawing phase it lays
/// out again and builds the draw list. Installed by the first canvas; works the same headless.
/// Main thread only.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly UiDrawList _drawList = new();
    private readonly List<(Canvas Canvas, int Index)> _orderScratch = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<Graphic> _hits = new();
    private readonly Dictionary<Graphic, Button> _tintedBy = new();
    private Button? _pressed;

    /// <summary>After the camera director, before the drawing back end.</summary>
    public int Order => -500;

    /// <summary>Layout and the UI draw list count as UI time.</summary>
    public Engine.Profiling.FramePhase DrawPhase => Engine.Profiling.FramePhase.Ui;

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
    public List<Canvas> CanvasesInDrawOrder() => new(OrderCanvases());

    /// <summary>The active graphics of a canvas in drawing order: depth first, parents before children, siblings in order.</summary>
    public static List<Graphic> GraphicsInDrawOrder(Canvas canvas)
    {
        var list = new List<Graphic>();
        CollectGraphics(canvas.Transform, list);
        return list;
    }

    /// <summary>Raycast targets under <paramref name="screen"/> over every canvas with a <see cref="PointerRouter"/>, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        var hits = new List<Graphic>();
        RaycastInto(screen, hits);
        return hits;
    }

    /// <summary>Lays out every root canvas and syncs every rectangle below it.</summary>
    public void Layout()
    {
        foreach (var c in OrderCanvases())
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
            _hits.Clear();
            RaycastInto(pos, _hits);
            top = _hits.Count > 0 ? _hits[0] : null;
            _hits.Clear();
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
        foreach (var canvas in OrderCanvases())
        {
            _drawList.BeginPass(canvas, canvas.DrawCamera);
            _tintedBy.Clear();
            CollectButtonTargets(canvas.Transform);
            Populate(canvas.Transform, Matrix4x4.Identity, OpacityGroup.AlphaFor(canvas.SceneObject));
        }
        _tintedBy.Clear();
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

    /// <summary>Appends the active, enabled graphics below <paramref name="t"/> (itself included) in drawing order.</summary>
    internal static void CollectGraphics(Transform t, List<Graphic> list)
    {
        var so = t.SceneObject;
        if (so.IsDestroyed || !so.ActiveInHierarchy) return;
        for (int cIndex = 0; cIndex < so.Components.Count; cIndex++)
        {
            var c = so.Components[cIndex];
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) list.Add(g);
        }
        for (int childIndex = 0; childIndex < t.Children.Count; childIndex++)
        {
            var child = t.Children[childIndex];
            CollectGraphics(child, list);
        }
    }

    private List<Canvas> OrderCanvases()
    {
        _orderScratch.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) _orderScratch.Add((c, i));
        }
        _orderScratch.Sort(static (a, b) =>
        {
            int ga = a.Canvas.DrawCamera is null ? 1 : 0, gb = b.Canvas.DrawCamera is null ? 1 : 0;
            if (ga != gb) return ga.CompareTo(gb);
            int so = a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder);
            return so != 0 ? so : a.Index.CompareTo(b.Index);
        });
        _ordered.Clear();
        foreach (var (c, _) in _orderScratch) _ordered.Add(c);
        _orderScratch.Clear();
        return _ordered;
    }

    private void RaycastInto(Vector2 screen, List<Graphic> hits)
    {
        var canvases = OrderCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var rc = canvases[i].SceneObject.Get<PointerRouter>();
            if (rc is null || !rc.IsActiveAndEnabled) continue;
            rc.RaycastInto(screen, hits);
        }
    }

    private void CollectButtonTargets(Transform t)
    {
        var so = t.SceneObject;
        if (so.IsDestroyed || !so.ActiveInHierarchy) return;
        for (int cIndex = 0; cIndex < so.Components.Count; cIndex++)
        {
            var c = so.Components[cIndex];
            if (c is Button b && b.Enabled && !b.IsDestroyed && b.Target is { } g) _tintedBy[g] = b;
        }
        for (int childIndex = 0; childIndex < t.Children.Count; childIndex++)
        {
            var child = t.Children[childIndex];
            CollectButtonTargets(child);
        }
    }

    private void Populate(Transform t, Matrix4x4 extra, float alpha)
    {
        var so = t.SceneObject;
        if (so.IsDestroyed || !so.ActiveInHierarchy) return;
        Button? button = null;
        for (int cIndex = 0; cIndex < so.Components.Count; cIndex++)
        {
            var c = so.Components[cIndex];
            if (c is Button b && b.Enabled && !b.IsDestroyed) button = b;
        }
        if (button is not null && button.IsPressed && button.PressedScale != 1f)
        {
            var rt = so.Get<LayoutRect>();
            var centre = rt is null ? t.Position : t.TransformPoint(new Vector3(rt.Rect.Center, 0f));
            centre = Vector3.Transform(centre, extra);
            extra = extra * Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(button.PressedScale) * Matrix4x4.CreateTranslation(centre);
        }
        for (int cIndex = 0; cIndex < so.Components.Count; cIndex++)
        {
            var c = so.Components[cIndex];
            if (c is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            var color = g.Color;
            color = color with { A = color.A * alpha };
            if (_tintedBy.TryGetValue(g, out var tinter)) color *= tinter.StateTint;
            g.Populate(_drawList, color, extra);
        }
        for (int childIndex = 0; childIndex < t.Children.Count; childIndex++)
        {
            var child = t.Children[childIndex];
            float childAlpha = alpha;
            var cs = child.SceneObject;
            for (int cIndex = 0; cIndex < cs.Components.Count; cIndex++)
            {
                var c = cs.Components[cIndex];
                if (c is not OpacityGroup group || !group.Enabled || group.IsDestroyed) continue;
                childAlpha = group.IgnoreParentGroups ? group.Alpha : childAlpha * group.Alpha;
            }
            Populate(child, extra, childAlpha);
        }
    }
}
