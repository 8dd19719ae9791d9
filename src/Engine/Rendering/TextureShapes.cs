using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Small anti-aliased textures drawn in code for UI images (white shapes, to be tinted by the image
/// colour): discs, rings and rounded rectangles.
/// </summary>
public static class TextureShapes
{
    /// <summary>A white disc filling a <paramref name="size"/>² texture, transparent outside.</summary>
    public static Texture Disc(int size = 128) => Ring(size, 1f);

    /// <summary>
    /// A white ring whose thickness is <paramref name="thickness"/> of the radius (1 gives a full disc).
    /// </summary>
    public static Texture Ring(int size = 128, float thickness = 0.2f)
    {
        float r = size * 0.5f;
        float inner = r * (1f - MathEx.Clamp01(thickness));
        return Texture.Create(size, size, (x, y) =>
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float outerCover = MathEx.Clamp01(r - d);
            float innerCover = thickness >= 1f ? 1f : MathEx.Clamp01(d - inner);
            return Color.White.WithAlpha(outerCover * innerCover);
        }, thickness >= 1f ? "Disc" : "Ring");
    }

    /// <summary>A white rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    public static Texture RoundedRect(int width = 128, int height = 64, float radius = 16f)
    {
        radius = MathF.Min(radius, MathF.Min(width, height) * 0.5f);
        return Texture.Create(width, height, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float cx = MathF.Min(MathF.Max(px, radius), width - radius);
            float cy = MathF.Min(MathF.Max(py, radius), height - radius);
            float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            return Color.White.WithAlpha(MathEx.Clamp01(radius - d + 0.5f));
        }, "RoundedRect");
    }
}
