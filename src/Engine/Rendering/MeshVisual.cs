namespace Engine.Rendering;

/// <summary>Draws a <see cref="Rendering.Mesh"/> at its object's world pose with its materials.</summary>
public sealed class MeshVisual : Renderer
{
    /// <summary>The mesh drawn; null draws nothing.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            LeaveStaticBatch();
        }
    }

    private Mesh? _mesh;

    /// <summary>The mesh's bounds in world space, or null without a mesh.</summary>
    public override AxisBox? WorldBounds => Mesh is null ? null : Mesh.Bounds.Transform(Transform.LocalToWorld);
}
