using System.Numerics;
using System.Runtime.InteropServices;

namespace FishFlock;

/// <summary>
/// An obstacle as the rules see it: 28 bytes, packed, the element layout of the collision buffer.
/// A box (<see cref="type"/> 0) is its minimum corner and full extent; a sphere (1) its centre and
/// (radius, 0, 0). Other types are ignored.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct CollisionArea
{
    /// <summary>Box: minimum corner; sphere: centre (offset 0).</summary>
    public Vector3 position;

    /// <summary>Box: extent on each axis; sphere: (radius, 0, 0) (offset 12).</summary>
    public Vector3 size;

    /// <summary>0 = box, 1 = sphere (offset 24).</summary>
    public int type;

    public const int Box = 0;
    public const int Sphere = 1;
}
