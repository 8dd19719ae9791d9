using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry built in code: vertex positions, normals, texture coordinates (0,0 at the
/// texture's bottom-left), optional vertex colours, and indices in groups of three. A triangle's front
/// is the side from which its corners run counter-clockwise (world axes: +x right, +y up, +z forward).
/// Meshes are shared assets: after changing arrays in place call <see cref="MarkChanged"/> so the back
/// end uploads them again. Build and change meshes on the main thread.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private List<SubMeshRange>? _subMeshes;
    private SubMeshRange[] _whole = { new(0, 0) };
    private static int _lastId;

    /// <summary>An empty mesh; fill <see cref="Vertices"/> and <see cref="Indices"/>.</summary>
    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref _lastId);
    }

    /// <summary>A number no other mesh of the process has; the draw list sorts and groups by it.</summary>
    public int Id { get; }

    /// <summary>Display name for logs and tools.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    /// <summary>Unit normals, one per vertex; empty until set or recalculated.</summary>
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Texture coordinates, one per vertex; empty means (0, 0) everywhere.</summary>
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();

    /// <summary>Vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; set; }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value ?? Array.Empty<int>();
            if (_whole[0].IndexCount != _indices.Length) _whole = new[] { new SubMeshRange(0, _indices.Length) };
            MarkChanged();
        }
    }

    /// <summary>Index ranges drawn with separate materials; a single range over all indices unless set.</summary>
    public IReadOnlyList<SubMeshRange> SubMeshes =>
        _subMeshes is { Count: > 0 } ? _subMeshes : _whole;

    /// <summary>Number of index ranges; 1 unless <see cref="SetSubMeshes"/> set more.</summary>
    public int SubMeshCount => _subMeshes is { Count: > 0 } ? _subMeshes.Count : 1;

    /// <summary>Box around every vertex, in the mesh's own space; updated by <see cref="RecalculateBounds"/>.</summary>
    public AxisBox Bounds { get; private set; }

    /// <summary>Rises with every change; the back end re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Rises with every <see cref="MarkVerticesChanged"/>: positions or normals moved in place while the
    /// vertex count, indices, texture coordinates and colours stayed. The back end then rewrites only those
    /// two streams of the copy it holds instead of uploading the mesh again.
    /// </summary>
    public int VertexVersion { get; private set; }

    /// <summary>Number of indices of <paramref name="subMesh"/>.</summary>
    public int GetIndexCount(int subMesh) => SubMeshes[subMesh].IndexCount;

    /// <summary>First index of <paramref name="subMesh"/> within <see cref="Indices"/>.</summary>
    public int GetIndexStart(int subMesh) => SubMeshes[subMesh].IndexStart;

    /// <summary>Splits the index list into ranges; they must lie inside it and be multiples of three.</summary>
    public void SetSubMeshes(IEnumerable<SubMeshRange> ranges)
    {
        var list = ranges.ToList();
        foreach (var r in list)
        {
            if (r.IndexStart < 0 || r.IndexCount < 0 || r.IndexStart + r.IndexCount > _indices.Length || r.IndexCount % 3 != 0)
            {
                throw new ArgumentException($"Sub-mesh range {r} does not fit {_indices.Length} indices.", nameof(ranges));
            }
        }
        _subMeshes = list;
        MarkChanged();
    }

    /// <summary>Signals that arrays were changed in place; also refreshes <see cref="Bounds"/>.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    /// <summary>
    /// Signals that <see cref="Vertices"/> and <see cref="Normals"/> were rewritten in place, with the same
    /// lengths and the same triangles (a mesh deformed every frame); also refreshes <see cref="Bounds"/>.
    /// Cheaper for the back end than <see cref="MarkChanged"/>. Main thread, before the drawing phase.
    /// </summary>
    public void MarkVerticesChanged()
    {
        VertexVersion++;
        RecalculateBounds();
    }

    /// <summary>Recomputes <see cref="Bounds"/> from <see cref="Vertices"/> (empty: a zero box); does not count as a change for the back end.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var box = new AxisBox(_vertices[0], _vertices[0]);
        foreach (var v in _vertices) box = box.Encapsulate(v);
        Bounds = box;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' front directions.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var n = FrontNormal(_vertices[a], _vertices[b], _vertices[c]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = MathEx.NormalizeSafe(normals[i]);
        Normals = normals;
        MarkChanged();
    }

    /// <summary>
    /// The unnormalised front direction of triangle (a, b, c) with counter-clockwise corners seen from
    /// the front. Our axes are left-handed, so it is (c − a) × (b − a).
    /// </summary>
    public static Vector3 FrontNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    /// <summary>A cube of edge 1 centred on the origin.</summary>
    public static Mesh Cube() => new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("Cube");

    /// <summary>A sphere of radius 0.5 (diameter 1) centred on the origin, smooth shaded.</summary>
    public static Mesh Sphere(int segments = 24, int rings = 16) =>
        new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, segments, rings).Build("Sphere");

    /// <summary>A cylinder of radius 0.5 and height 1 along y, centred on the origin, with caps.</summary>
    public static Mesh Cylinder(int segments = 24) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 0.5f, 1f, segments).Build("Cylinder");

    /// <summary>A cone of base radius 0.5 and height 1 along y, base at y = −0.5.</summary>
    public static Mesh Cone(int segments = 24) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 0f, 1f, segments).Build("Cone");

    /// <summary>A capsule of radius 0.5 and total height 2 along y, centred on the origin.</summary>
    public static Mesh Capsule(int segments = 24, int rings = 8) =>
        new MeshBuilder().AddCapsule(Vector3.Zero, 0.5f, 2f, segments, rings).Build("Capsule");

    /// <summary>A flat square of edge <paramref name="size"/> in the x–z plane facing +y, split into <paramref name="subdivisions"/>² cells.</summary>
    public static Mesh Plane(float size = 1f, int subdivisions = 1) =>
        new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(size, size), subdivisions).Build("Plane");
}
