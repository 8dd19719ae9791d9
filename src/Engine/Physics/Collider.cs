using Engine.Core;

namespace Engine.Physics;

/// <summary>A collision shape that follows its object's transform; optionally a trigger volume.</summary>
public abstract class Collider : Component
{
    /// <summary>Trigger volumes report overlaps instead of blocking.</summary>
    public bool IsTrigger { get; set; }
}
