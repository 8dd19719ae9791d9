namespace Engine.Physics;

/// <summary>The local axis along which a capsule's height runs.</summary>
public enum CapsuleDirection
{
    /// <summary>Along local x.</summary>
    X,
    /// <summary>Along local y (upright; the default).</summary>
    Y,
    /// <summary>Along local z.</summary>
    Z,
}
