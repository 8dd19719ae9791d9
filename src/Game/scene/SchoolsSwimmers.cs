using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using static SceneArt;

/// <summary>
/// Three big single fish for the schools showcase: they swim about the open water on their own
/// (<see cref="FishMovement"/>), steering around the showcase's rocks, inside invisible walls at the edges
/// of the swimming area and above a solid floor.
/// </summary>
public static class SchoolsSwimmers
{
    /// <summary>Name of the root object of the swimmers and their walls.</summary>
    public const string RootName = "SchoolsSwimmers";

    /// <summary>Local scale of a showcase swimmer: three times a harbour swimmer, size unit 1.5.</summary>
    public const float Scale = 30f;

    /// <summary>Builds the swimmers and their walls under <paramref name="parent"/> for an area of <paramref name="area"/> centred on the origin.</summary>
    public static IReadOnlyList<FishMovement> Build(World world, Transform parent, Vector3 area)
    {
        var root = Group(world, RootName, parent, Vector3.Zero);
        var half = area * 0.5f;
        Blocker(world, "SwimFloor", root.Transform, new Vector3(0f, -half.Y - 1.5f, 0f), new Vector3(area.X + 4f, 1f, area.Z + 4f));
        Blocker(world, "SwimWallWest", root.Transform, new Vector3(-half.X - 0.5f, 0f, 0f), new Vector3(1f, area.Y + 4f, area.Z));
        Blocker(world, "SwimWallEast", root.Transform, new Vector3(half.X + 0.5f, 0f, 0f), new Vector3(1f, area.Y + 4f, area.Z));
        Blocker(world, "SwimWallNear", root.Transform, new Vector3(0f, 0f, -half.Z - 0.5f), new Vector3(area.X, area.Y + 4f, 1f));
        Blocker(world, "SwimWallFar", root.Transform, new Vector3(0f, 0f, half.Z + 0.5f), new Vector3(area.X, area.Y + 4f, 1f));

        var swimmers = new List<FishMovement>();
        var starts = new (Vector3 At, float Yaw, Color Body, Color Fins)[]
        {
            (new(-9f, -2f, -6f), 70f, Color.FromHex(0x3FA7A0), Color.FromHex(0xF2C94C)),
            (new(6f, 2f, 4f), -120f, Color.FromHex(0xE85D75), Color.FromHex(0xFFC531)),
            (new(-1f, -4.5f, 10f), 160f, Color.FromHex(0x8E6FD8), Color.FromHex(0xFF7F8E)),
        };
        for (int i = 0; i < starts.Length; i++)
        {
            var (at, yaw, body, fins) = starts[i];
            var fish = SwimmerFigure.Build(world, root.Transform, "BigFish" + i, at, yaw, body, fins, Scale);
            fish.maxTopPosition = half.Y - 1f;
            fish.maxVelocity = 0.05f;
            swimmers.Add(fish);
            fish.SceneObject.SetActive(true);
        }
        return swimmers;
    }
}
