using System.Numerics;

namespace Engine.Rendering;

/// <summary>One entry of the frame's <see cref="DrawList"/>, read by the back end in list order.</summary>
public struct DrawItem
{
    public DrawItemKind Kind;

    /// <summary>The geometry (null for <see cref="DrawItemKind.Custom"/> items).</summary>
    public Mesh? Mesh;

    /// <summary>Index range of <see cref="Mesh"/> drawn.</summary>
    public int SubMesh;

    /// <summary>The material drawn with.</summary>
    public Material Material;

    /// <summary>Object-to-world pose (the identity for merged scenery; unused by instanced items).</summary>
    public Matrix4x4 Model;

    /// <summary>First pose of an instanced item in <see cref="DrawList.Instances"/>.</summary>
    public int FirstInstance;

    /// <summary>Number of poses of an instanced item (1 otherwise).</summary>
    public int InstanceCount;

    /// <summary>The renderer drawn, or null for merged scenery and instanced groups.</summary>
    public Renderer? Renderer;

    /// <summary>Squared distance from the camera to the item's centre, in world units².</summary>
    public float DistanceSquared;

    /// <summary>Position in which the item was gathered; keeps sorting deterministic.</summary>
    internal int Sequence;
}
