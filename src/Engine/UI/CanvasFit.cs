using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Sets the scale of the root canvas on its object: in <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the scale blends, in log space, between screen width / reference width (match 0, the default) and
/// screen height / reference height (match 1); the canvas size in canvas units is the screen size divided
/// by the scale. With the 750 × 1334 reference and match 0, a 1080 × 1920 screen gives scale 1.44 and a
/// canvas of 750 × 1333.33.
/// </summary>
public sealed class CanvasFit : Component
{
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = new(750f, 1334f);
    private float _matchWidthOrHeight;
    private float _constantScale = 1f;

    // Each setting lays the canvas on the same object out again at once, so elements placed right after
    // a canvas is set up (before its first frame) already sit where the scaled canvas puts them.
    /// <summary>How the scale is chosen; setting it re-lays the canvas out at once.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            Relayout();
        }
    }

    /// <summary>Canvas size, in canvas units, the layout is designed for; default 750 × 1334.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Relayout();
        }
    }

    /// <summary>0 matches the width, 1 the height, values between blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = value;
            Relayout();
        }
    }

    /// <summary>Scale used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale
    {
        get => _constantScale;
        set
        {
            _constantScale = value;
            Relayout();
        }
    }

    /// <summary>The scale for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ScaleFor(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale > 0f ? ConstantScale : 1f;
        float rw = MathF.Max(1f, ReferenceResolution.X), rh = MathF.Max(1f, ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        if (m == 0f) return width / rw;
        if (m == 1f) return height / rh;
        float logW = MathF.Log2(width / rw), logH = MathF.Log2(height / rh);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>Applies the scale to the canvas at once.</summary>
    protected internal override void OnEnabled() => Relayout();

    /// <summary>Lays the canvas out again without this scale (scale 1).</summary>
    protected internal override void OnDisabled() => Relayout();

    private void Relayout()
    {
        if (SceneObject.IsAlive() && SceneObject.Get<Canvas>() is { Enabled: true } canvas) canvas.UpdateLayout();
    }
}
