using System.Numerics;
using System.Runtime.InteropServices;

namespace FishFlock;

/// <summary>A predator as the compute kernel sees it: 16 bytes, packed, the element layout of the predator buffer.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct PredatorData
{
    /// <summary>World position (offset 0).</summary>
    public Vector3 position;

    /// <summary>The predator's flee radius (offset 12).</summary>
    public float radius;
}
