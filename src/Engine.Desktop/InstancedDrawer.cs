/*
 * Issues the queued indirect draws of a world with raw GL calls. Draw flushes the library's batch,
 * passes each queued entry to DrawOne and then resets the bindings. DrawOne first checks the
 * shader, buffers and sub-mesh, and skips an entry that lacks one, before it sets uniforms and
 * binds anything for the draw. Programs are cached by vertex shader text and meshes by mesh and
 * sub-mesh, the latter rebuilt when the mesh's version changes. Both caches hold GL objects until
 * Dispose, which needs the same GL context.
 */
using Engine.Mathematics;
using System.Numerics;
using Engine.Compute;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Silk.NET.OpenGL;
using ShaderType = Silk.NET.OpenGL.ShaderType;
using PrimitiveType = Silk.NET.OpenGL.PrimitiveType;
using EMaterial = Engine.Rendering.Material;
using EMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Draws the frame's <see cref="IndirectDrawQueue"/> with the opaque surfaces of the 3D scene: one
/// glDrawElementsIndirect per draw, through a program made of the material's instanced vertex shader and
/// the scene's lit surface shader, with the same light and fog as the other surfaces. The window library
/// batches its own drawing, so its batch is flushed first and the GL state it relies on (program, vertex
/// array, buffer bindings, active texture) is put back afterwards. Shadow settings are accepted and have no
/// effect: the renderer draws no shadows. GL thread only.
/// </summary>
internal sealed unsafe class InstancedDrawer : IDisposable
{
    private readonly GL _gl;
    /// <summary>
    /// Keyed by the whole vertex source, so materials with identical shader text share one program
    /// and its uniform state.
    /// </summary>
    private readonly Dictionary<string, DrawProgram> _programs = new(StringComparer.Ordinal);
    private readonly Dictionary<(EMesh Mesh, int SubMesh), MeshEntry> _meshes = new();
    /// <summary>
    /// Names of materials whose failure has been logged, so that a broken one does not write an
    /// error in each frame.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private bool _disposed;

    public InstancedDrawer(GL gl) => _gl = gl;

    /// <summary>Draws submitted in the world's current frame; called by the scene renderer after its opaque surfaces.</summary>
    public void Draw(World world, Camera camera)
    {
        if (_disposed) return;
        var draws = IndirectDrawQueue.Of(world).Draws;
        // With nothing queued it leaves before the flush, so the library's batch and GL state stay
        // untouched.
        if (draws.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Row-vector order: a point goes through the view matrix first and the projection second.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var lighting = SceneLighting.Of(world);
        var eye = camera.Transform.Position;
        for (int i = 0; i < draws.Count; i++) DrawOne(world, draws[i], viewProjection, lighting, eye);
        RestoreLibraryState();
    }

    /// <summary>The program for <paramref name="vertexSource"/> (built on first use); for tools and tests that inspect it.</summary>
    public uint ProgramFor(string vertexSource) => Program(vertexSource).Handle;

    public void Dispose()
    {
        // A second call does nothing, and Draw returns at once after the first.
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _programs.Values) _gl.DeleteProgram(p.Handle);
        foreach (var m in _meshes.Values) m.Delete(_gl);
        _programs.Clear();
        _meshes.Clear();
    }

    /// <summary>
    /// Draws one queue entry, or returns without drawing if a requirement is missing. The checks
    /// come before the state changes, so an early return never leaves culling off or instance
    /// inputs enabled.
    /// </summary>
    private void DrawOne(World world, in IndirectDraw draw, Matrix4x4 viewProjection, SceneLighting lighting, Vector3 eye)
    {
        var material = draw.Material;
        if (material.InstancedVertexShader is not { } vertex) return;
        // The instance and index counts live in this GPU buffer, so there is nothing to draw from
        // without it.
        if (draw.Arguments is not GlGpuBuffer { Usable: true } args) return;
        DrawProgram program;
        try
        {
            program = Program(vertex);
        }
        catch (InvalidOperationException e)
        {
            // Add returns true only for a name not yet in the set, which limits the log to one
            // error per material name. Only this entry is skipped; the rest of the queue still
            // draws.
            if (_reported.Add(material.Name)) world.Log.Error($"Instanced material '{material.Name}' cannot be drawn: {e.Message}");
            return;
        }

        // Every storage block and instance input of the shader needs a live buffer of this context.
        foreach (var (name, _) in program.Blocks)
        {
            // The casts further down rely on this check and the next one having found a usable
            // GlGpuBuffer under the same name.
            if (BufferFor(draw, name) is not GlGpuBuffer { Usable: true }) return;
        }
        for (int i = 0; i < material.InstanceAttributes.Count; i++)
        {
            if (BufferFor(draw, material.InstanceAttributes[i].Buffer) is not GlGpuBuffer { Usable: true }) return;
        }
        if (draw.SubMesh < 0 || draw.SubMesh >= draw.Mesh.SubMeshCount) return;
        var mesh = MeshFor(draw.Mesh, draw.SubMesh);
        // An empty sub-mesh has no indices for the indirect command to read.
        if (mesh.IndexCount == 0) return;

        // The uniform setters write to the program in use, so this must come before them.
        _gl.UseProgram(program.Handle);
        program.SetMatrix(_gl, "viewProjection", viewProjection);
        program.SetVector3(_gl, "lightDir", lighting.LightDirection);
        program.SetVector3(_gl, "lightColor", new Vector3(lighting.LightColor.R, lighting.LightColor.G, lighting.LightColor.B));
        program.SetVector3(_gl, "ambientColor", new Vector3(lighting.AmbientColor.R, lighting.AmbientColor.G, lighting.AmbientColor.B));
        program.SetVector3(_gl, "viewPos", eye);
        program.SetVector3(_gl, "fogColor", new Vector3(lighting.FogColor.R, lighting.FogColor.G, lighting.FogColor.B));
        program.SetFloat(_gl, "fogStart", lighting.FogStart);
        program.SetFloat(_gl, "fogEnd", lighting.FogEnd);
        program.SetInt(_gl, "fogOn", lighting.FogEnabled ? 1 : 0);
        program.SetInt(_gl, "litOn", material.Shader == ShaderKind.Lit ? 1 : 0);
        var c = material.Color;
        program.SetVector4(_gl, "colDiffuse", new Vector4(c.R, c.G, c.B, c.A));
        // The sampler reads texture unit 0, the unit activated and bound below.
        program.SetInt(_gl, "texture0", 0);
        // The concrete tables: walking them needs no enumerator object.
        foreach (var (name, value) in material.FloatTable) program.SetFloat(_gl, name, value);
        foreach (var (name, value) in material.VectorTable) program.SetVector4(_gl, name, value);
        if (draw.Properties is { } props)
        {
            // The draw's own values are set after the material's and so win: a material value of
            // 0.2 and a draw value of 0.5 under one name leave 0.5 in the shader.
            foreach (var (name, value) in props.FloatTable) program.SetFloat(_gl, name, value);
            foreach (var (name, value) in props.VectorTable) program.SetVector4(_gl, name, value);
        }
        foreach (var (name, binding) in program.Blocks)
        {
            // Each block's binding number comes from the program, and the buffer is looked up by
            // the block's name, so the names in the shader must match those given to the material
            // or draw.
            _gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, binding, ((GlGpuBuffer)BufferFor(draw, name)!).Handle);
        }

        _gl.ActiveTexture(TextureUnit.Texture0);
        // The library's default texture is a single white pixel, so sampling it leaves the surface
        // colour unchanged.
        _gl.BindTexture(TextureTarget.Texture2D, Rlgl.GetTextureIdDefault());
        // Turned back on after the draw, which presumes that culling was on when the draw began.
        if (material.DoubleSided) _gl.Disable(EnableCap.CullFace);
        _gl.BindVertexArray(mesh.Vao);
        // Per-instance inputs read the instance's element of their buffer; they are taken off the mesh's
        // vertex array again after the draw, which other materials share.
        var attributes = material.InstanceAttributes;
        for (int a = 0; a < attributes.Count; a++)
        {
            var attribute = attributes[a];
            int location = program.AttributeLocation(attribute.Attribute);
            // The shader does not use this input, so there is no slot to feed; the clean-up loop
            // skips it by the same test.
            if (location < 0) continue;
            var buffer = (GlGpuBuffer)BufferFor(draw, attribute.Buffer)!;
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, buffer.Handle);
            // The pointer call captures the buffer bound just above. Stride and offset are in
            // bytes: with a stride of 32 and an offset of 16, the element with index 3 is read at
            // 3 * 32 + 16 = 112.
            _gl.VertexAttribPointer((uint)location, attribute.Components, VertexAttribPointerType.Float, false, (uint)buffer.Stride, (void*)attribute.Offset);
            // A divisor of 1 moves the input on once per instance instead of once per vertex.
            _gl.VertexAttribDivisor((uint)location, 1);
            _gl.EnableVertexAttribArray((uint)location);
        }
        _gl.BindBuffer(BufferTargetARB.DrawIndirectBuffer, args.Handle);
        // With an indirect buffer bound, the pointer argument is a byte offset into it. The index
        // type must match the 32-bit indices that MeshEntry uploads.
        _gl.DrawElementsIndirect(PrimitiveType.Triangles, DrawElementsType.UnsignedInt, (void*)draw.ArgumentsOffset);
        _gl.BindBuffer(BufferTargetARB.DrawIndirectBuffer, 0);
        for (int a = 0; a < attributes.Count; a++)
        {
            int location = program.AttributeLocation(attributes[a].Attribute);
            if (location < 0) continue;
            _gl.DisableVertexAttribArray((uint)location);
            // Back to per-vertex stepping, so that a later use of this slot in the same vertex
            // array does not inherit the instance divisor.
            _gl.VertexAttribDivisor((uint)location, 0);
        }
        _gl.BindVertexArray(0);
        if (material.DoubleSided) _gl.Enable(EnableCap.CullFace);
    }

    /// <summary>
    /// Looks in the draw's own properties first and falls back to the material when the name is
    /// absent there or holds null. The result can be null or of another type, which DrawOne tests.
    /// </summary>
    private static object? BufferFor(in IndirectDraw draw, string name)
    {
        if (draw.Properties is { } props && props.TryGetBuffer(name, out var own) && own is not null) return own;
        return draw.Material.GetBuffer(name);
    }

    /// <summary>What the window library expects to find after a raw GL draw.</summary>
    private void RestoreLibraryState()
    {
        _gl.UseProgram(0);
        // The vertex array goes first because the index buffer binding belongs to whichever one is
        // bound; clearing that binding earlier could strip a mesh of its indices.
        _gl.BindVertexArray(0);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, 0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, 0);
    }

    /// <summary>
    /// Returns the cached program for this source or builds one. It is stored only once compiling,
    /// linking and block binding have succeeded, so a failure leaves no entry behind.
    /// </summary>
    private DrawProgram Program(string vertexSource)
    {
        if (_programs.TryGetValue(vertexSource, out var p)) return p;
        uint vs = GlShaderTools.Compile(_gl, ShaderType.VertexShader, vertexSource, "an instanced material");
        uint fs;
        try
        {
            fs = GlShaderTools.Compile(_gl, ShaderType.FragmentShader, ShaderSources.InstancedFragment, "the instanced surface shader");
        }
        catch
        {
            // The vertex shader already exists when the fragment shader fails to compile, and
            // nothing else would release it.
            _gl.DeleteShader(vs);
            throw;
        }
        uint handle = GlShaderTools.Link(_gl, "An instanced material's program", program =>
        {
            // Fixes the mesh inputs to the slots MeshEntry uses, so one vertex array works with
            // each program built here. GL applies such bindings only when the program is linked.
            _gl.BindAttribLocation(program, MeshEntry.PositionSlot, "vertexPosition");
            _gl.BindAttribLocation(program, MeshEntry.NormalSlot, "vertexNormal");
            _gl.BindAttribLocation(program, MeshEntry.ColorSlot, "vertexColor");
            _gl.BindAttribLocation(program, MeshEntry.TexCoordSlot, "vertexTexCoord");
        }, vs, fs);
        p = new DrawProgram(_gl, handle, GlShaderTools.BindStorageBlocks(_gl, handle));
        _programs[vertexSource] = p;
        return p;
    }

    /// <summary>
    /// Returns the uploaded sub-mesh if its version equals the mesh's. Otherwise it deletes the old
    /// copy, if there was one, and uploads anew.
    /// </summary>
    private MeshEntry MeshFor(EMesh mesh, int subMesh)
    {
        if (_meshes.TryGetValue((mesh, subMesh), out var e) && e.Version == mesh.Version) return e;
        e?.Delete(_gl);
        e = MeshEntry.Upload(_gl, mesh, subMesh);
        _meshes[(mesh, subMesh)] = e;
        return e;
    }

    /// <summary>
    /// A linked program with its storage block bindings and cached locations. The setters skip
    /// names the program does not use, so callers can offer the full set of scene and material
    /// values to any shader.
    /// </summary>
    private sealed class DrawProgram
    {
        private readonly LocationCache _uniforms;
        private readonly LocationCache _attributes;

        public DrawProgram(GL gl, uint handle, Dictionary<string, uint> blocks)
        {
            Handle = handle;
            Blocks = blocks;
            _uniforms = new LocationCache(name => gl.GetUniformLocation(handle, name));
            _attributes = new LocationCache(name => gl.GetAttribLocation(handle, name));
        }

        public uint Handle { get; }

        public Dictionary<string, uint> Blocks { get; }

        public void SetInt(GL gl, string name, int v)
        {
            int loc = _uniforms[name];
            if (loc >= 0) gl.Uniform1(loc, v);
        }

        public void SetFloat(GL gl, string name, float v)
        {
            int loc = _uniforms[name];
            if (loc >= 0) gl.Uniform1(loc, v);
        }

        public void SetVector3(GL gl, string name, Vector3 v)
        {
            int loc = _uniforms[name];
            if (loc >= 0) gl.Uniform3(loc, v.X, v.Y, v.Z);
        }

        public void SetVector4(GL gl, string name, Vector4 v)
        {
            int loc = _uniforms[name];
            if (loc >= 0) gl.Uniform4(loc, v.X, v.Y, v.Z, v.W);
        }

        /// <summary>Sets a matrix made for row vectors; GL reads it as its transpose, the column-vector form.</summary>
        public void SetMatrix(GL gl, string name, Matrix4x4 m)
        {
            int loc = _uniforms[name];
            // The parameter is a by-value copy on the stack, so its address can be taken without
            // pinning. The 1 is the number of matrices.
            if (loc >= 0) gl.UniformMatrix4(loc, 1, false, (float*)&m);
        }

        /// <summary>Location of the vertex input <paramref name="name"/>, or −1 when the shader does not use it.</summary>
        public int AttributeLocation(string name) => _attributes[name];

    }

    /// <summary>One sub-mesh on the GPU: positions, normals, colours and texture coordinates, and 32-bit indices of that sub-mesh alone.</summary>
    private sealed class MeshEntry
    {
        public const uint PositionSlot = 0;
        public const uint NormalSlot = 1;
        public const uint ColorSlot = 2;
        public const uint TexCoordSlot = 3;

        /// <summary>
        /// Four vertex streams in slot order, then the index buffer at position 4.
        /// </summary>
        private uint[] _buffers = Array.Empty<uint>();

        public uint Vao { get; private set; }

        public int Version { get; private set; }

        public int IndexCount { get; private set; }

        /// <summary>
        /// Uploads the mesh's full vertex list with the indices of one sub-mesh. The indices keep
        /// their values since the vertices are not renumbered, and index 0 of the buffer is the
        /// sub-mesh's first, so indirect commands count from there.
        /// </summary>
        public static MeshEntry Upload(GL gl, EMesh mesh, int subMesh)
        {
            int n = mesh.Vertices.Length;
            var positions = new float[n * 3];
            var normals = new float[n * 3];
            var colors = new float[n * 4];
            var uvs = new float[n * 2];
            for (int v = 0; v < n; v++)
            {
                var p = mesh.Vertices[v];
                // Short or missing streams are filled in per vertex: up for normals, white for
                // colours, zero for texture coordinates.
                var nrm = v < mesh.Normals.Length ? mesh.Normals[v] : WorldAxis.Up;
                var col = mesh.Colors is { } cs && v < cs.Length ? cs[v] : Engine.Mathematics.Color.White;
                var uv = v < mesh.Uvs.Length ? mesh.Uvs[v] : Vector2.Zero;
                (positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2]) = (p.X, p.Y, p.Z);
                (normals[v * 3], normals[v * 3 + 1], normals[v * 3 + 2]) = (nrm.X, nrm.Y, nrm.Z);
                // Colours go through bytes on the other path; round the same way so both look alike.
                (colors[v * 4], colors[v * 4 + 1], colors[v * 4 + 2], colors[v * 4 + 3]) = (Quantize(col.R), Quantize(col.G), Quantize(col.B), Quantize(col.A));
                (uvs[v * 2], uvs[v * 2 + 1]) = (uv.X, 1f - uv.Y);
            }
            int start = mesh.GetIndexStart(subMesh);
            int count = mesh.GetIndexCount(subMesh);
            var indices = new uint[count];
            for (int i = 0; i < count; i++) indices[i] = (uint)mesh.Indices[start + i];

            var e = new MeshEntry { Version = mesh.Version, IndexCount = count };
            e.Vao = gl.GenVertexArray();
            // Must be bound before the streams and the index buffer are set up, because it records
            // them as they are bound.
            gl.BindVertexArray(e.Vao);
            e._buffers = new[]
            {
                Attribute(gl, PositionSlot, 3, positions),
                Attribute(gl, NormalSlot, 3, normals),
                Attribute(gl, ColorSlot, 4, colors),
                Attribute(gl, TexCoordSlot, 2, uvs),
                gl.GenBuffer(),
            };
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, e._buffers[4]);
            fixed (uint* p = indices) gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(count * sizeof(uint)), p, BufferUsageARB.StaticDraw);
            // Unbound before the index buffer below: clearing that binding while this vertex array
            // was still current would detach its indices.
            gl.BindVertexArray(0);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, 0);
            return e;
        }

        /// <summary>
        /// Handles are cleared after deletion, so a repeated call deletes nothing.
        /// </summary>
        public void Delete(GL gl)
        {
            if (Vao != 0) gl.DeleteVertexArray(Vao);
            foreach (var b in _buffers) gl.DeleteBuffer(b);
            Vao = 0;
            _buffers = Array.Empty<uint>();
        }

        /// <summary>
        /// Clamps to 0..1 and snaps to steps of 1/255: 0.5 becomes 127.5, rounds to 128 and returns
        /// about 0.502, while 1.7 returns 1.
        /// </summary>
        private static float Quantize(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;

        /// <summary>
        /// Creates a buffer for one stream and ties it to a slot of the currently bound vertex
        /// array, so the caller must have bound one. Values are tightly packed: a size of 3 gives a
        /// stride of 12 bytes.
        /// </summary>
        private static uint Attribute(GL gl, uint slot, int size, float[] data)
        {
            uint b = gl.GenBuffer();
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, b);
            fixed (float* p = data) gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(data.Length * sizeof(float)), p, BufferUsageARB.StaticDraw);
            gl.EnableVertexAttribArray(slot);
            gl.VertexAttribPointer(slot, size, VertexAttribPointerType.Float, false, (uint)(size * sizeof(float)), (void*)0);
            return b;
        }
    }
}
