using Engine.Mathematics;
using Engine.Rendering;

namespace Orvane.CoinTween;

/// <summary>The coin picture, painted in code: a golden disc with a darker rim, an inner ring and a shine.</summary>
public static class CoinArt
{
    private static readonly Color Gold = new(1f, 0.80f, 0.22f, 1f);
    private static readonly Color DeepGold = new(0.86f, 0.58f, 0.10f, 1f);
    private static readonly Color Rim = new(0.72f, 0.45f, 0.06f, 1f);
    private static readonly Color Shine = new(1f, 0.98f, 0.85f, 1f);

    /// <summary>Paints a <paramref name="size"/>² coin texture (transparent outside the disc).</summary>
    public static Texture CreateTexture(int size = 64)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "A coin needs at least 8 pixels.");
        float r = size * 0.5f;
        return Texture.Create(size, size, (x, y) =>
        {
            // Coordinates in radii from the centre, y up.
            float px = (x + 0.5f - r) / r;
            float py = (r - (y + 0.5f)) / r;
            float d = MathF.Sqrt(px * px + py * py);
            float edge = MathEx.Clamp01((1f - d) * r);
            if (edge <= 0f) return Color.Clear;

            // Face: lighter towards the upper left, like a lamp above.
            float light = MathEx.Clamp01(0.5f + 0.5f * (-px * 0.6f + py * 0.8f));
            Color c = Color.Lerp(DeepGold, Gold, light);

            // Outer rim and a thin embossed ring inside it, blended over about a pixel so the edges stay smooth.
            float px1 = 1f / r;
            float rim = SmoothStep(0.84f - px1, 0.84f + px1, d);
            Color rimColor = Color.Lerp(Rim, DeepGold, light * 0.7f);
            c = Color.Lerp(c, rimColor, rim);
            float ring = 1f - SmoothStep(0.025f - px1, 0.025f + px1, MathF.Abs(d - 0.69f));
            c = Color.Lerp(c, Rim, ring * 0.5f);

            // Shine: a soft oval highlight on the upper left of the face.
            float sx = (px + 0.32f) / 0.30f, sy = (py - 0.36f) / 0.16f;
            float s = MathEx.Clamp01(1f - (sx * sx + sy * sy));
            c = Color.Lerp(c, Shine, s * 0.85f);

            return c.WithAlpha(edge);
        }, "Coin");
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = MathEx.Clamp01((x - from) / (to - from));
        return t * t * (3f - 2f * t);
    }
}
