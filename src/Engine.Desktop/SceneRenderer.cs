/*
 * Turns a world's draw lists into Raylib and rlgl calls. Render records the screen size and resets
 * the counters that the drawing helpers share, then draws the depth-tested layers, resolves them
 * into the window if a multisampled target was bound, and puts the flat layers on top. Quads and
 * debug lines wait in rlgl's batch and take whatever matrices, depth and culling state are current
 * when it is flushed, so the helpers flush before they switch such state. Meshes bypass that batch
 * and go through the two lit shaders instead. Dispose releases the GPU objects, and from then on
 * drawing and frame reading do nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using EColor = Engine.Mathematics.Color;
using EMaterial = Engine.Rendering.Material;

namespace Engine.Desktop;

/// <summary>
/// Draws a world into the window in its drawing phase: the main camera's 3D scene (opaque surfaces,
/// line visuals, then transparent surfaces farthest first, then 3D labels), the UI canvases in their
/// order, the immediate-mode GUI and, while shown, the debug shapes. Our world axes (+x right, +y up,
/// +z forward) go to the screen through our own view and projection matrices, so nothing is mirrored.
/// Also reads the frame back for screen captures, and toggles debug shapes on F3. GL thread only.
/// </summary>
internal sealed unsafe class SceneRenderer : IWorldSystem, IFrameSource, IDisposable
{
    /// <summary>
    /// Created by a field initializer, so it already exists when the constructor hands it to
    /// ParticleDrawer; both then look textures up in the same cache.
    /// </summary>
    private readonly GpuCache _gpu = new();
    private readonly FontAtlas _regular;
    /// <summary>
    /// May be the very same object as _regular when no bold font was given, which Dispose has to
    /// take into account.
    /// </summary>
    private readonly FontAtlas _bold;
    private readonly LitShader _lit;
    private readonly LitShader _litInstanced;
    private readonly MultisampleTarget? _multisample;
    private readonly Dictionary<Type, ISceneDrawer> _drawers = new();
    private readonly ProfileOverlay _overlay = new();
    /// <summary>
    /// Converted poses for DrawInstanced, kept between calls to avoid allocating. It grows but is
    /// not shrunk, so entries past the current pose count are left over from earlier draws.
    /// </summary>
    private Matrix4x4[] _instanceScratch = new Matrix4x4[64];
    /// <summary>
    /// Mesh parts, instanced batches, custom drawers, lines and labels add to this count during a
    /// frame; canvases, the GUI and debug shapes do not.
    /// </summary>
    private int _drawCalls;
    private int _vertices;
    /// <summary>
    /// Taken from the screen at the start of Render. UseScreenSpace and ToBottomLeft depend on both
    /// sizes, so they must not run before Render has set them.
    /// </summary>
    private int _width;
    private int _height;
    private bool _disposed;

    /// <summary>Draws the frame's indirect instanced draws among the opaque surfaces; null where the context cannot.</summary>
    public InstancedDrawer? Instanced { get; set; }

    /// <summary>
    /// Takes ownership of the multisampled target, which Dispose releases; null means the scene is
    /// drawn straight into the window's framebuffer.
    /// </summary>
    public SceneRenderer(string? regularFont, string? boldFont, MultisampleTarget? multisample = null)
    {
        _multisample = multisample;
        _regular = FontAtlas.Load(regularFont);
        _bold = boldFont is null ? _regular : FontAtlas.Load(boldFont);
        _lit = new LitShader(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment, instanced: false);
        _litInstanced = new LitShader(ShaderSources.VertexLitVertexInstanced, ShaderSources.VertexLitFragment, instanced: true);
        AddDrawer(typeof(ParticleBurst), new ParticleDrawer(_gpu));
    }

    /// <summary>Draws renderers of kind <paramref name="kind"/> (and kinds derived from it) with <paramref name="drawer"/> from the next frame on.</summary>
    public void AddDrawer(Type kind, ISceneDrawer drawer) => _drawers[kind] = drawer;

    /// <summary>After the UI system has built its draw list.</summary>
    public int Order => 100;

    /// <summary>
    /// Flips the two flags that Render reads later: F3 for the world's debug shapes, F2 for the
    /// profile overlay.
    /// </summary>
    void IWorldSystem.OnAfterInput(World world)
    {
        if (world.Input.IsKeyPressed(Key.F3)) world.Debug.Visible = !world.Debug.Visible;
        if (world.Input.IsKeyPressed(Key.F2)) _overlay.Visible = !_overlay.Visible;
    }

    void IWorldSystem.OnDraw(World world)
    {
        // The system stays in the world after its window closed; it then draws nothing.
        if (!_disposed) Render(world);
    }

    /// <summary>
    /// Copies the current framebuffer into a new managed array of four bytes per pixel, so 640 ×
    /// 480 gives 1,228,800 bytes. Returns false with zero sizes and an empty array after disposal,
    /// and false as well when the captured image holds no pixels.
    /// </summary>
    public bool TryReadFrame(out int width, out int height, out byte[] rgba)
    {
        if (_disposed)
        {
            width = height = 0;
            rgba = Array.Empty<byte>();
            return false;
        }
        // Geometry still waiting in the batch is not in the framebuffer yet and would be missing
        // from the capture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            width = image.Width;
            height = image.Height;
            rgba = new byte[width * height * 4];
            if (image.Data == null || width <= 0 || height <= 0) return false;
            fixed (byte* dst = rgba) Buffer.MemoryCopy(image.Data, dst, rgba.Length, rgba.Length);
            return true;
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector does not reclaim;
            // the finally block frees them on the early return and on an exception too.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Releases the Instanced drawer and the multisampled target along with the renderer's own
    /// resources, although both were supplied from outside. A second call returns at once.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Instanced?.Dispose();
        _gpu.Dispose();
        // With a shared atlas, disposing both fields would dispose one object twice.
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
        _regular.Dispose();
        _lit.Dispose();
        _litInstanced.Dispose();
        _multisample?.Dispose();
    }

    /// <summary>
    /// Draws one frame. Without a main camera the scene and debug shapes are skipped, but the
    /// window is still cleared and canvases, GUI and overlay still appear.
    /// </summary>
    private void Render(World world)
    {
        _gpu.BeginFrame();
        _drawCalls = _vertices = 0;
        var screen = Screen.Of(world);
        _width = screen.Width;
        _height = screen.Height;
        var camera = Camera.Main(world);
        // Everything that is depth-tested against the scene goes into the multisampled target, when there
        // is one; it is then resolved into the window, and the flat layers are drawn over it.
        bool multisampled = _multisample is not null && _multisample.Begin(_width, _height);
        // Must follow Begin, because it clears the colour and depth of whichever framebuffer is
        // bound at that moment.
        Raylib.ClearBackground(Convert.ToRaylib(camera?.ClearColor ?? new EColor(0.12f, 0.14f, 0.18f)));
        if (camera is not null) DrawScene(world, camera, DrawList.Of(world));

        var ui = world.GetSystem<UiSystem>();
        var passes = ui?.DrawList.Passes;
        if (passes is not null)
        {
            for (int i = 0; i < passes.Count; i++)
            {
                // World-space canvases are drawn before the resolve, while the scene's depth is
                // still bound for them to be tested against. The second loop below takes the
                // remaining canvases.
                if (passes[i].Canvas.RenderMode == CanvasRenderMode.WorldSpace) DrawCanvas(passes[i], camera);
            }
        }
        if (world.Debug.Visible && camera is not null) DrawDebug(world.Debug, camera);
        // Anything still queued has to reach the multisampled target before the blit; flushed
        // later, it would go to the window's framebuffer instead.
        Rlgl.DrawRenderBatchActive();
        // Runs only if Begin returned true. When the target was refused, the same drawing has
        // already gone directly into the window.
        if (multisampled) _multisample!.Resolve();

        if (passes is not null)
        {
            for (int i = 0; i < passes.Count; i++)
            {
                if (passes[i].Canvas.RenderMode != CanvasRenderMode.WorldSpace) DrawCanvas(passes[i], camera);
            }
        }
        DrawGui(world.Gui);
        // Reported before the overlay is formatted, so the profiler has this frame's counts by the
        // time the overlay reads from it.
        world.Profiler?.SetCounts(_drawCalls, _vertices);
        if (_overlay.Visible && world.Profiler is { } profiler)
        {
            // ProfileOverlay.Draw expects screen space and a finished backdrop; the rectangle is
            // queued first so that the text blends over it.
            UseScreenSpace();
            FillRect(ProfileOverlay.Box(_width), new EColor(0.05f, 0.07f, 0.1f, 0.72f));
            _overlay.Draw(profiler, _regular, _width);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Sets the matrices for what follows. The flush has to come first, since the batch applies its
    /// matrices when drawn and earlier quads would otherwise jump into the new space.
    /// </summary>
    private void UseSpace(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Convert.ToBackEnd(projection));
        Rlgl.SetMatrixModelView(Convert.ToBackEnd(view));
    }

    /// <summary>
    /// Switches to pixel coordinates with the origin at the bottom left and y upwards. Depth
    /// testing and culling stay off afterwards, so a later 3D pass has to enable what it needs.
    /// </summary>
    private void UseScreenSpace()
    {
        UseSpace(Convert.ScreenProjection(_width, _height), Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Sets up 3D state itself instead of relying on what the previous frame left behind, then goes
    /// from opaque to see-through so that blended pixels mix with finished surfaces behind them.
    /// </summary>
    private void DrawScene(World world, Camera camera, DrawList list)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        UseSpace(projection, view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var lighting = SceneLighting.Of(world);
        var eye = camera.Transform.Position;
        // Both shaders get the light and eye position before any item is drawn, because DrawPart
        // and DrawInstanced apply just the material.
        _lit.SetLighting(lighting, eye);
        _litInstanced.SetLighting(lighting, eye);
        var context = new SceneDrawContext(camera, view, projection, lighting);

        var instances = list.Instances;
        foreach (ref readonly var item in list.Opaque) DrawItem(item, instances, context);
        // Placed ahead of the blended surfaces so that its opaque output is already there to be
        // blended over and to hide what lies behind it.
        Instanced?.Draw(world, camera);

        var lines = list.Lines;
        for (int i = 0; i < lines.Length; i++) DrawLine(lines[i], camera);

        var blended = list.Blended;
        if (blended.Length > 0)
        {
            // Lines or other quads queued so far must be drawn while depth writing is still on,
            // hence the flush before the mask changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (ref readonly var item in blended) DrawItem(item, instances, context);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        var labels = list.Labels;
        if (labels.Length > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < labels.Length; i++) DrawLabel(labels[i], camera);
            Rlgl.DrawRenderBatchActive();
            // The labels share one batch and are counted as a single draw call, however many there
            // are; their vertices are not counted.
            _drawCalls++;
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Routes an item by kind and adds to the frame's counters. A custom item with no renderer, or
    /// with a kind no drawer is registered for, is silently skipped.
    /// </summary>
    private void DrawItem(in DrawItem item, ReadOnlySpan<Matrix4x4> instances, in SceneDrawContext context)
    {
        switch (item.Kind)
        {
            case DrawItemKind.Mesh:
            {
                var parts = _gpu.GetMesh(item.Mesh!);
                DrawPart(parts[item.SubMesh], item.Material, Convert.ToBackEnd(item.Model));
                break;
            }
            case DrawItemKind.Instanced:
            {
                var parts = _gpu.GetMesh(item.Mesh!);
                // Instanced items share one pose array and each names its own range: FirstInstance
                // 10 with InstanceCount 3 uses poses 10, 11 and 12.
                DrawInstanced(parts[item.SubMesh], item.Material, instances.Slice(item.FirstInstance, item.InstanceCount));
                break;
            }
            case DrawItemKind.Custom:
                if (item.Renderer is { } r && FindDrawer(r.GetType()) is { } drawer)
                {
                    var (calls, vertices) = drawer.Draw(item, context);
                    _drawCalls += calls;
                    _vertices += vertices;
                    // A drawer may leave its own shader bound; the next mesh draw sets ours again.
                    UseSpace(context.Projection, context.View);
                }
                break;
        }
    }

    /// <summary>
    /// Climbs from the renderer's own type through its base classes, so the most derived
    /// registration wins. Interfaces are not looked at, and null means nothing matched.
    /// </summary>
    private ISceneDrawer? FindDrawer(Type kind)
    {
        for (var t = kind; t is not null; t = t.BaseType)
        {
            if (_drawers.TryGetValue(t, out var d)) return d;
        }
        return null;
    }

    /// <summary>
    /// Draws one mesh part with a model matrix already converted for the back end. A material
    /// without a texture gets the white one, which leaves its colour unchanged.
    /// </summary>
    private void DrawPart(Raylib_cs.Mesh part, EMaterial mat, Matrix4x4 model)
    {
        if (part.VertexCount == 0) return;
        _lit.Apply(mat, _gpu.GetTexture(mat.Texture ?? Engine.Rendering.Texture.White));
        // DrawMesh issues its draw call at once, so the culling switch takes effect without a
        // flush and can be undone right after.
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(part, _lit.Material, model);
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        _drawCalls++;
        _vertices += part.VertexCount;
    }

    private unsafe void DrawInstanced(Raylib_cs.Mesh part, EMaterial mat, ReadOnlySpan<Matrix4x4> poses)
    {
        if (part.VertexCount == 0 || poses.Length == 0) return;
        // At least doubles, to keep reallocations rare: from 64 entries, 65 poses give 128, while
        // 300 poses give exactly 300.
        if (_instanceScratch.Length < poses.Length) _instanceScratch = new Matrix4x4[Math.Max(poses.Length, _instanceScratch.Length * 2)];
        for (int i = 0; i < poses.Length; i++) _instanceScratch[i] = Convert.ToBackEnd(poses[i]);
        _litInstanced.Apply(mat, _gpu.GetTexture(mat.Texture ?? Engine.Rendering.Texture.White));
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        // The array is pinned because native code reads it through a pointer; passing poses.Length
        // keeps the stale tail out of the draw.
        fixed (Matrix4x4* p = _instanceScratch) Raylib.DrawMeshInstanced(part, _litInstanced.Material, p, poses.Length);
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        _drawCalls++;
        // Counts vertices as drawn, not as stored: a 24-vertex part with 100 poses adds 2,400.
        _vertices += part.VertexCount * poses.Length;
    }

    /// <summary>
    /// Draws each segment as a flat quad turned towards the camera. Local points go through the
    /// transform, but the width does not, so it stays in world units.
    /// </summary>
    private void DrawLine(LineVisual lr, Camera camera)
    {
        var points = lr.Points;
        int count = points.Count;
        if (count < 2) return;
        bool world = lr.UseWorldSpace;
        var toWorld = world ? Matrix4x4.Identity : lr.Transform.LocalToWorld;
        // A closed line has one more segment, joining the last point to the first: 4 points give 4
        // segments looped and 3 open. Two points never loop, as that would draw the same segment
        // twice.
        int segments = lr.Loop && count > 2 ? count : count - 1;
        var c = Convert.ToRaylib(lr.Color * lr.Material.Color);
        float half = lr.Width * 0.5f;
        var eye = camera.Transform.Position;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < segments; i++)
        {
            var a = world ? points[i] : Vector3.Transform(points[i], toWorld);
            var b = world ? points[(i + 1) % count] : Vector3.Transform(points[(i + 1) % count], toWorld);
            // The cross product is perpendicular to both the segment and the line of sight, so the
            // quad shows its full width. With the eye at the origin, a = (0,0,5), b = (1,0,5) and
            // width 0.2, it is (0,-5,0), which becomes the offset (0,-0.1,0). A segment pointing
            // straight at the eye gives a zero vector, left to NormalizeSafe.
            var side = Engine.Mathematics.MathEx.NormalizeSafe(Vector3.Cross(b - a, (a + b) * 0.5f - eye)) * half;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
            Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
            Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
            Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        _drawCalls++;
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLabel(TextLabel3D label, Camera camera)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var t = label.Transform;
        var scale = t.LossyScale;
        // Text is scaled evenly by the largest absolute axis, so it is neither stretched nor
        // mirrored: a scale of (1, -2, 0.5) gives 2.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        Vector3 right, up, forward;
        if (label.Facing == LabelFacing.Billboard)
        {
            // Taking the camera's axes keeps a billboard parallel to the view plane, rather than
            // turning it towards the eye's position.
            right = camera.Transform.Right;
            up = camera.Transform.Up;
            forward = camera.Transform.Forward;
        }
        else
        {
            right = t.Right;
            up = t.Up;
            forward = t.Forward;
        }
        var pos = t.Position;
        // Row-vector layout: the first three rows are the scaled axes and the last is the
        // position, so a point in the label's box maps straight to the world.
        var m = new Matrix4x4(
            right.X * s, right.Y * s, right.Z * s, 0f,
            up.X * s, up.Y * s, up.Z * s, 0f,
            forward.X * s, forward.Y * s, forward.Z * s, 0f,
            pos.X, pos.Y, pos.Z, 1f);
        var font = label.Bold ? _bold : _regular;
        float size = label.Size;
        float width = font.Measure(label.Text, size);
        // Centred on the label's position, with one text size of slack at either end. For width 3
        // and size 0.5, x runs from -2 to 2 and y from -0.25 to 0.25.
        var box = new UiRect(-width * 0.5f - size, -size * 0.5f, width + 2f * size, size);
        font.Draw(label.Text, size, 1.15f, box, TextAlignment.MiddleCenter, false, m, label.Color, label.OutlineColor, size * 0.06f);
    }

    /// <summary>
    /// Draws the pass's items in list order, so later ones cover earlier ones. A pass without a
    /// camera is laid out in screen pixels.
    /// </summary>
    private void DrawCanvas(UiCanvasPass pass, Camera? mainCamera)
    {
        var cam = pass.Camera;
        if (cam is null)
        {
            UseScreenSpace();
        }
        else
        {
            UseSpace(cam.ProjectionMatrix, cam.ViewMatrix);
            Rlgl.DisableBackfaceCulling();
            // A world canvas sits among the scene's objects; a camera canvas lies over them.
            if (pass.Canvas.RenderMode == CanvasRenderMode.WorldSpace) Rlgl.EnableDepthTest();
            else Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
        }
        foreach (var item in pass.Items)
        {
            if (item.Kind == UiDrawKind.Mesh) DrawUiMesh(item);
            else (item.Bold ? _bold : _regular).Draw(item.Text, item.FontSize, item.LineSpacing, item.Rect, item.Alignment, item.Wrap, item.LocalToWorld, item.Color, item.OutlineColor, item.OutlineWidth);
        }
        // Meshes and text are still queued under this canvas's state, so they are drawn before
        // depth and culling are put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawUiMesh(UiDrawItem item)
    {
        var tex = _gpu.GetTexture(item.Texture);
        // Everything 2D goes through the batch as quads (a triangle repeats its last corner): a change of
        // primitive mode inside the batch would drop the bound texture.
        Rlgl.SetTexture(tex.Id);
        var idx = item.Indices;
        var v = item.Vertices;
        // Steps through whole triangles; one or two leftover indices are ignored, so 7 indices
        // draw two triangles.
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < 4; k++)
            {
                // Min maps the four quad corners to triangle corners 0, 1, 2, 2, leaving the
                // second half of the quad with no area.
                var vert = v[idx[i + Math.Min(k, 2)]];
                var c = Convert.ToRaylib(vert.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // V is flipped between the UI's coordinates and the texture's: 0.25 becomes 0.75.
                Rlgl.TexCoord2f(vert.Uv.X, 1f - vert.Uv.Y);
                Rlgl.Vertex3f(vert.Position.X, vert.Position.Y, vert.Position.Z);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws buttons first and labels after them, so a label that overlaps a button stays on top.
    /// With neither present, no state is touched.
    /// </summary>
    private void DrawGui(ImmediateGui gui)
    {
        if (gui.Labels.Count == 0 && gui.Buttons.Count == 0) return;
        UseScreenSpace();
        foreach (var b in gui.Buttons)
        {
            var r = ToBottomLeft(b.Rect);
            FillRect(r, new EColor(0.15f, 0.17f, 0.22f, 0.85f));
            _regular.Draw(b.Text, b.Style.FontSize, 1.15f, r, TextAlignment.MiddleCenter, false, Matrix4x4.Identity, b.Style.Color, EColor.Clear, 0f);
        }
        foreach (var l in gui.Labels)
        {
            var r = ToBottomLeft(l.Rect);
            // Shadow first so white tool text stays readable over a bright scene.
            var shadow = new EColor(0f, 0f, 0f, 0.6f * l.Style.Color.A);
            // Screen y points up here, so (2, -2) moves the shadow right and down. Its alpha
            // follows the label's: a label at 0.5 casts a shadow at 0.3, and the two fade
            // together.
            _regular.Draw(l.Text, l.Style.FontSize, 1.15f, r, l.Style.Alignment, true, Matrix4x4.CreateTranslation(2f, -2f, 0f), shadow, EColor.Clear, 0f);
            _regular.Draw(l.Text, l.Style.FontSize, 1.15f, r, l.Style.Alignment, true, Matrix4x4.Identity, l.Style.Color, EColor.Clear, 0f);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// GUI rectangles measure y downwards from the top, while screen space measures upwards from
    /// the bottom. On a 720-pixel-high screen, y = 10 with height 30 becomes 680, the rectangle's
    /// lower edge.
    /// </summary>
    private UiRect ToBottomLeft(GuiRect r) => new(r.X, _height - r.Y - r.Height, r.Width, r.Height);

    /// <summary>
    /// Queues a plain rectangle and leaves flushing to the caller, which must have set screen
    /// space. The default texture is a white pixel, so the vertex colour comes through as given.
    /// </summary>
    private void FillRect(UiRect r, EColor color)
    {
        var c = Convert.ToRaylib(color);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(r.X, r.Y);
        Rlgl.Vertex2f(r.X + r.Width, r.Y);
        Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
        Rlgl.Vertex2f(r.X, r.Y + r.Height);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws shapes in world space with depth testing, so scene surfaces in front hide them. It
    /// turns the test on itself because DrawCanvas leaves it off.
    /// </summary>
    private void DrawDebug(DebugDraw debug, Camera camera)
    {
        UseSpace(camera.ProjectionMatrix, camera.ViewMatrix);
        Rlgl.EnableDepthTest();
        foreach (var s in debug.Shapes)
        {
            var c = Convert.ToRaylib(s.Color);
            switch (s.Kind)
            {
                case DebugShapeKind.Line:
                    Raylib.DrawLine3D(s.A, s.B, c);
                    break;
                case DebugShapeKind.WireBox:
                {
                    // For a box, A is the centre and B the full size, so the corners lie half of B
                    // away before rotation.
                    var h = s.B * 0.5f;
                    // The bits of i choose the side on x, y and z in turn: corner 5 (binary 101)
                    // is +x, -y, +z.
                    Vector3 Corner(int i) => s.A + Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), s.Rotation);
                    // Read in pairs, these are the 12 edges. The corners of a pair differ in one
                    // bit: four pairs along x, then four along y, then four along z.
                    int[] edges = { 0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7 };
                    for (int e = 0; e < edges.Length; e += 2) Raylib.DrawLine3D(Corner(edges[e]), Corner(edges[e + 1]), c);
                    break;
                }
                case DebugShapeKind.WireSphere:
                {
                    // A sphere keeps its radius in B.X; the other two components are not read.
                    float r = s.B.X;
                    const int segments = 32;
                    // Three circles of 32 chords make 96 lines. A chord spans 11.25 degrees, and
                    // the last ends at a full turn, closing the circle.
                    for (int axis = 0; axis < 3; axis++)
                    {
                        for (int i = 0; i < segments; i++)
                        {
                            float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
                            Raylib.DrawLine3D(s.A + Circle(axis, a0) * r, s.A + Circle(axis, a1) * r, c);
                        }
                    }
                    break;
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Gives a point on the unit circle around the chosen axis: 0 lies in the yz plane, 1 in xz and
    /// any other value in xy. The caller scales it by the radius.
    /// </summary>
    private static Vector3 Circle(int axis, float a) => axis switch
    {
        0 => new Vector3(0f, MathF.Cos(a), MathF.Sin(a)),
        1 => new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)),
        _ => new Vector3(MathF.Cos(a), MathF.Sin(a), 0f),
    };
}
