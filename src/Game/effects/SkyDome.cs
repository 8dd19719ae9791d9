using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// The sky: an unlit half dome coloured from the fog's colour at the horizon to a deeper blue at the
/// top, kept centred on the main camera after every frame so it is never reached. Its radius stays
/// inside the fog's start, so it is drawn unfogged.
/// </summary>
public class SkyDome : Component
{
    /// <summary>Radius of the dome, world units.</summary>
    public const float Radius = 40f;

    protected override void OnAfterFrame()
    {
        if (Camera.Main(World) is { } camera) Transform.Position = camera.Transform.Position;
    }

    /// <summary>Creates the dome, coloured from <paramref name="horizon"/> to <paramref name="zenith"/>.</summary>
    public static SkyDome Create(World world, Color horizon, Color zenith)
    {
        var obj = world.CreateObject("Sky");
        var visual = obj.Add<MeshVisual>();
        visual.Mesh = Build(horizon, zenith);
        visual.Material = new Material(Color.White, ShaderKind.Unlit, "Sky") { DoubleSided = true };
        return obj.Add<SkyDome>();
    }

    private static Mesh Build(Color horizon, Color zenith)
    {
        const int segments = 24, rings = 8;
        var b = new MeshBuilder();
        var index = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float elevation = r / (float)rings * MathF.PI * 0.5f;
            float t = MathF.Pow(r / (float)rings, 0.7f);
            b.CurrentColor = new Color(
                horizon.R + (zenith.R - horizon.R) * t,
                horizon.G + (zenith.G - horizon.G) * t,
                horizon.B + (zenith.B - horizon.B) * t);
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = s / (float)segments * MathF.Tau;
                var dir = new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));
                index[r, s] = b.AddVertex(dir * Radius, -dir, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                b.AddTriangle(index[r, s], index[r + 1, s], index[r, s + 1]);
                b.AddTriangle(index[r, s + 1], index[r + 1, s], index[r + 1, s + 1]);
            }
        }
        return b.Build("SkyDome");
    }
}
