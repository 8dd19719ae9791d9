using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Lets the widgets of its canvas receive pointer presses. <see cref="Raycast"/> lists the raycast
/// targets under a screen point, topmost first (reverse drawing order: later siblings and their children
/// lie over earlier ones). Graphics under an <see cref="OpacityGroup"/> that does not block raycasts are skipped, and so
/// are fully transparent ones when <see cref="IgnoreTransparent"/> is set.
/// </summary>
public sealed class PointerRouter : Component
{
    private List<Graphic> _scratch = new();

    /// <summary>Skip graphics whose drawn alpha is 0 (off by default: an invisible image still catches presses).</summary>
    public bool IgnoreTransparent { get; set; }

    /// <summary>The raycast targets of this canvas under <paramref name="screen"/> (pixels, bottom-left), topmost first.</summary>
    public List<Graphic> Raycast(Vector2 screen)
    {
        var hits = new List<Graphic>();
        RaycastInto(screen, hits);
        return hits;
    }

    /// <summary>Appends the hits, topmost first, to <paramref name="hits"/>.</summary>
    internal void RaycastInto(Vector2 screen, List<Graphic> hits)
    {
        var canvas = SceneObject.Get<Canvas>();
        if (canvas is null || !IsActiveAndEnabled) return;
        canvas.UpdateLayout();
        var cam = canvas.DrawCamera;
        _scratch.Clear();
        UiSystem.CollectGraphics(canvas.Transform, _scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var g = _scratch[i];
            if (!g.RaycastTarget || !OpacityGroup.BlocksFor(g.SceneObject)) continue;
            if (IgnoreTransparent && g.EffectiveColor.A <= 0f) continue;
            if (g.ContainsScreenPoint(screen, cam)) hits.Add(g);
        }
        _scratch.Clear();
    }

    internal override void OnClonedInternal()
    {
        base.OnClonedInternal();
        _scratch = new List<Graphic>();
    }
}
