namespace Engine.Core;

/// <summary>Which optional handlers a component type overrides; read once per type.</summary>
[Flags]
internal enum HandlerMask
{
    None = 0,
    Frame = 1 << 0,
    AfterFrame = 1 << 1,
    PhysicsStep = 1 << 2,
    ImmediateGui = 1 << 3,
    DebugDraw = 1 << 4,
    Quit = 1 << 5,
}
