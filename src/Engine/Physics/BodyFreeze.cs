namespace Engine.Physics;

/// <summary>Axes a rigid body may not move along or turn about, in world axes. Combine freely.</summary>
[Flags]
public enum BodyFreeze
{
    /// <summary>Moves and turns freely.</summary>
    None = 0,
    /// <summary>No movement along world x.</summary>
    FreezePositionX = 1 << 0,
    /// <summary>No movement along world y.</summary>
    FreezePositionY = 1 << 1,
    /// <summary>No movement along world z.</summary>
    FreezePositionZ = 1 << 2,
    /// <summary>No turning about world x.</summary>
    FreezeRotationX = 1 << 3,
    /// <summary>No turning about world y.</summary>
    FreezeRotationY = 1 << 4,
    /// <summary>No turning about world z.</summary>
    FreezeRotationZ = 1 << 5,
    /// <summary>No movement along any axis; the body may still turn.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>No turning about any axis; the body may still move.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Neither moves nor turns under forces or contacts.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
