using System.Numerics;
using System.Runtime.InteropServices;

namespace FishFlock;

/// <summary>
/// One fish of a school: 40 bytes, packed, the element layout of the fish buffer that the compute
/// kernel and the instanced shader read.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct FishData
{
    /// <summary>World position (offset 0).</summary>
    public Vector3 position;

    /// <summary>Heading (offset 12). The rules keep it at or below unit length; the spawn value is the raw Euler angles.</summary>
    public Vector3 velocity;

    /// <summary>Swimming speed in units per second (offset 24).</summary>
    public float speed;

    /// <summary>Turn rate per second (offset 28): the larger, the faster the heading follows the steering.</summary>
    public float rot_speed;

    /// <summary>Random value in [0, 10] carried for the shaders (offset 32); the rules never change it.</summary>
    public float speed_offset;

    /// <summary>Uniform scale of the fish (offset 36).</summary>
    public float scale;
}
