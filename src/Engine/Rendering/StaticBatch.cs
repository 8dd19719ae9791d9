namespace Engine.Rendering;

/// <summary>One merged mesh of still scenery: surfaces of one material within one region, in world space.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Mesh mesh, Material material, AxisBox bounds, int members)
    {
        Mesh = mesh;
        Material = material;
        Bounds = bounds;
        MemberCount = members;
    }

    /// <summary>The merged geometry, already in world space (drawn with the identity pose).</summary>
    public Mesh Mesh { get; }

    /// <summary>The shared material of every merged surface; its changes show at once.</summary>
    public Material Material { get; }

    /// <summary>World-space box around the merged geometry, used for culling.</summary>
    public AxisBox Bounds { get; }

    /// <summary>Number of renderer surfaces merged into it.</summary>
    public int MemberCount { get; }
}
