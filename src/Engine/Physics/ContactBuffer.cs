using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>Inline room for up to <see cref="Capacity"/> contact points of one shape pair, so collecting them allocates nothing.</summary>
[InlineArray(Capacity)]
internal struct ContactBuffer
{
    public const int Capacity = 8;
    private ContactPoint _element;
}
