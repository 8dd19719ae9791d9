/*
 * Compares Geometry.Raycast with a brute-force search on 20000 random boxes, spheres and capsules.
 * Geometry.Contains is sampled along the ray, and the first point found inside the shape serves as
 * the reference distance. Disagreements are collected in a list, so a failing run shows several
 * cases and a total.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests.Physics;

public class ProbeGeo
{
    [Fact]
    public void Ray_agrees_with_marching()
    {
        using var w = new TestWorld();
        // A fixed seed repeats the same cases; adding or reordering an R call shifts the ones
        // after it.
        var rnd = new Random(5);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        Quaternion Q() => Quaternion.Normalize(new Quaternion(R(-1,1),R(-1,1),R(-1,1),R(-1,1)));
        var bad = new List<string>();
        for (int i = 0; i < 20000; i++)
        {
            var A = w.Create("A" + i);
            A.Transform.Position = new Vector3(R(-1,1),R(-1,1),R(-1,1)); A.Transform.Rotation = Q();
            A.Transform.LocalScale = new Vector3(R(0.5f,2f), R(0.5f,2f), R(0.5f,2f));
            Collider ca; int k = rnd.Next(3);
            if (k == 0) { var b = A.Add<BoxCollider>(); b.Size = new Vector3(R(0.2f,2),R(0.2f,2),R(0.2f,2)); ca = b; }
            else if (k == 1) { var s = A.Add<SphereCollider>(); s.Radius = R(0.1f,1); ca = s; }
            else { var c = A.Add<CapsuleCollider>(); c.Radius = R(0.1f,0.6f); c.Height = R(0.3f,3); c.Direction = (CapsuleDirection)rnd.Next(3); ca = c; }
            var sa = ca.ComputeWorldShape();
            var o = new Vector3(R(-4,4),R(-4,4),R(-4,4));
            var dir = Vector3.Normalize(new Vector3(R(-1,1),R(-1,1),R(-1,1)));
            bool hit = Geometry.Raycast(sa, o, dir, 10f, out float t, out _);
            float march = -1; bool inside = Geometry.Contains(sa, o);
            // Steps of 1e-4 up to 100000 cover 10 units, the same reach as the ray, and the 2e-3
            // tolerance equals 20 steps.
            if (!inside) for (int s = 0; s <= 100000; s++) { float tt = s * 1e-4f; if (Geometry.Contains(sa, o + dir * tt)) { march = tt; break; } }
            // A ray starting inside a shape must report no hit, so no march is made.
            if (inside) { if (hit) bad.Add($"{i} k{k} inside but hit"); }
            else if (march < 0) { if (hit) bad.Add($"{i} k{k} hit {t} but march none"); }
            else if (!hit) bad.Add($"{i} k{k} missed, march {march}");
            else if (MathF.Abs(t - march) > 2e-3f) bad.Add($"{i} k{k} t {t} march {march}");
            // Keeps the world from filling up with 20000 objects.
            w.World.DestroyNow(A);
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad.Take(20)) + $"\ncount {bad.Count}");
    }
}
