namespace Engine.Rendering;

/// <summary>Kind of a debug shape.</summary>
public enum DebugShapeKind
{
    /// <summary>A segment from A to B.</summary>
    Line,
    /// <summary>A box outline: A is the centre, B the full edge lengths, turned by the shape's rotation.</summary>
    WireBox,
    /// <summary>A sphere outline: A is the centre, B.X the radius.</summary>
    WireSphere,
}
