namespace Engine.Rendering;

/// <summary>A renderer's standing with static batching, and what its batch copied from it.</summary>
internal struct StaticMembership
{
    public StaticKind Kind;

    /// <summary>Its surfaces are part of the current merged batches and it is not drawn on its own.</summary>
    public bool InBatch;

    /// <summary>Times it was taken out of a batch; after a second time it stays out.</summary>
    public byte Evictions;

    /// <summary>The transform pose number and mesh version its merged copy was made from.</summary>
    public int PoseVersion;

    public int MeshVersion;

    public bool Visible;
}
