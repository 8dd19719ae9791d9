using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// Pictures of the sound switches painted in code, white on clear with soft edges like the other HUD icons:
/// a loudspeaker with sound waves (or a cross) and a pair of beamed notes (crossed out when off).
/// </summary>
public static class SoundArt
{
    /// <summary>The sound switch: a loudspeaker, with two waves when <paramref name="on"/>, a cross when not.</summary>
    public static Texture SpeakerIcon(bool on, int size = 96)
    {
        return Texture.Create(size, size, (x, y) =>
        {
            float px = (x + 0.5f) / size * 2f - 1f;
            float py = 1f - (y + 0.5f) / size * 2f;
            float soft = 3f / size;
            // The box and the cone opening to the right.
            float box = Inside(MathF.Max(MathF.Abs(px + 0.52f) - 0.16f, MathF.Abs(py) - 0.2f), soft);
            float coneHalf = 0.2f + (px + 0.36f) * 1.05f;
            float cone = px > -0.38f && px < 0.04f ? Inside(MathF.Abs(py) - coneHalf, soft) : 0f;
            float a = MathF.Max(box, cone);
            if (on)
            {
                for (int i = 0; i < 2; i++)
                {
                    float r = 0.3f + i * 0.24f;
                    float d = MathF.Sqrt((px - 0.02f) * (px - 0.02f) + py * py);
                    float ring = MathEx.Clamp01(1f - MathF.Abs(d - r) / 0.06f);
                    float facing = px > 0.08f && MathF.Abs(py) < (px - 0.02f) * 1.2f ? 1f : 0f;
                    a = MathF.Max(a, ring * facing);
                }
            }
            else
            {
                float cx = px - 0.46f, cy = py;
                float within = MathF.Abs(cx) < 0.3f && MathF.Abs(cy) < 0.3f ? 1f : 0f;
                float cross = MathF.Max(Stroke(cx - cy, 0.1f), Stroke(cx + cy, 0.1f)) * within;
                a = MathF.Max(a, cross);
            }
            return Color.White.WithAlpha(a);
        }, on ? "SoundOn" : "SoundOff");
    }

    /// <summary>The music switch: two beamed eighth notes, crossed out by a slash when <paramref name="on"/> is false.</summary>
    public static Texture MusicIcon(bool on, int size = 96)
    {
        return Texture.Create(size, size, (x, y) =>
        {
            float px = (x + 0.5f) / size * 2f - 1f;
            float py = 1f - (y + 0.5f) / size * 2f;
            float soft = 3f / size;
            float a = 0f;
            foreach (float hx in new[] { -0.36f, 0.3f })
            {
                // Note heads: tilted ovals at the foot of each stem.
                float ex = px - hx, ey = py + 0.42f;
                float rx = ex * 0.87f + ey * 0.5f, ry = -ex * 0.5f + ey * 0.87f;
                float head = Inside(MathF.Sqrt(rx * rx / 0.045f + ry * ry / 0.022f) - 1f, soft * 5f);
                float stem = px > hx + 0.13f && px < hx + 0.21f && py > -0.42f && py < 0.5f ? 1f : 0f;
                a = MathF.Max(a, MathF.Max(head, stem));
            }
            // The beam joining the stem tops, rising to the right.
            float beamY = 0.42f + (px + 0.23f) * 0.1f;
            float beam = px > -0.23f && px < 0.51f && MathF.Abs(py - beamY) < 0.09f ? 1f : 0f;
            a = MathF.Max(a, beam);
            if (!on)
            {
                float slash = MathEx.Clamp01(1f - MathF.Abs(px + py) * 0.7071f / 0.07f) * (MathF.Abs(px) < 0.75f ? 1f : 0f);
                // A dark edge each side of the slash keeps it readable across the notes.
                float gap = MathEx.Clamp01(1f - MathF.Abs(MathF.Abs(px + py) * 0.7071f - 0.12f) / 0.05f) * (MathF.Abs(px) < 0.75f ? 1f : 0f);
                a = MathF.Max(a * (1f - gap), slash);
            }
            return Color.White.WithAlpha(a);
        }, on ? "MusicOn" : "MusicOff");
    }

    private static float Inside(float distance, float soft) => MathEx.Clamp01(0.5f - distance / soft);

    private static float Stroke(float along, float half) => MathEx.Clamp01(1f - MathF.Abs(along) * 0.7071f / half);
}
