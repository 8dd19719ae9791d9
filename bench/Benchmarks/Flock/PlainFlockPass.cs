using System.Numerics;
using FishFlock;

namespace Benchmarks.Flock;

/// <summary>
/// The flocking rules written the plain way (records one at a time, every neighbour tested in index
/// order): the baseline the fast pass is measured against. It gives the same results bit for bit.
/// </summary>
internal static class PlainFlockPass
{
    public static void Run(FishData[] fish, int count, in FlockPassSettings s)
    {
        for (int i = 0; i < count; i++)
        {
            FishData w = fish[i];
            Vector3 p = w.position, v = w.velocity;
            float speed = w.speed;
            if (s.axis == FishMovementAxis.XY) p.Z = 0;
            if (s.axis == FishMovementAxis.XZ) p.Y = 0;

            int n = 1;
            Vector3 sep = Vector3.Zero, align = Vector3.Zero, coh = s.groupAnchor;
            for (int k = 0; k < count; k++)
            {
                if (k == i) continue;
                FishData other = fish[k];
                Vector3 d = p - other.position;
                float len = Mag(d);
                if (len < s.neighbourRadius)
                {
                    sep += d * (Clamp(1 - len / s.neighbourDistance, 0, 1) / len);
                    align += other.velocity;
                    coh += other.position;
                    n++;
                    if (n > 4) break;
                }
            }

            Vector3 t = (sep + align * (1f / n)) + Norm(coh * (1f / n) - p);
            if (s.axis == FishMovementAxis.XY) t.Z = 0;
            if (s.axis == FishMovementAxis.XZ) t.Y = 0;

            float blend = MathF.Exp(-(w.rot_speed * s.deltaTime));
            Vector3 nt = Norm(t), nv = Norm(v);
            Vector3 heading = nt + (nv - nt) * Clamp(blend, 0, 1);
            w.position = p + heading * (speed * s.deltaTime);
            w.velocity = heading;
            fish[i] = w;
        }
    }

    private static float Mag(Vector3 v) => MathF.Sqrt((v.X * v.X + v.Y * v.Y) + v.Z * v.Z);

    private static Vector3 Norm(Vector3 v)
    {
        float len = Mag(v);
        // An infinite length (an overflowing or infinite part) counts as zero too, like a NaN one.
        return len > 0.00001f && len < float.PositiveInfinity ? new Vector3(v.X / len, v.Y / len, v.Z / len) : Vector3.Zero;
    }

    private static float Clamp(float x, float min, float max) => x < min ? min : x > max ? max : x;
}
