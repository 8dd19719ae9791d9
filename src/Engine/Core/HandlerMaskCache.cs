/*
 * Tells which optional handlers a component type overrides by looking their names up through
 * reflection, and keeps the answer per type so that the lookup is not repeated for each attached
 * component. SceneObject.Attach stores the result on the component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>The <see cref="HandlerMask"/> of each component type, found by reflection on first use; safe from any thread.</summary>
internal static class HandlerMaskCache
{
    private static readonly ConcurrentDictionary<Type, HandlerMask> Cache = new();

    public static HandlerMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HandlerMask Compute(Type type)
    {
        var mask = HandlerMask.None;
        if (Overrides(type, "OnFrame")) mask |= HandlerMask.Frame;
        if (Overrides(type, "OnAfterFrame")) mask |= HandlerMask.AfterFrame;
        if (Overrides(type, "OnPhysicsStep")) mask |= HandlerMask.PhysicsStep;
        if (Overrides(type, "OnImmediateGui")) mask |= HandlerMask.ImmediateGui;
        if (Overrides(type, "OnDebugDraw")) mask |= HandlerMask.DebugDraw;
        if (Overrides(type, "OnQuit")) mask |= HandlerMask.Quit;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Stops before Component and reads one level at a time, so an override inherited from an
        // intermediate class counts too.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // A method that only shares the name, or hides it with new, has a different base
            // definition and is not counted.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
