/*
 * Copies index ranges of meshes into shared lists, with positions and normals already transformed
 * by each pose, so that one mesh can stand for them all. Each Add call appends to what earlier
 * calls left, and Build copies the lists into arrays without clearing them. The position, normal,
 * texture coordinate and colour lists grow in step, so one index addresses all four.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Gathers sub-meshes, baked into world space, into one new mesh of one material.</summary>
internal sealed class MeshMerger
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    /// <summary>
    /// Stays false while each copied colour is white; Build then passes null, which a mesh treats
    /// as white.
    /// </summary>
    private bool _anyColors;

    public MeshMerger(Material material) => Material = material;

    public Material Material { get; }

    public int Surfaces { get; private set; }

    public bool IsEmpty => _indices.Count == 0;

    /// <summary>Whether the vertices of <paramref name="subMesh"/> still fit under <paramref name="maxVertices"/>; an empty merger takes anything.</summary>
    public bool Fits(Mesh mesh, int subMesh, int maxVertices) =>
        _positions.Count == 0 || _positions.Count + mesh.GetIndexCount(subMesh) <= maxVertices;

    /// <summary>Appends one sub-mesh posed by <paramref name="model"/>; a mirroring pose keeps its triangles facing out.</summary>
    public void Add(Mesh mesh, int subMesh, Matrix4x4 model)
    {
        var range = mesh.SubMeshes[subMesh];
        var source = mesh.Indices;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        Matrix4x4.Invert(model, out var inverse);
        // The inverse transpose keeps normals perpendicular to their surface under non-uniform
        // scale, where the model matrix itself would tilt them.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = Determinant3(model) < 0f;
        // Lives for one call, because source indices only have meaning within their own mesh. With
        // 100 vertices already gathered, source indices 10, 11, 12, 10, 12, 13 become 100, 101,
        // 102, 100, 102, 103.
        var remap = new Dictionary<int, int>();
        int end = range.IndexStart + range.IndexCount;
        for (int i = range.IndexStart; i + 2 < end; i += 3)
        {
            int a = Map(source[i]), b = Map(source[i + 1]), c = Map(source[i + 2]);
            _indices.Add(a);
            if (mirrored)
            {
                // Mirroring reverses the winding, so swapping two corners restores the front side.
                _indices.Add(c);
                _indices.Add(b);
            }
            else
            {
                _indices.Add(b);
                _indices.Add(c);
            }
        }
        Surfaces++;

        int Map(int v)
        {
            if (remap.TryGetValue(v, out int m)) return m;
            m = _positions.Count;
            remap[v] = m;
            _positions.Add(Vector3.Transform(vertices[v], model));
            // A missing normal becomes up in the mesh's own space, then turns with the pose.
            var n = v < normals.Length ? normals[v] : WorldAxis.Up;
            _normals.Add(MathEx.NormalizeSafe(Vector3.TransformNormal(n, normalMatrix)));
            _uvs.Add(v < uvs.Length ? uvs[v] : Vector2.Zero);
            if (colors is not null && v < colors.Length)
            {
                _colors.Add(colors[v]);
                _anyColors |= colors[v] != Color.White;
            }
            else
            {
                _colors.Add(Color.White);
            }
            return m;
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colors = _anyColors ? _colors.ToArray() : null,
            Indices = _indices.ToArray(),
        };
        return mesh;
    }

    /// <summary>
    /// Determinant of the upper-left 3×3 part, which translation does not affect; scale (-1, 1, 1)
    /// gives -1, hence mirrored.
    /// </summary>
    private static float Determinant3(Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
        - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
        + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
