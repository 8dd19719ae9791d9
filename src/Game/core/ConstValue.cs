using System.Numerics;

/// <summary>Fixed world positions the land camera flies to on its scripted flights.</summary>
public static class ConstValue
{
    /// <summary>Viewpoint shown after the first ten coins (world units).</summary>
    public static readonly Vector3 AUTOGETFishs = new(-1.73f, 13.28f, -4.19f);

    /// <summary>Viewpoint over the fish-to-coin shop when it opens (world units).</summary>
    public static readonly Vector3 Shop = new(-1.73f, 14.8f, 2.84f);
}
