/*
 * Lays a strip of foam along each of the four shores of the island's rectangle and hands the
 * strips, together with the sea's water layers, to a WaterSwell added to the sea object. Build
 * finds the layers by child name, so it must run after the sea has its "Surface" and "Depth"
 * children, which WaterScene.Build creates.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using static SceneArt;

/// <summary>Foam around the island's shores and the swell that moves the sea's surface layers and the foam.</summary>
public static class SeaMotion
{
    public static WaterSwell Build(World world, SceneObject sea)
    {
        var foamColor = new Color(1f, 1f, 1f, 0.5f);
        // Slightly above the surface layer (4.55 + 0.03 = 4.58), so the two flat sheets don't
        // share a plane and flicker.
        float y = WaterScene.SeaLevel + 0.03f;
        float cx = (LandScene.WestShore + LandScene.EastShore) * 0.5f, cz = (LandScene.SouthShore + LandScene.NorthShore) * 0.5f;
        float w = LandScene.EastShore - LandScene.WestShore, d = LandScene.NorthShore - LandScene.SouthShore;
        // Each strip is centred 0.2 outside its shore and scaled 1.2 longer than it, 0.6 past
        // either end, so neighbours meet at the corners.
        var foam = new[]
        {
            Part(world, "FoamSouth", sea.Transform, Quad, foamColor, new Vector3(cx, y, LandScene.SouthShore - 0.2f), null, new Vector3(w + 1.2f, 1f, 0.9f)),
            Part(world, "FoamNorth", sea.Transform, Quad, foamColor, new Vector3(cx, y, LandScene.NorthShore + 0.2f), null, new Vector3(w + 1.2f, 1f, 0.9f)),
            Part(world, "FoamWest", sea.Transform, Quad, foamColor, new Vector3(LandScene.WestShore - 0.2f, y, cz), null, new Vector3(0.9f, 1f, d + 1.2f)),
            Part(world, "FoamEast", sea.Transform, Quad, foamColor, new Vector3(LandScene.EastShore + 0.2f, y, cz), null, new Vector3(0.9f, 1f, d + 1.2f)),
        };
        var layers = new List<Transform>();
        foreach (var name in new[] { "Surface", "Depth" })
        {
            // A name that isn't found is skipped, so the swell gets a shorter array and no null
            // entry.
            if (sea.Transform.Find(name) is { } t) layers.Add(t);
        }
        var swell = sea.Add<WaterSwell>();
        swell.layers = layers.ToArray();
        swell.foam = foam.Select(f => f.Transform).ToArray();
        return swell;
    }
}
