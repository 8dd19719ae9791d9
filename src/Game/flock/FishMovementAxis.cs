namespace FishFlock;

/// <summary>Which world plane, if any, the fish of a school are kept in.</summary>
public enum FishMovementAxis
{
    /// <summary>Free movement.</summary>
    XYZ = 0,

    /// <summary>Fish stay in the world plane z = 0.</summary>
    XY = 1,

    /// <summary>Fish stay in the world plane y = 0.</summary>
    XZ = 2,
}
