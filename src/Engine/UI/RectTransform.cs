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
/// anchors' point blended by the pivot). When the parent rectangle changes size (a screen resize, a new
/// parent size), the element keeps its anchored position; re-parenting between rectangles keeps the
/// world pose, as transforms do. A new rectangle is 100 × 100 with anchors and pivot in the middle and
/// keeps the object's local position (so an object at the origin of a centred parent is at anchored
/// position (0, 0)).
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // The parent rectangle the local position was last interpreted against.
    private bool _synced;
    private Transform? _syncedParent;
    private bool _syncedParentKnown;
    private UiRect _syncedParentRect;
    private bool _keepAnchoredOnNewParent;

    /// <summary>Lower-left anchor as fractions of the parent rectangle. Changing it keeps the anchored position.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => KeepAnchored(() => _anchorMin = value);
    }

    /// <summary>Upper-right anchor as fractions of the parent rectangle. Changing it keeps the anchored position.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => KeepAnchored(() => _anchorMax = value);
    }

    /// <summary>The point of the own rectangle that sits at the local position, as fractions of its size. Changing it keeps the anchored position.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => KeepAnchored(() => _pivot = value);
    }

    /// <summary>Size minus the part the anchors give: with equal anchors it is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            Sync();
            _sizeDelta = value;
        }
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

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        Sync();
        var parent = _syncedParentRect.Size * (_anchorMax - _anchorMin);
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X;
        else d.Y = size - parent.Y;
        _sizeDelta = d;
    }

    /// <summary>Sets both sizes whatever the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        SetSize(0, size.X);
        SetSize(1, size.Y);
    }

    /// <summary>Stretches over the whole parent rectangle: anchors 0 and 1, no size delta, anchored at (0, 0).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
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

    /// <summary>The rectangle or the parent's rectangle (the canvas for top-level elements) of <paramref name="obj"/>.</summary>
    public static RectTransform Of(SceneObject obj) => obj.Get<RectTransform>() ?? obj.Add<RectTransform>();

    /// <summary>
    /// Brings the local position in line with the current parent rectangle: after the parent was resized
    /// the anchored position is kept. Cheap when nothing changed; the UI system calls it top-down every
    /// frame and every accessor calls it first.
    /// </summary>
    public void Sync()
    {
        var parent = Transform.Parent;
        var parentRt = parent?.SceneObject.Get<RectTransform>();
        bool known = parentRt is not null;
        var parentRect = known ? parentRt!.Rect : default;
        if (!_synced)
        {
            _synced = true;
            Adopt(parent, known, parentRect);
            return;
        }
        if (!ReferenceEquals(parent, _syncedParent))
        {
            if (!_syncedParentKnown || _keepAnchoredOnNewParent)
            {
                // A copy, or an element coming from no rectangle (a template root): keep the anchored
                // position it was given. Other moves between rectangles keep the world pose.
                Shift(parentRect);
            }
            _keepAnchoredOnNewParent = false;
            Adopt(parent, known, parentRect);
            return;
        }
        _keepAnchoredOnNewParent = false;
        if (known != _syncedParentKnown || parentRect != _syncedParentRect)
        {
            Shift(parentRect);
            Adopt(parent, known, parentRect);
        }
    }

    internal override void OnClonedInternal()
    {
        base.OnClonedInternal();
        // A copy keeps the source's anchored position under whatever parent it is given.
        _keepAnchoredOnNewParent = true;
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

    private void Adopt(Transform? parent, bool known, UiRect rect)
    {
        _syncedParent = parent;
        _syncedParentKnown = known;
        _syncedParentRect = rect;
    }

    private void KeepAnchored(Action change)
    {
        var anchored = AnchoredPosition;
        change();
        AnchoredPosition = anchored;
    }
}
