using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// Bends the mesh of the <see cref="MeshVisual"/> on its object with the eight corner bones of a
/// <see cref="BoneCube"/>, on the CPU, every frame. At its first frame it gives the visual its own copy of
/// the mesh and places every vertex inside the box the corners form at rest (three trilinear
/// coordinates); each frame, after the physics has moved the bones, every vertex goes to the same
/// trilinear blend of where the corners are now, and the normals are rebuilt, so the mesh squashes,
/// leans and wobbles with the rig. Corners follow <see cref="BoneCube"/>'s naming: A, B, F, E around one
/// face (A at the origin of the box, B along its first edge, E along its third) and D, C, G, H above
/// them (D over A). Main thread only.
/// </summary>
public sealed class SoftbodySkin : Component
{
    /// <summary>The rig whose corners bend the mesh. Scene data.</summary>
    public BoneCube? cube;

    /// <summary>
    /// Moves this object with the centre of the corners (keeping its offset from it at rest), so that the
    /// object's own position tells where the body is: what a <see cref="Wobble"/> on it measures.
    /// </summary>
    public bool followCentre;

    private Vector3 _centreOffset;

    private MeshVisual? _visual;
    private Mesh? _mesh;
    private Vector3[] _weights = Array.Empty<Vector3>();
    private readonly Transform[] _corners = new Transform[8];
    private readonly Vector3[] _now = new Vector3[8];

    /// <summary>The mesh being bent (the visual's own copy), once set up.</summary>
    public Mesh? Mesh => _mesh;

    protected override void OnFirstFrame()
    {
        _visual = Get<MeshVisual>();
        if (cube is null || _visual?.Mesh is null) return;
        var bones = cube.Corners;
        // Trilinear corner order: index = i + 2j + 4k for the box coordinates (i, j, k) in {0, 1}.
        _corners[0] = bones[0].Transform; // A (0, 0, 0)
        _corners[1] = bones[1].Transform; // B (1, 0, 0)
        _corners[2] = bones[3].Transform; // D (0, 1, 0)
        _corners[3] = bones[2].Transform; // C (1, 1, 0)
        _corners[4] = bones[4].Transform; // E (0, 0, 1)
        _corners[5] = bones[5].Transform; // F (1, 0, 1)
        _corners[6] = bones[7].Transform; // H (0, 1, 1)
        _corners[7] = bones[6].Transform; // G (1, 1, 1)

        _centreOffset = Transform.Position - Centre();
        _mesh = Copy(_visual.Mesh);
        _visual.Mesh = _mesh;
        ReadCorners();
        var origin = _now[0];
        var axes = new Matrix4x4(
            _now[1].X - origin.X, _now[1].Y - origin.Y, _now[1].Z - origin.Z, 0f,
            _now[2].X - origin.X, _now[2].Y - origin.Y, _now[2].Z - origin.Z, 0f,
            _now[4].X - origin.X, _now[4].Y - origin.Y, _now[4].Z - origin.Z, 0f,
            0f, 0f, 0f, 1f);
        if (!Matrix4x4.Invert(axes, out var toBox))
        {
            Log.Warning($"{nameof(SoftbodySkin)} on '{Name}': the corner bones do not span a box; the mesh is left as it is.");
            _mesh = null;
            return;
        }
        var vertices = _mesh.Vertices;
        _weights = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) _weights[i] = Vector3.Transform(vertices[i] - origin, toBox);
    }

    protected override void OnAfterFrame()
    {
        if (_mesh is null) return;
        if (followCentre) Transform.Position = Centre() + _centreOffset;
        ReadCorners();
        var vertices = _mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            var w = _weights[i];
            var x0 = Vector3.Lerp(_now[0], _now[1], w.X);
            var x1 = Vector3.Lerp(_now[2], _now[3], w.X);
            var x2 = Vector3.Lerp(_now[4], _now[5], w.X);
            var x3 = Vector3.Lerp(_now[6], _now[7], w.X);
            var near = Vector3.Lerp(x0, x1, w.Y);
            var far = Vector3.Lerp(x2, x3, w.Y);
            vertices[i] = Vector3.Lerp(near, far, w.Z);
        }
        RebuildNormals(_mesh);
        _mesh.MarkVerticesChanged();
    }

    /// <summary>The mean world position of the corners.</summary>
    private Vector3 Centre()
    {
        var sum = Vector3.Zero;
        foreach (var c in _corners) sum += c.Position;
        return sum / 8f;
    }

    /// <summary>Where the corners are now, in this object's local space.</summary>
    private void ReadCorners()
    {
        var toLocal = Transform.WorldToLocal;
        for (int i = 0; i < 8; i++) _now[i] = Vector3.Transform(_corners[i].Position, toLocal);
    }

    /// <summary>Area-weighted vertex normals, written into the mesh's own normal array.</summary>
    private static void RebuildNormals(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        Array.Clear(n);
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var f = Mesh.FrontNormal(v[a], v[b], v[c]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathEx.NormalizeSafe(n[i]);
    }

    private static Mesh Copy(Mesh source)
    {
        var copy = new Mesh(source.Name + " (soft)")
        {
            Vertices = (Vector3[])source.Vertices.Clone(),
            Indices = (int[])source.Indices.Clone(),
            Uvs = (Vector2[])source.Uvs.Clone(),
            Colors = (Color[]?)source.Colors?.Clone(),
        };
        if (source.SubMeshCount > 1) copy.SetSubMeshes(source.SubMeshes);
        copy.Normals = source.Normals.Length == copy.Vertices.Length ? (Vector3[])source.Normals.Clone() : new Vector3[copy.Vertices.Length];
        copy.MarkChanged();
        return copy;
    }
}
