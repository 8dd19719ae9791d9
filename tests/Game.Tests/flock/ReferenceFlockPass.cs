/*
 * Computes one flocking pass in simple loops, as the expected result for comparisons with the
 * controller's pass. Taking the fish in index order, Run adds up the push from obstacle areas, the
 * influence of up to four neighbours and the anchor, and the flight from predators, then turns the
 * old heading towards that sum and moves the fish. Results go back into the same array, so later
 * fish see the new records of earlier ones.
 */
using System.Numerics;
using FishFlock;

namespace Game.Tests.flock;

/// <summary>
/// The flocking rules written the plain way: one record at a time, every neighbour tested in index order,
/// vector arithmetic as stated. The fast pass must match it bit for bit.
/// </summary>
internal static class ReferenceFlockPass
{
    public static void Run(
        FishData[] fish, int count, FishMovementAxis axis, int lookAheadSteps, float force,
        CollisionArea[] areas, int areaCount, Vector3 anchor, float radius, float neighbourDistance,
        (Vector3 Position, float Radius)[] predators, float dt)
    {
        if (fish.Length == 0 || count <= 0) return;
        // A count beyond the end of its array throws at the first bad read; records written before
        // that keep their new values.
        try
        {
            for (int i = 0; i < count; i++)
            {
                FishData w = fish[i];
                Vector3 p = w.position, v = w.velocity;
                float s = w.speed;
                if (axis == FishMovementAxis.XY) p.Z = 0;
                if (axis == FishMovementAxis.XZ) p.Y = 0;

                Vector3 look = p + v * lookAheadSteps * (s * dt);

                Vector3 a = Vector3.Zero;
                for (int j = 0; j < areaCount; j++)
                {
                    var area = areas[j];
                    if (area.type == 0)
                    {
                        Vector3 m = area.position, e = area.size;
                        if (m.Z <= look.Z && look.Z <= m.Z + e.Z && m.Y <= look.Y && look.Y <= m.Y + e.Y && m.X <= look.X && look.X <= m.X + e.X)
                        {
                            // The push points away from the box's centre. The running sum is
                            // normalised at each hit before scaling, so overlapping areas don't
                            // add up to a stronger push.
                            a = Norm(a + (look - (m + e * 0.5f))) * force;
                        }
                    }
                    else if (area.type == 1)
                    {
                        if (Mag(look - area.position) <= area.size.X) a = Norm(a + (look - area.position)) * force;
                    }
                }

                // n starts at 1 because the anchor is already one member of the cohesion sum: with
                // two neighbours, coh holds three positions and is divided by 3.
                int n = 1;
                Vector3 sep = Vector3.Zero, align = Vector3.Zero, coh = anchor;
                for (int k = 0; k < count; k++)
                {
                    if (k == i) continue;
                    FishData other = fish[k];
                    Vector3 d = p - other.position;
                    float len = Mag(d);
                    if (len < radius)
                    {
                        // Two fish at the same place give 0 * infinity = NaN here. Norm later
                        // turns the NaN sum into zero, so only the faded old heading is left for
                        // that frame.
                        sep += d * (Clamp(1 - len / neighbourDistance, 0, 1) / len);
                        align += other.velocity;
                        coh += other.position;
                        n++;
                        // n = 5 means four neighbours are counted. The first four in index order
                        // win, not the nearest, so the order of the records affects the result.
                        if (n > 4) break;
                    }
                }

                Vector3 t = (sep + align * (1f / n)) + Norm(coh * (1f / n) - p);
                t += a;
                if (axis == FishMovementAxis.XY) t.Z = 0;
                if (axis == FishMovementAxis.XZ) t.Y = 0;

                Vector3 flee = Vector3.Zero;
                foreach (var (q, r) in predators)
                {
                    if (Mag(p - q) < r) flee += Norm(p - q) * s - v;
                }
                t += flee;

                // The share of the old heading that survives the frame: rot_speed 2 and dt 0.5
                // give e^-1, about 0.37. The mix isn't normalised again, so a turning fish has a
                // heading shorter than one and moves more slowly.
                float blend = MathF.Exp(-(w.rot_speed * dt));
                Vector3 nt = Norm(t), nv = Norm(v);
                Vector3 heading = nt + (nv - nt) * Clamp(blend, 0, 1);
                w.position = p + heading * (s * dt);
                w.velocity = heading;
                fish[i] = w;
            }
        }
        catch (IndexOutOfRangeException)
        {
            // A record that cannot be read ends the pass.
        }
    }

    /// <summary>
    /// The brackets fix the order of the additions; another order could round differently and break
    /// exact equality.
    /// </summary>
    public static float Mag(Vector3 v) => MathF.Sqrt((v.X * v.X + v.Y * v.Y) + v.Z * v.Z);

    public static Vector3 Norm(Vector3 v)
    {
        float len = Mag(v);
        // An infinite length (an overflowing or infinite part) counts as zero too, like a NaN one.
        return len > 0.00001f && len < float.PositiveInfinity ? new Vector3(v.X / len, v.Y / len, v.Z / len) : Vector3.Zero;
    }

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    private static float Clamp(float x, float min, float max) => x < min ? min : x > max ? max : x;
}
