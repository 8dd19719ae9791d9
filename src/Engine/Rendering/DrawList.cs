using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// What the main camera sees this frame, ready to submit: built in the drawing phase (before the back
/// end draws) from the render registry. It brings the merged still scenery up to date
/// (<see cref="StaticBatcher"/>), leaves out what lies outside the view volume, sorts opaque items by
/// material and mesh, turns runs of at least <see cref="InstancingThreshold"/> equal sub-meshes with the same
/// material into one instanced item, and sorts blended items farthest first. Renderers of kinds the engine
/// does not draw itself become <see cref="DrawItemKind.Custom"/> items among the opaque (or blended) ones.
/// Holds no GL state; its arrays only grow, so a steady frame allocates nothing. Main thread only.
/// </summary>
public sealed class DrawList : IWorldSystem
{
    /// <summary>Fewest equal opaque sub-meshes that are drawn as one instanced item.</summary>
    public const int InstancingThreshold = 4;

    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _blended = new DrawItem[32];
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private LineVisual[] _lines = new LineVisual[8];
    private TextLabel3D[] _labels = new TextLabel3D[16];
    private int _opaqueCount, _blendedCount, _instanceCount, _lineCount, _labelCount;

    /// <summary>After the camera poses are final (camera director), before the back end draws.</summary>
    public int Order => 90;

    /// <summary>The camera the list was built for, or null when there is none.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Opaque items in submission order.</summary>
    public ReadOnlySpan<DrawItem> Opaque => _opaque.AsSpan(0, _opaqueCount);

    /// <summary>Blended items, farthest first; drawn after opaque items and lines, without writing depth.</summary>
    public ReadOnlySpan<DrawItem> Blended => _blended.AsSpan(0, _blendedCount);

    /// <summary>Object-to-world poses of instanced items.</summary>
    public ReadOnlySpan<Matrix4x4> Instances => _instances.AsSpan(0, _instanceCount);

    /// <summary>Line visuals to draw after opaque items.</summary>
    public ReadOnlySpan<LineVisual> Lines => _lines.AsSpan(0, _lineCount);

    /// <summary>Active 3D labels, drawn last.</summary>
    public ReadOnlySpan<TextLabel3D> Labels => _labels.AsSpan(0, _labelCount);

    /// <summary>Items left out this frame because they lay outside the view volume.</summary>
    public int Culled { get; private set; }

    /// <summary>Whether items outside the view volume are left out (on by default).</summary>
    public bool Culling { get; set; } = true;

    /// <summary>The list of <paramref name="world"/>, created and added to its systems on first use.</summary>
    public static DrawList Of(World world)
    {
        var list = world.GetService<DrawList>();
        if (list is null)
        {
            list = new DrawList();
            world.SetService(list);
            world.AddSystem(list);
        }
        return list;
    }

    void IWorldSystem.OnDraw(World world) => Build(world, Rendering.Camera.Main(world));

    /// <summary>Rebuilds the list for <paramref name="camera"/> (empty without one).</summary>
    public void Build(World world, Camera? camera)
    {
        _opaqueCount = _blendedCount = _instanceCount = _lineCount = _labelCount = 0;
        Culled = 0;
        Camera = camera;
        if (camera is null) return;

        var registry = RenderRegistry.Of(world);
        registry.StaticBatches.Update(registry, world.Time.Now);
        var frustum = Frustum.Of(camera);
        var eye = camera.Transform.Position;
        int sequence = 0;

        var batches = registry.StaticBatches.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (Culling && !frustum.Intersects(b.Bounds))
            {
                Culled++;
                continue;
            }
            AddOpaque(new DrawItem
            {
                Kind = DrawItemKind.Mesh, Mesh = b.Mesh, SubMesh = 0, Material = b.Material, Model = Matrix4x4.Identity,
                InstanceCount = 1, DistanceSquared = Vector3.DistanceSquared(b.Bounds.Center, eye), Sequence = sequence++,
            });
        }

        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled || r.Batching.InBatch) continue;
            switch (r)
            {
                case LineVisual line:
                    Append(ref _lines, ref _lineCount, line);
                    break;
                case MeshVisual mv:
                    AddMesh(mv, frustum, eye, ref sequence);
                    break;
                default:
                    AddCustom(r, frustum, eye, ref sequence);
                    break;
            }
        }

        var labels = registry.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            if (labels[i].IsActiveAndEnabled) Append(ref _labels, ref _labelCount, labels[i]);
        }

        _opaque.AsSpan(0, _opaqueCount).Sort(DrawItemOrder.ByStateComparison);
        GroupInstances();
        _blended.AsSpan(0, _blendedCount).Sort(DrawItemOrder.FarthestFirstComparison);
    }

    private void AddMesh(MeshVisual mv, in Frustum frustum, Vector3 eye, ref int sequence)
    {
        var mesh = mv.Mesh;
        if (mesh is null || mesh.Vertices.Length == 0) return;
        var model = mv.Transform.LocalToWorld;
        var bounds = mesh.Bounds.Transform(model);
        if (Culling && !frustum.Intersects(bounds))
        {
            Culled++;
            return;
        }
        float distance = Vector3.DistanceSquared(bounds.Center, eye);
        int subMeshes = mesh.SubMeshCount;
        for (int s = 0; s < subMeshes; s++)
        {
            var material = mv.MaterialFor(s);
            var item = new DrawItem
            {
                Kind = DrawItemKind.Mesh, Mesh = mesh, SubMesh = s, Material = material, Model = model,
                InstanceCount = 1, Renderer = mv, DistanceSquared = distance, Sequence = sequence++,
            };
            if (material.IsBlended) Append(ref _blended, ref _blendedCount, item);
            else AddOpaque(item);
        }
    }

    private void AddCustom(Renderer r, in Frustum frustum, Vector3 eye, ref int sequence)
    {
        var bounds = r.WorldBounds;
        if (Culling && bounds is { } b && !frustum.Intersects(b))
        {
            Culled++;
            return;
        }
        var item = new DrawItem
        {
            Kind = DrawItemKind.Custom, Material = r.Material, Model = r.Transform.LocalToWorld, InstanceCount = 1, Renderer = r,
            DistanceSquared = Vector3.DistanceSquared(bounds?.Center ?? r.Transform.Position, eye), Sequence = sequence++,
        };
        if (r.Material.IsBlended) Append(ref _blended, ref _blendedCount, item);
        else AddOpaque(item);
    }

    private void AddOpaque(in DrawItem item) => Append(ref _opaque, ref _opaqueCount, item);

    /// <summary>Replaces runs of equal mesh items (same mesh, sub-mesh and material) by one instanced item each, in place.</summary>
    private void GroupInstances()
    {
        int write = 0;
        int i = 0;
        while (i < _opaqueCount)
        {
            ref var first = ref _opaque[i];
            int end = i + 1;
            if (first.Kind == DrawItemKind.Mesh && first.Renderer is not null)
            {
                while (end < _opaqueCount && SameSurface(first, _opaque[end])) end++;
            }
            int run = end - i;
            if (run >= InstancingThreshold)
            {
                var grouped = first;
                grouped.Kind = DrawItemKind.Instanced;
                grouped.Renderer = null;
                grouped.FirstInstance = _instanceCount;
                grouped.InstanceCount = run;
                grouped.Model = Matrix4x4.Identity;
                for (int k = i; k < end; k++) Append(ref _instances, ref _instanceCount, _opaque[k].Model);
                _opaque[write++] = grouped;
            }
            else
            {
                for (int k = i; k < end; k++) _opaque[write++] = _opaque[k];
            }
            i = end;
        }
        // Clear the tail so the list holds no stale references.
        Array.Clear(_opaque, write, _opaqueCount - write);
        _opaqueCount = write;
    }

    private static bool SameSurface(in DrawItem a, in DrawItem b) =>
        b.Kind == DrawItemKind.Mesh && b.Renderer is not null
        && ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && ReferenceEquals(a.Material, b.Material);

    private static void Append<T>(ref T[] array, ref int count, in T value)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = value;
    }
}
