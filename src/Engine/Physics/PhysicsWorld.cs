using Engine.Core;

namespace Engine.Physics;

/// <summary>The world's physics simulation, advanced in fixed steps by the frame loop.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>Advances bodies and joints by <paramref name="dt"/> seconds, then reports trigger changes.</summary>
    internal void Step(float dt)
    {
    }
}
