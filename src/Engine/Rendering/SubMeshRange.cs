namespace Engine.Rendering;

/// <summary>One range of a mesh's index list drawn with one material.</summary>
public readonly record struct SubMeshRange(int IndexStart, int IndexCount);
