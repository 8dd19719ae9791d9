namespace Engine.Rendering;

/// <summary>What the back end does with a draw item.</summary>
public enum DrawItemKind
{
    /// <summary>One sub-mesh with one material at one pose.</summary>
    Mesh,

    /// <summary>One sub-mesh with one material at many poses (<see cref="DrawItem.FirstInstance"/>, <see cref="DrawItem.InstanceCount"/>).</summary>
    Instanced,

    /// <summary>A renderer of a kind the engine does not draw itself; the back end draws it with its own code for that kind.</summary>
    Custom,
}
