namespace Engine.Core;

/// <summary>
/// Base of everything the engine can destroy. Destroyed objects stay reachable through old
/// references; test them with <see cref="EngineObjectExtensions.IsAlive"/> rather than with null checks.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it, or after its delay).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a destroy request until the destruction itself at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
}
