using System.Numerics;

/// <summary>
/// The harbour's placements as read from the layout file: the unlock groups with their prices, pads
/// and buildings, the fish-priced pad, the shop, the trigger zones and the catchable fish. Ground
/// positions are (x, z) on the walkable ground; water positions are full (x, y, z).
/// </summary>
public sealed record HarborLayout(
    string Source,
    IReadOnlyList<UnlockGroupLayout> Groups,
    GroundZone FishPad,
    ShopLayout Shop,
    GroundZone UpgradeSpot,
    GroundZone CoinGift,
    GroundZone WaterEdge,
    WaterZone Landing,
    IReadOnlyList<FishPlacement> Fish)
{
    /// <summary>File name of the shipped layout, under the game's assets folder.</summary>
    public const string FileName = "harbor-layout.json";

    /// <summary>Full path of the shipped layout beside the running program.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    private static HarborLayout? _shipped;

    /// <summary>The shipped layout, read and checked on first use; throws <see cref="HarborLayoutException"/> when it is unusable.</summary>
    public static HarborLayout Shipped => _shipped ??= HarborLayoutLoader.Load(ShippedPath);

    /// <summary>The group whose root is named <paramref name="name"/>, or null.</summary>
    public UnlockGroupLayout? Group(string name) => Groups.FirstOrDefault(g => g.Name == name);
}

/// <summary>Which pad class takes the coins of a group.</summary>
public enum PadKind
{
    /// <summary>The first pad of the game (<see cref="BuildCoinFirst"/>); always accepts the player.</summary>
    First,

    /// <summary>Every other pad (<see cref="UnlockPriceArea"/>); opens once the first pad is paid.</summary>
    Coin,
}

/// <summary>
/// One unlock group: root name (its saved key), pad class and price, pad footprint, and the building
/// raised at its site, turned by <see cref="Yaw"/> degrees and sized by <see cref="Scale"/> (1 is its own size).
/// </summary>
public sealed record UnlockGroupLayout(
    string Name,
    PadKind Pad,
    int Price,
    GroundZone Zone,
    string Building,
    Vector2 Site,
    float Yaw,
    float Scale = 1f);

/// <summary>A trigger footprint on the ground: centre (x, z) and size (width along x, depth along z).</summary>
public sealed record GroundZone(Vector2 At, Vector2 Size)
{
    /// <summary>True when the ground point (x, z) lies inside the footprint grown by <paramref name="margin"/> on every side.</summary>
    public bool Covers(Vector2 point, float margin) =>
        MathF.Abs(point.X - At.X) <= Size.X * 0.5f + margin && MathF.Abs(point.Y - At.Y) <= Size.Y * 0.5f + margin;
}

/// <summary>A trigger volume in the water: centre and size in world units.</summary>
public sealed record WaterZone(Vector3 Position, Vector3 Size);

/// <summary>A catchable fish: where it starts in the water and whether it first swims toward +x.</summary>
public sealed record FishPlacement(Vector3 Position, bool FacesRight);

/// <summary>The fish shop: where its building stands and its selling zone.</summary>
public sealed record ShopLayout(Vector2 Site, GroundZone Zone);
