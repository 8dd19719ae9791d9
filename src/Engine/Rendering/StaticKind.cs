namespace Engine.Rendering;

/// <summary>What static batching has concluded about a renderer.</summary>
internal enum StaticKind : byte
{
    /// <summary>Not looked at since it was last enabled.</summary>
    Unknown,

    /// <summary>Opaque plain surfaces on an object nothing is expected to move: merged when batches are built.</summary>
    Candidate,

    /// <summary>Moves, changes, or cannot be merged: always drawn on its own.</summary>
    Dynamic,
}
