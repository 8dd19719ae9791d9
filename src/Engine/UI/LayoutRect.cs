using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The layout rectangle of a UI element relative to its parent's rectangle: anchors (fractions of the
/// parent rectangle), a pivot (fraction of its own rectangle), a size and an anchored position.
/// <para>
/// The object's <see cref="Core.Transform.LocalPosition"/> is the truth: it is the pivot's position in
/// the parent's space (relative to the parent's pivot), so on an overlay canvas the world position of an
/// element is its pivot in screen pixels and moving the transform moves the element.
/// <see cref="AnchoredPosition"/> is that same position seen from the anchor reference point (the
/// anchors' point blended by the pivot).
/// </para>
/// <para>
/// Layout rules: when the parent rectangle changes size (a screen resize, a new size or anchors of the
/// parent) the element keeps its anchored position. When the element gets a new parent it keeps its
/// anchored position if its local position was left as it was (a copy made under a new parent, a move
/// that keeps the local pose); if the local position was changed (a move that keeps the world pose, or
/// code that placed it), that placement stands. Changing its own anchors or pivot keeps its anchored
/// position. A new rectangle is 100 × 100 with anchors and pivot in the middle and keeps the object's
/// local position. The UI system brings every rectangle up to date each frame; every accessor does so
/// first for its own.
/// </para>
/// </summary>
public sealed class LayoutRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // The parent rectangle the local position was last interpreted against, and that local position.
    private bool _synced;
    private Transform? _syncedParent;
    private UiRect _syncedParentRect;
    private Vector3 _syncedLocal;

    /// <summary>Lower-left anchor as fractions of the parent rectangle. Changing it keeps the anchored position.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(() => _anchorMin = value);
    }

    /// <summary>Upper-right anchor as fractions of the parent rectangle. Changing it keeps the anchored position.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(() => _anchorMax = value);
    }

    /// <summary>The point of the own rectangle that sits at the local position, as fractions of its size. Changing it keeps the anchored position.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(() => _pivot = value);
    }

    /// <summary>Size minus the part the anchors give: with equal anchors it is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(() => _sizeDelta = value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - ReferencePoint(_syncedParentRect);
        }
        set
        {
            Sync();
            var r = ReferencePoint(_syncedParentRect) + value;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(r.X, r.Y, p.Z);
            _syncedLocal = Transform.LocalPosition;
        }
    }

    /// <summary>The own rectangle in the own space: its lower-left corner relative to the pivot, and its size.</summary>
    public UiRect Rect
    {
        get
        {
            Sync();
            var size = _syncedParentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along <paramref name="axis"/>, in canvas units, whatever the anchors.</summary>
    public void SetSize(RectAxis axis, float size)
    {
        Sync();
        var fromAnchors = _syncedParentRect.Size * (_anchorMax - _anchorMin);
        var d = _sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - fromAnchors.X;
        else d.Y = size - fromAnchors.Y;
        SizeDelta = d;
    }

    /// <summary>Sets both sizes whatever the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        SetSize(RectAxis.Horizontal, size.X);
        SetSize(RectAxis.Vertical, size.Y);
    }

    /// <summary>Stretches over the whole parent rectangle: anchors 0 and 1, no size delta, anchored at (0, 0).</summary>
    public void Stretch()
    {
        ChangeLayout(() =>
        {
            _anchorMin = Vector2.Zero;
            _anchorMax = Vector2.One;
            _sizeDelta = Vector2.Zero;
        });
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle's corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        return new[]
        {
            Vector3.Transform(new Vector3(r.X, r.Y, 0f), m),
            Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0f), m),
            Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), m),
            Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0f), m),
        };
    }

    /// <summary>The rectangle of <paramref name="obj"/>, added when it has none.</summary>
    public static LayoutRect Of(SceneObject obj) => obj.Get<LayoutRect>() ?? obj.Add<LayoutRect>();

    /// <summary>
    /// Brings the local position in line with the current parent rectangle (see the layout rules in the
    /// class summary). Cheap when nothing changed.
    /// </summary>
    public void Sync()
    {
        var parent = Transform.Parent;
        var parentRect = parent?.SceneObject.Get<LayoutRect>() is { } prt ? prt.Rect : default;
        if (!_synced)
        {
            _synced = true;
            Adopt(parent, parentRect);
            return;
        }
        if (!ReferenceEquals(parent, _syncedParent))
        {
            if (Transform.LocalPosition == _syncedLocal) Shift(parentRect);
            Adopt(parent, parentRect);
            return;
        }
        if (parentRect != _syncedParentRect) Shift(parentRect);
        Adopt(parent, parentRect);
    }

    internal override void OnClonedInternal()
    {
        base.OnClonedInternal();
        // The copy's local position is the source's: its anchored layout holds under its new parent.
        _syncedLocal = Transform.LocalPosition;
    }

    private Vector2 ReferencePoint(UiRect parent)
    {
        var blend = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parent.Min + parent.Size * blend;
    }

    private void Shift(UiRect newParentRect)
    {
        var p = Transform.LocalPosition;
        var anchored = new Vector2(p.X, p.Y) - ReferencePoint(_syncedParentRect);
        var r = ReferencePoint(newParentRect) + anchored;
        Transform.LocalPosition = new Vector3(r.X, r.Y, p.Z);
    }

    private void Adopt(Transform? parent, UiRect rect)
    {
        _syncedParent = parent;
        _syncedParentRect = rect;
        _syncedLocal = Transform.LocalPosition;
    }

    /// <summary>
    /// Changes the own layout keeping the anchored position, and brings the rectangles below up to date
    /// at once (they keep their anchored positions in the changed rectangle).
    /// </summary>
    private void ChangeLayout(Action change)
    {
        SyncBelow(Transform);
        var anchored = AnchoredPosition;
        change();
        AnchoredPosition = anchored;
        SyncBelow(Transform);
    }

    /// <summary>Brings every rectangle below <paramref name="t"/> in line with its anchors, depth first.</summary>
    internal static void SyncBelow(Transform t)
    {
        for (int cIndex = 0; cIndex < t.Children.Count; cIndex++)
        {
            var c = t.Children[cIndex];
            if (c.SceneObject.IsDestroyed) continue;
            c.SceneObject.Get<LayoutRect>()?.Sync();
            SyncBelow(c);
        }
    }
}
