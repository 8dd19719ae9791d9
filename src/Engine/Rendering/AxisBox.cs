using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box given by its lowest and highest corners, in the units of the space it describes.</summary>
public readonly record struct AxisBox(Vector3 Min, Vector3 Max)
{
    /// <summary>A box around <paramref name="center"/> with full edge lengths <paramref name="size"/>.</summary>
    public static AxisBox FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    /// <summary>Midpoint of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Full edge lengths.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>Half the size.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>True when <paramref name="p"/> lies inside or on the surface.</summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The smallest box holding this one and <paramref name="p"/>.</summary>
    public AxisBox Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The box that holds this one after <paramref name="m"/> is applied (its eight corners transformed).</summary>
    public AxisBox Transform(Matrix4x4 m)
    {
        var first = Vector3.Transform(Min, m);
        var box = new AxisBox(first, first);
        for (int i = 1; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            box = box.Encapsulate(Vector3.Transform(c, m));
        }
        return box;
    }
}
