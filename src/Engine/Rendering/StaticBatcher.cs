using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Merges still scenery into few meshes: the opaque, plain surfaces of mesh renderers on objects that no
/// component is expected to move are baked into world space and joined into one mesh per material and
/// region (<see cref="RegionSize"/> wide on x and z, so that culling still works), and drawn in place of
/// their members. An object is expected to stay still when neither it nor any ancestor carries a body, a
/// character mover, an animator, or a component with a per-frame, after-frame or physics-step handler.
/// <para>
/// Nothing has to be marked. A member that moves, changes its mesh, materials or visibility, or is
/// disabled leaves its batch and the batches are rebuilt before the frame is drawn, so the picture is
/// always right; a member that moved, or left twice, is drawn on its own from then on. Scenery that
/// appears later (a building shown after an unlock) is merged once the batches have stood for
/// <see cref="SettleSeconds"/> of game time. Rebuilding allocates; a steady frame does not. Main thread only.
/// </para>
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Width and depth of a region in world units; surfaces are grouped by the region of their centre.</summary>
    public const float RegionSize = 32f;

    /// <summary>Largest vertex count of one merged mesh (what 16-bit indices address).</summary>
    public const int MaxBatchVertices = 65535;

    /// <summary>Largest vertex count of a mesh that is merged; bigger ones gain nothing from it.</summary>
    public const int MaxMemberVertices = 16384;

    /// <summary>Game seconds the batches must have stood before new still scenery is merged in.</summary>
    public const double SettleSeconds = 1.0;

    private readonly List<StaticBatch> _batches = new();
    private readonly List<Renderer> _members = new();
    private bool _dirty;
    private double _lastBuild = double.NegativeInfinity;

    /// <summary>Whether still scenery is merged at all (on by default); turning it off takes effect at the next frame.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The current merged meshes.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Renderers whose surfaces are in the current batches.</summary>
    public int MemberCount => _members.Count;

    /// <summary>Number of rebuilds so far (a steady scene stops adding to it).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Takes a renderer out of its batch after a change; the batches are rebuilt before the next draw.</summary>
    internal void Evict(Renderer r, bool moved = false)
    {
        if (!r.Batching.InBatch) return;
        r.Batching.InBatch = false;
        if (r.Batching.Evictions < byte.MaxValue) r.Batching.Evictions++;
        if (moved || r.Batching.Evictions >= 2) r.Batching.Kind = StaticKind.Dynamic;
        _dirty = true;
    }

    /// <summary>
    /// Brings the batches up to date with the registry's renderers at game time <paramref name="now"/>:
    /// members that changed leave, and the batches are rebuilt when one did or when new still scenery has
    /// waited long enough. Called by the draw list before it reads the batches.
    /// </summary>
    public void Update(RenderRegistry registry, double now)
    {
        if (!Enabled)
        {
            if (_members.Count > 0) Clear();
            return;
        }
        for (int i = 0; i < _members.Count; i++)
        {
            var r = _members[i];
            if (!r.Batching.InBatch) continue;
            if (r.Transform.PoseVersion != r.Batching.PoseVersion
                || r.Visible != r.Batching.Visible
                || r is not MeshVisual { Mesh: { } mesh }
                || mesh.Version != r.Batching.MeshVersion)
            {
                Evict(r, moved: true);
            }
        }

        bool loose = false;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count && !loose; i++)
        {
            if (renderers[i] is MeshVisual mv && !mv.Batching.InBatch && Classify(mv) == StaticKind.Candidate && mv.Visible) loose = true;
        }
        if (_dirty || (loose && now - _lastBuild >= SettleSeconds)) Rebuild(registry, now);
    }

    /// <summary>Drops every batch; members are drawn on their own until the next rebuild.</summary>
    public void Clear()
    {
        foreach (var r in _members) r.Batching.InBatch = false;
        _members.Clear();
        _batches.Clear();
        _dirty = false;
    }

    private void Rebuild(RenderRegistry registry, double now)
    {
        Clear();
        _lastBuild = now;
        Rebuilds++;
        var groups = new Dictionary<(int Material, int X, int Z), List<MeshMerger>>();
        var order = new List<List<MeshMerger>>();
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshVisual mv || !mv.Visible || !mv.IsActiveAndEnabled || Classify(mv) != StaticKind.Candidate) continue;
            var mesh = mv.Mesh!;
            var model = mv.Transform.LocalToWorld;
            var centre = mesh.Bounds.Transform(model).Center;
            int rx = (int)MathF.Floor(centre.X / RegionSize), rz = (int)MathF.Floor(centre.Z / RegionSize);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = mv.MaterialFor(s);
                var key = (material.Id, rx, rz);
                if (!groups.TryGetValue(key, out var list))
                {
                    list = new List<MeshMerger> { new(material) };
                    groups[key] = list;
                    order.Add(list);
                }
                var target = list[^1];
                if (!target.Fits(mesh, s, MaxBatchVertices))
                {
                    target = new MeshMerger(material);
                    list.Add(target);
                }
                target.Add(mesh, s, model);
            }
            mv.Batching.InBatch = true;
            mv.Batching.PoseVersion = mv.Transform.PoseVersion;
            mv.Batching.MeshVersion = mesh.Version;
            mv.Batching.Visible = mv.Visible;
            _members.Add(mv);
        }
        foreach (var list in order)
        {
            foreach (var merger in list)
            {
                if (merger.IsEmpty) continue;
                var merged = merger.Build("Static " + merger.Material.Name);
                _batches.Add(new StaticBatch(merged, merger.Material, merged.Bounds, merger.Surfaces));
            }
        }
        _dirty = false;
    }

    /// <summary>Looks at a renderer once per enable: can its surfaces be merged, and is its object expected to stay still?</summary>
    internal static StaticKind Classify(MeshVisual r)
    {
        ref var state = ref r.Batching;
        if (state.Kind != StaticKind.Unknown) return state.Kind;
        var mesh = r.Mesh;
        if (mesh is null || mesh.Vertices.Length == 0) return StaticKind.Unknown;
        if (mesh.Vertices.Length > MaxMemberVertices) return state.Kind = StaticKind.Dynamic;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var m = r.MaterialFor(s);
            if (m.IsBlended || m.HasParameters) return state.Kind = StaticKind.Dynamic;
        }
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (MayMove(components[i])) return state.Kind = StaticKind.Dynamic;
            }
        }
        return state.Kind = StaticKind.Candidate;
    }

    private static bool MayMove(Component c)
    {
        if (c is Renderer || c is TextLabel3D) return false;
        if (c is RigidBody || c is CapsuleMover || c is Animator) return true;
        return (HandlerMaskCache.For(c.GetType()) & (HandlerMask.Frame | HandlerMask.AfterFrame | HandlerMask.PhysicsStep)) != 0;
    }
}
