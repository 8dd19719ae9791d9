using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Shapes added through the
/// Add… helpers face outwards; <see cref="CurrentColor"/> colours every vertex added after it is set,
/// which is how low-poly models get their flat colours without textures.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<SubMeshRange> _subMeshes = new();
    private int _subMeshStart;

    /// <summary>Colour given to vertices added from now on (white by default).</summary>
    public Color CurrentColor { get; set; } = Color.White;

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Indices added so far (three per triangle).</summary>
    public int IndexCount => _indices.Count;

    /// <summary>Adds a vertex in <see cref="CurrentColor"/> and returns its index for the triangle calls.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(CurrentColor);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices exactly as given (counter-clockwise from the front).</summary>
    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
        return this;
    }

    /// <summary>Adds a triangle whose front is turned towards the average of its vertex normals.</summary>
    public MeshBuilder AddOrientedTriangle(int a, int b, int c)
    {
        var front = Mesh.FrontNormal(_positions[a], _positions[b], _positions[c]);
        var wanted = _normals[a] + _normals[b] + _normals[c];
        return Vector3.Dot(front, wanted) < 0f ? AddTriangle(a, c, b) : AddTriangle(a, b, c);
    }

    /// <summary>A flat triangle with corners counter-clockwise seen from its front.</summary>
    public MeshBuilder AddFacet(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = MathEx.NormalizeSafe(Mesh.FrontNormal(a, b, c));
        int i = AddVertex(a, n, new Vector2(0f, 0f));
        AddVertex(b, n, new Vector2(1f, 0f));
        AddVertex(c, n, new Vector2(0.5f, 1f));
        return AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad with corners counter-clockwise seen from its front (a bottom-left, b bottom-right, c top-right, d top-left).</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = MathEx.NormalizeSafe(Mesh.FrontNormal(a, b, c) + Mesh.FrontNormal(a, c, d));
        int i = AddVertex(a, n, new Vector2(0f, 0f));
        AddVertex(b, n, new Vector2(1f, 0f));
        AddVertex(c, n, new Vector2(1f, 1f));
        AddVertex(d, n, new Vector2(0f, 1f));
        AddTriangle(i, i + 1, i + 2);
        return AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A box with full edge lengths <paramref name="size"/> around <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        // Each face: outward normal, the right and up directions of a viewer looking at it.
        AddFace(center, h, WorldAxis.Right, WorldAxis.Forward, WorldAxis.Up);
        AddFace(center, h, -WorldAxis.Right, -WorldAxis.Forward, WorldAxis.Up);
        AddFace(center, h, WorldAxis.Up, WorldAxis.Right, WorldAxis.Forward);
        AddFace(center, h, -WorldAxis.Up, WorldAxis.Right, -WorldAxis.Forward);
        AddFace(center, h, WorldAxis.Forward, -WorldAxis.Right, WorldAxis.Up);
        AddFace(center, h, -WorldAxis.Forward, WorldAxis.Right, WorldAxis.Up);
        return this;
    }

    /// <summary>A smooth sphere of <paramref name="radius"/> around <paramref name="center"/>.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var rows = new List<(float Theta, float YOffset)>();
        for (int i = 0; i <= rings; i++) rows.Add((MathF.PI * i / rings, 0f));
        AddRevolvedRows(center, radius, segments, rows);
        return this;
    }

    /// <summary>
    /// A capped cylinder (or cone, with a top radius of 0) of <paramref name="height"/> along y, centred on
    /// <paramref name="center"/>.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float bottomRadius, float topRadius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        float y0 = center.Y - height * 0.5f, y1 = center.Y + height * 0.5f;
        float slope = height > 0f ? (bottomRadius - topRadius) / height : 0f;
        int start = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            var n = MathEx.NormalizeSafe(new Vector3(cx, slope, cz));
            float u = (float)s / segments;
            AddVertex(new Vector3(center.X + cx * bottomRadius, y0, center.Z + cz * bottomRadius), n, new Vector2(u, 0f));
            AddVertex(new Vector3(center.X + cx * topRadius, y1, center.Z + cz * topRadius), n, new Vector2(u, 1f));
        }
        for (int s = 0; s < segments; s++)
        {
            int b0 = start + s * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // A cone's apex ring collapses to a point: only the triangle with a base edge is drawn.
            if (topRadius > 0f) AddOrientedTriangle(b0, t0, t1);
            if (bottomRadius > 0f) AddOrientedTriangle(b0, t1, b1);
        }
        if (bottomRadius > 0f) AddDisc(new Vector3(center.X, y0, center.Z), bottomRadius, -WorldAxis.Up, segments);
        if (topRadius > 0f) AddDisc(new Vector3(center.X, y1, center.Z), topRadius, WorldAxis.Up, segments);
        return this;
    }

    /// <summary>A capsule of <paramref name="radius"/> and total <paramref name="height"/> along y around <paramref name="center"/>.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 24, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var rows = new List<(float Theta, float YOffset)>();
        for (int i = 0; i <= rings; i++) rows.Add((MathF.PI * 0.5f * i / rings, half));
        for (int i = 0; i <= rings; i++) rows.Add((MathF.PI * 0.5f + MathF.PI * 0.5f * i / rings, -half));
        AddRevolvedRows(center, radius, segments, rows);
        return this;
    }

    /// <summary>A flat rectangle in the x–z plane facing +y, <paramref name="size"/> along x and z, split into cells.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        int start = VertexCount;
        for (int iz = 0; iz <= subdivisions; iz++)
        {
            for (int ix = 0; ix <= subdivisions; ix++)
            {
                float u = (float)ix / subdivisions, v = (float)iz / subdivisions;
                var p = center + new Vector3((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y);
                AddVertex(p, WorldAxis.Up, new Vector2(u, v));
            }
        }
        int row = subdivisions + 1;
        for (int iz = 0; iz < subdivisions; iz++)
        {
            for (int ix = 0; ix < subdivisions; ix++)
            {
                int a = start + iz * row + ix;
                AddOrientedTriangle(a, a + 1, a + row + 1);
                AddOrientedTriangle(a, a + row + 1, a + row);
            }
        }
        return this;
    }

    /// <summary>
    /// Appends <paramref name="mesh"/> transformed by <paramref name="transform"/>; vertex colours are
    /// multiplied by <see cref="CurrentColor"/>. A mirroring transform keeps the triangles facing outwards.
    /// </summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        int start = VertexCount;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0f;
        var baseColor = CurrentColor;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = i < mesh.Normals.Length ? MathEx.NormalizeSafe(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.Zero;
            var uv = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
            CurrentColor = mesh.Colors is { } cols && i < cols.Length ? cols[i] * baseColor : baseColor;
            AddVertex(Vector3.Transform(mesh.Vertices[i], transform), n, uv);
        }
        CurrentColor = baseColor;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            else AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        }
        return this;
    }

    /// <summary>Closes the current sub-mesh: triangles added from now on form the next one.</summary>
    public MeshBuilder BeginSubMesh()
    {
        if (_indices.Count > _subMeshStart)
        {
            _subMeshes.Add(new SubMeshRange(_subMeshStart, _indices.Count - _subMeshStart));
            _subMeshStart = _indices.Count;
        }
        return this;
    }

    /// <summary>
    /// Makes the mesh. With <paramref name="flatShaded"/> every triangle gets its own vertices and its face
    /// normal, for a faceted low-poly look.
    /// </summary>
    public Mesh Build(string name = "Mesh", bool flatShaded = false)
    {
        var mesh = new Mesh(name);
        var ranges = new List<SubMeshRange>(_subMeshes);
        if (_indices.Count > _subMeshStart || ranges.Count == 0) ranges.Add(new SubMeshRange(_subMeshStart, _indices.Count - _subMeshStart));
        if (!flatShaded)
        {
            mesh.Normals = _normals.ToArray();
            mesh.Uvs = _uvs.ToArray();
            mesh.Colors = _colors.ToArray();
            mesh.Vertices = _positions.ToArray();
            mesh.Indices = _indices.ToArray();
        }
        else
        {
            int n = _indices.Count;
            var pos = new Vector3[n];
            var nor = new Vector3[n];
            var uvs = new Vector2[n];
            var cols = new Color[n];
            var ind = new int[n];
            for (int i = 0; i + 2 < n; i += 3)
            {
                int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
                var face = MathEx.NormalizeSafe(Mesh.FrontNormal(_positions[a], _positions[b], _positions[c]));
                for (int k = 0; k < 3; k++)
                {
                    int src = _indices[i + k];
                    pos[i + k] = _positions[src];
                    nor[i + k] = face;
                    uvs[i + k] = _uvs[src];
                    cols[i + k] = _colors[src];
                    ind[i + k] = i + k;
                }
            }
            mesh.Normals = nor;
            mesh.Uvs = uvs;
            mesh.Colors = cols;
            mesh.Vertices = pos;
            mesh.Indices = ind;
        }
        if (ranges.Count > 1) mesh.SetSubMeshes(ranges);
        return mesh;
    }

    private void AddFace(Vector3 center, Vector3 half, Vector3 normal, Vector3 right, Vector3 up)
    {
        var c = center + normal * Vector3.Dot(Vector3.Abs(normal), half);
        var r = right * Vector3.Dot(Vector3.Abs(right), half);
        var u = up * Vector3.Dot(Vector3.Abs(up), half);
        int i = AddVertex(c - r - u, normal, new Vector2(0f, 0f));
        AddVertex(c + r - u, normal, new Vector2(1f, 0f));
        AddVertex(c + r + u, normal, new Vector2(1f, 1f));
        AddVertex(c - r + u, normal, new Vector2(0f, 1f));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    private void AddDisc(Vector3 center, float radius, Vector3 normal, int segments)
    {
        int mid = AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            AddVertex(center + new Vector3(cx * radius, 0f, cz * radius), normal, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int s = 0; s < segments; s++) AddOrientedTriangle(mid, first + s, first + s + 1);
    }

    private void AddRevolvedRows(Vector3 center, float radius, int segments, List<(float Theta, float YOffset)> rows)
    {
        int start = VertexCount;
        int perRow = segments + 1;
        for (int r = 0; r < rows.Count; r++)
        {
            var (theta, yOff) = rows[r];
            float st = MathF.Sin(theta), ct = MathF.Cos(theta);
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var dir = new Vector3(st * MathF.Cos(phi), ct, st * MathF.Sin(phi));
                var n = dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : WorldAxis.Up;
                AddVertex(center + dir * radius + new Vector3(0f, yOff, 0f), n, new Vector2((float)s / segments, 1f - (float)r / (rows.Count - 1)));
            }
        }
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * perRow + s, b = a + 1, c = a + perRow, d = c + 1;
                // Skip the degenerate triangles at the poles.
                if (MathF.Sin(rows[r].Theta) > 1e-5f) AddOrientedTriangle(a, b, d);
                if (MathF.Sin(rows[r + 1].Theta) > 1e-5f) AddOrientedTriangle(a, d, c);
            }
        }
    }
}
