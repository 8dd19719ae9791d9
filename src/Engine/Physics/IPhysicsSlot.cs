namespace Engine.Physics;

/// <summary>Something the physics world keeps in a list, knowing its own index there (-1 when absent).</summary>
internal interface IPhysicsSlot
{
    int Slot { get; set; }
}
