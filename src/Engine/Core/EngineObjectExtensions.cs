using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>The engine's one liveness test.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
