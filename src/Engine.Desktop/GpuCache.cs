/*
 * Keeps one entry per mesh and per texture, keyed by object identity, and hands out the GPU copy
 * that belongs to the source's current version. A caller runs BeginFrame once per frame, which
 * sets the shared time and sweeps out idle copies, then asks GetMesh and GetTexture for what it
 * draws; each request stamps the entry with that time. A raised mesh version rebuilds the parts
 * through Upload, while a raised vertex version alone rewrites positions and normals in place. An
 * evicted copy is simply uploaded again at its next request.
 */
using System.Numerics;
using Raylib_cs;
using EMesh = Engine.Rendering.Mesh;
using ETexture = Engine.Rendering.Texture;
using WorldAxis = Engine.Mathematics.WorldAxis;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of meshes and textures, uploaded when first drawn and again after their version rose;
/// copies left undrawn for <see cref="EvictAfterSeconds"/> seconds of real time are released. Each sub-mesh becomes its own
/// GPU mesh holding only the vertices it uses; one with more vertices than 16-bit indices can address
/// is uploaded unindexed. GL thread only.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Real seconds a GPU copy may go undrawn before it is released.</summary>
    public const double EvictAfterSeconds = 10.0;

    /// <summary>Real seconds between sweeps for unused copies.</summary>
    private const double SweepIntervalSeconds = 1.0;

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// Set only by BeginFrame, so draws within one frame share the same time stamp.
    /// </summary>
    private double _now;
    private double _lastSweep;

    /// <summary>
    /// Compared by reference, so two meshes with equal contents still get separate GPU copies.
    /// </summary>
    private readonly Dictionary<EMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Kept as fields so that a sweep reuses the lists; they are empty between sweeps and hold no
    /// mesh or texture alive.
    /// </summary>
    private readonly List<EMesh> _staleMeshes = new();
    private readonly List<ETexture> _staleTextures = new();

    private sealed class MeshEntry
    {
        public int Version;
        /// <summary>
        /// Compared only when Version still matches; a difference here alone means the sub-meshes
        /// and indices stand and the existing buffers can be rewritten.
        /// </summary>
        public int VertexVersion;
        public Mesh[] Parts = Array.Empty<Mesh>();
        /// <summary>For each part, the source vertex behind each GPU vertex.</summary>
        public int[][] Sources = Array.Empty<int[]>();
        public double LastUsed;
    }

    private sealed class TextureEntry
    {
        public int Version;
        public Texture2D Gpu;
        public double LastUsed;
    }

    /// <summary>Reads the clock for this frame's draws and, once a second, releases copies left undrawn too long.</summary>
    public void BeginFrame()
    {
        _now = _clock.Elapsed.TotalSeconds;
        // The first sweep comes once the clock passes one second, as _lastSweep starts at zero.
        if (_now - _lastSweep < SweepIntervalSeconds) return;
        _lastSweep = _now;
        _staleMeshes.Clear();
        foreach (var (mesh, e) in _meshes)
        {
            // Stale keys are gathered first and removed in a second loop, so the dictionary is not
            // changed while it is walked. A mesh last drawn at 3.0 survives a sweep at 13.0, since
            // 10.0 is not greater than the limit, and goes at 14.0.
            if (_now - e.LastUsed > EvictAfterSeconds) _staleMeshes.Add(mesh);
        }
        foreach (var mesh in _staleMeshes)
        {
            // The GPU memory must be released before the entry is dropped, because the entry holds
            // the only record of its handles.
            Unload(_meshes[mesh]);
            _meshes.Remove(mesh);
        }
        _staleMeshes.Clear();
        _staleTextures.Clear();
        foreach (var (tex, e) in _textures)
        {
            if (_now - e.LastUsed > EvictAfterSeconds) _staleTextures.Add(tex);
        }
        foreach (var tex in _staleTextures)
        {
            Raylib.UnloadTexture(_textures[tex].Gpu);
            _textures.Remove(tex);
        }
        _staleTextures.Clear();
    }

    /// <summary>The GPU parts of <paramref name="mesh"/>, one per sub-mesh.</summary>
    public Mesh[] GetMesh(EMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            // A start value unlike the mesh's version makes the comparison below fail, so a new
            // entry takes the full upload path.
            e = new MeshEntry { Version = int.MinValue };
            _meshes[mesh] = e;
        }
        e.LastUsed = _now;
        if (e.Version != mesh.Version)
        {
            // Frees the old parts first, since the arrays that hold their handles are replaced
            // next. For a new entry there are no parts and this does nothing.
            Unload(e);
            e.Parts = new Mesh[mesh.SubMeshCount];
            e.Sources = new int[mesh.SubMeshCount][];
            for (int s = 0; s < mesh.SubMeshCount; s++) e.Parts[s] = Upload(mesh, mesh.SubMeshes[s], out e.Sources[s]);
            // Recorded after the uploads, so an exception among them leaves the version unmatched
            // and the next request tries again. Both versions are taken because a full upload also
            // carries the current positions and normals.
            e.Version = mesh.Version;
            e.VertexVersion = mesh.VertexVersion;
        }
        else if (e.VertexVersion != mesh.VertexVersion)
        {
            for (int s = 0; s < e.Parts.Length; s++) UpdatePositionsAndNormals(mesh, e.Parts[s], e.Sources[s]);
            e.VertexVersion = mesh.VertexVersion;
        }
        // This is the cached array itself, so its meshes stay valid only until the entry is
        // rebuilt, evicted or disposed.
        return e.Parts;
    }

    /// <summary>
    /// Returns the GPU texture, creating it on the first request and overwriting its pixels when
    /// the version differs. Filter changes are picked up only together with a new version.
    /// </summary>
    public Texture2D GetTexture(ETexture texture)
    {
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry { Version = int.MinValue };
            _textures[texture] = e;
        }
        e.LastUsed = _now;
        if (e.Version != texture.Version)
        {
            if (e.Gpu.Id != 0)
            {
                // Id 0 marks an entry with no GPU texture yet. Otherwise the same texture is
                // refilled, reading as many bytes as its recorded size and format need, so the
                // pixel array must still cover that size.
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
            }
            else
            {
                e.Gpu = UploadTexture(texture);
            }
            Raylib.SetTextureFilter(e.Gpu, texture.Filter == Engine.Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Gpu, TextureWrap.Clamp);
            e.Version = texture.Version;
        }
        return e.Gpu;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Unload(e);
        _meshes.Clear();
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _textures.Clear();
    }

    /// <summary>
    /// Needs four bytes per pixel in the source: a 2 by 2 texture copies 16 bytes.
    /// </summary>
    private static Texture2D UploadTexture(ETexture t)
    {
        int bytes = t.Width * t.Height * 4;
        // The copy comes from the library's own allocator because UnloadImage below frees it with
        // the matching call; a pointer into managed memory could not be handed over that way.
        var data = Raylib.MemAlloc((uint)bytes);
        fixed (byte* src = t.Pixels) Buffer.MemoryCopy(src, data, bytes, bytes);
        var image = new Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    private static void Unload(MeshEntry e)
    {
        foreach (var part in e.Parts)
        {
            // A part without vertices was never uploaded and has neither a vertex array nor vertex
            // data, so it is skipped.
            if (part.VaoId != 0 || part.Vertices != null) Raylib.UnloadMesh(part);
        }
        e.Parts = Array.Empty<Mesh>();
    }

    /// <summary>Rewrites the position and normal streams of an uploaded part from the source mesh, in place.</summary>
    private static void UpdatePositionsAndNormals(EMesh source, Mesh part, int[] sources)
    {
        int n = sources.Length;
        // The part is passed as a copy, but its pointers lead to the same native arrays that
        // Upload filled. Empty parts have no arrays to write.
        if (n == 0 || part.Vertices == null || part.Normals == null) return;
        var positions = source.Vertices;
        var normals = source.Normals;
        for (int k = 0; k < n; k++)
        {
            // Maps the GPU vertex back to its source vertex: with sources 7, 9 the second GPU
            // vertex is refreshed from source vertex 9.
            int v = sources[k];
            var p = positions[v];
            var nrm = v < normals.Length ? normals[v] : WorldAxis.Up;
            part.Vertices[k * 3] = p.X;
            part.Vertices[k * 3 + 1] = p.Y;
            part.Vertices[k * 3 + 2] = p.Z;
            part.Normals[k * 3] = nrm.X;
            part.Normals[k * 3 + 1] = nrm.Y;
            part.Normals[k * 3 + 2] = nrm.Z;
        }
        // Vertex buffer slots of the window library: 0 positions, 2 normals.
        Raylib.UpdateMeshBuffer(part, 0, part.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(part, 2, part.Normals, n * 3 * sizeof(float), 0);
    }

    /// <summary>
    /// Builds one sub-mesh's GPU mesh and reports in sources which source vertex each GPU vertex
    /// came from, for later in-place updates.
    /// </summary>
    private static Mesh Upload(EMesh source, Engine.Rendering.SubMeshRange range, out int[] sources)
    {
        var indices = source.Indices;
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        for (int i = range.IndexStart; i < range.IndexStart + range.IndexCount; i++)
        {
            int v = indices[i];
            // Numbers vertices in order of first use: indices 7, 9, 7 give order 7, 9 and are
            // later written as 0, 1, 0.
            if (!remap.ContainsKey(v))
            {
                remap[v] = order.Count;
                order.Add(v);
            }
        }
        bool indexed = order.Count <= ushort.MaxValue;
        // Above 65535 distinct vertices, each index becomes a vertex of its own, so shared
        // vertices are repeated in sources and the count equals IndexCount.
        var vertexList = indexed ? order : Enumerable.Range(range.IndexStart, range.IndexCount).Select(i => indices[i]).ToList();
        int n = vertexList.Count;
        sources = vertexList.ToArray();
        var mesh = new Mesh { VertexCount = n, TriangleCount = range.IndexCount / 3 };
        // An empty range returns a mesh with null pointers, which Unload and the in-place update
        // both recognise.
        if (n == 0) return mesh;
        // Native memory owned by the mesh from here on; UnloadMesh frees it along with the GPU
        // buffers.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int k = 0; k < n; k++)
        {
            int v = vertexList[k];
            var p = source.Vertices[v];
            // Normals, texture coordinates and colours may be shorter than the vertex list;
            // missing ones become up, zero and white.
            var nrm = v < source.Normals.Length ? source.Normals[v] : WorldAxis.Up;
            var uv = v < source.Uvs.Length ? source.Uvs[v] : Vector2.Zero;
            var col = source.Colors is { } cs && v < cs.Length ? Convert.ToRaylib(cs[v]) : new Color(255, 255, 255, 255);
            mesh.Vertices[k * 3] = p.X;
            mesh.Vertices[k * 3 + 1] = p.Y;
            mesh.Vertices[k * 3 + 2] = p.Z;
            mesh.Normals[k * 3] = nrm.X;
            mesh.Normals[k * 3 + 1] = nrm.Y;
            mesh.Normals[k * 3 + 2] = nrm.Z;
            // Texture rows are uploaded from the top, so flip v (ours has 0 at the bottom).
            mesh.TexCoords[k * 2] = uv.X;
            mesh.TexCoords[k * 2 + 1] = 1f - uv.Y;
            mesh.Colors[k * 4] = col.R;
            mesh.Colors[k * 4 + 1] = col.G;
            mesh.Colors[k * 4 + 2] = col.B;
            mesh.Colors[k * 4 + 3] = col.A;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(range.IndexCount * sizeof(ushort)));
            for (int i = 0; i < range.IndexCount; i++) mesh.Indices[i] = (ushort)remap[indices[range.IndexStart + i]];
        }
        // Passed by reference because the call writes the new GPU handles into the mesh, so it
        // must come before the mesh is returned and stored.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
