using System.Numerics;

/// <summary>
/// Where the character may be: on the island (inside its shores, at about the ground's height) on land,
/// and inside the swimming limits of the water (the character's own x and depth limits, up to a little
/// above the surface, near the plane it swims in) in the water. World units.
/// </summary>
public static class AutoplayArea
{
    /// <summary>The swimming limits along x and the deepest point, as the character clamps them.</summary>
    public const float WaterMinX = -13.63f, WaterMaxX = 8.71f, WaterMinY = -9.39f;

    /// <summary>True when <paramref name="p"/> is on the island, with <paramref name="slack"/> to spare on every side.</summary>
    public static bool OnIsland(Vector3 p, float slack) =>
        p.X >= LandScene.WestShore - slack && p.X <= LandScene.EastShore + slack
        && p.Z >= LandScene.SouthShore - slack && p.Z <= LandScene.NorthShore + slack
        && p.Y >= LandScene.GroundTop - 1f - slack && p.Y <= LandScene.GroundTop + 6f + slack;

    /// <summary>True when <paramref name="p"/> is in the water area, with <paramref name="slack"/> to spare on every side.</summary>
    public static bool InWater(Vector3 p, float slack) =>
        p.X >= WaterMinX - slack && p.X <= WaterMaxX + slack
        && p.Y >= WaterMinY - slack && p.Y <= WaterScene.SeaLevel + 3f + slack
        && MathF.Abs(p.Z - JoyStickDemoCharacterController.WaterPosition.Z) <= 2f + slack;
}
