using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// Pictures of the HUD painted in code: the fish icon of the fish counter, the net badge of the
/// equipment display, and the haptics toggle's on and off icons. All are white-on-clear shapes with
/// soft edges, tinted by the image colour unless they carry colours of their own.
/// </summary>
public static class HudArt
{
    /// <summary>A side-on fish facing right: an oval body, a forked tail, an eye.</summary>
    public static Texture FishIcon(int size = 96)
    {
        var body = Color.FromHex(0xFF9F43);
        var belly = Color.FromHex(0xFFD08A);
        var fin = Color.FromHex(0xF06B2E);
        return Texture.Create(size, size, (x, y) =>
        {
            float px = (x + 0.5f) / size * 2f - 1f;
            float py = 1f - (y + 0.5f) / size * 2f;
            float edge = 1.5f / size * 2f;
            // Body: an ellipse centred a little right of the middle.
            float bx = (px - 0.12f) / 0.62f, by = py / 0.42f;
            float bodyD = MathF.Sqrt(bx * bx + by * by);
            float bodyCover = MathEx.Clamp01((1f - bodyD) / edge * 0.6f);
            // Tail: a triangle on the left, notched in the middle.
            float tx = -0.48f - px;
            float tail = tx > 0f && tx < 0.42f && MathF.Abs(py) < 0.1f + tx * 0.9f && MathF.Abs(py) > tx * 0.5f - 0.1f ? 1f : 0f;
            var c = Color.Clear;
            if (tail > 0f) c = fin;
            if (bodyCover > 0f) c = Color.Lerp(c.WithAlpha(tail), py < -0.08f ? belly : body, bodyCover);
            // Eye.
            float ex = px - 0.45f, ey = py - 0.1f;
            if (ex * ex + ey * ey < 0.011f) c = new Color(0.12f, 0.12f, 0.18f, 1f);
            return c;
        }, "FishIcon");
    }

    /// <summary>A landing net: a round hoop with a mesh inside and a handle to the lower left.</summary>
    public static Texture NetIcon(int size = 96)
    {
        return Texture.Create(size, size, (x, y) =>
        {
            float px = (x + 0.5f) / size * 2f - 1f;
            float py = 1f - (y + 0.5f) / size * 2f;
            float hx = px - 0.18f, hy = py - 0.18f;
            float d = MathF.Sqrt(hx * hx + hy * hy);
            float hoop = MathEx.Clamp01(1f - MathF.Abs(d - 0.55f) / 0.09f);
            float mesh = d < 0.55f && (Frac((hx + hy) * 4f) < 0.18f || Frac((hx - hy) * 4f) < 0.18f) ? 0.7f : 0f;
            // Handle along the diagonal from the hoop to the lower left corner.
            float along = -(px + py) * 0.7071f;
            float across = MathF.Abs(px - py) * 0.7071f;
            float handle = along > 0.2f && along < 1.25f && across < 0.08f ? 1f : 0f;
            float a = MathF.Max(hoop, MathF.Max(mesh, handle));
            return Color.White.WithAlpha(a);
        }, "NetIcon");
    }

    /// <summary>The haptics toggle: a phone with vibration arcs on both sides, or crossed out when <paramref name="on"/> is false.</summary>
    public static Texture HapticsIcon(bool on, int size = 96)
    {
        return Texture.Create(size, size, (x, y) =>
        {
            float px = (x + 0.5f) / size * 2f - 1f;
            float py = 1f - (y + 0.5f) / size * 2f;
            float w = 2f / size;
            // Phone: a rounded outline 0.56 wide and 1.1 tall.
            float qx = MathF.Abs(px) - 0.2f, qy = MathF.Abs(py) - 0.47f;
            float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - 0.08f;
            float phone = MathEx.Clamp01(1f - MathF.Abs(outside) / (0.06f + w));
            float screen = outside < -0.12f && py > -0.3f ? 0.35f : 0f;
            float a = MathF.Max(phone, screen);
            if (on)
            {
                // Two arcs each side, like ripples.
                for (int i = 0; i < 2; i++)
                {
                    float r = 0.5f + i * 0.2f;
                    float d = MathF.Sqrt(px * px + py * py * 1.6f);
                    float arc = MathEx.Clamp01(1f - MathF.Abs(d - r - 0.12f) / 0.05f) * (MathF.Abs(px) > 0.42f && MathF.Abs(py) < 0.4f ? 1f : 0f);
                    a = MathF.Max(a, arc);
                }
            }
            else
            {
                float slash = MathEx.Clamp01(1f - MathF.Abs(px + py) * 0.7071f / 0.07f) * (MathF.Abs(px) < 0.75f ? 1f : 0f);
                a = MathF.Max(a, slash);
            }
            return Color.White.WithAlpha(a);
        }, on ? "HapticsOn" : "HapticsOff");
    }

    /// <summary>A frame that is clear in the middle and bright toward every edge, for the on-screen haptic pulse.</summary>
    public static Texture EdgeGlow(int size = 128)
    {
        return Texture.Create(size, size, (x, y) =>
        {
            float px = (x + 0.5f) / size, py = (y + 0.5f) / size;
            float d = MathF.Min(MathF.Min(px, 1f - px), MathF.Min(py, 1f - py));
            float a = MathEx.Clamp01(1f - d / 0.16f);
            return Color.White.WithAlpha(a * a);
        }, "EdgeGlow");
    }

    private static float Frac(float v) => v - MathF.Floor(v);
}
