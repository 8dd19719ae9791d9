using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Where the registered colliders are: keeps each collider's world shape in line with its transform and
/// answers "which colliders may touch this box or this ray" from a bounding-volume tree (colliders larger
/// than <see cref="LargeExtent"/> on some axis are kept in a plain list beside it). Colliders that move —
/// those of bodies and controllers, and any that has moved before — are refreshed before every query and
/// after the simulation; the others only when their settings change, or once after new registrations.
/// Owned by <see cref="PhysicsWorld"/>; main thread only.
/// </summary>
internal sealed class BroadPhase
{
    private const float FatMargin = 0.1f;
    private const float WakeMargin = 0.02f;

    // Colliders larger than this on some axis (ground slabs, sea volumes) are kept out of the tree: its
    // boxes would all grow to hold them and every query would wander through them. Queries check them one by one.
    private const float LargeExtent = 50f;

    private readonly List<Collider> _colliders;
    private readonly List<Collider> _mobile = new(PhysicsWorld.ScratchCapacity);
    private readonly AabbTree _tree = new();
    private Collider?[] _proxyOwner = new Collider?[64];
    private readonly List<Collider> _large = new(PhysicsWorld.ScratchCapacity);
    private readonly List<Collider> _wakeCandidates = new(PhysicsWorld.ScratchCapacity);
    private readonly List<Collider> _dirtyShapes = new(PhysicsWorld.ScratchCapacity);
    private bool _fullSyncPending;
    private int _bodyVersion;

    /// <param name="colliders">The registry's colliders, in registration order; read, never changed.</param>
    public BroadPhase(List<Collider> colliders)
    {
        _colliders = colliders;
    }

    /// <summary>True while the simulation runs: a body-less solid that moves then wakes the bodies around it.</summary>
    public bool InStep { get; set; }

    /// <summary>A body was registered or unregistered: every collider looks up its body again on its next refresh.</summary>
    public void BodiesChanged() => _bodyVersion++;

    /// <summary>Takes in a newly registered collider (already in the registry's list).</summary>
    public void Add(Collider c)
    {
        c.ShapeDirty = true;
        c.HasPose = false;
        c.ChainBodyVersion = -1;
        c.Mobile = false;
        RefreshAttachment(c);
        RefreshShape(c);
        Insert(c);
        // Set-up code often places or sizes a collider right after adding it: the next query looks at every collider once.
        _fullSyncPending = true;
    }

    /// <summary>Lets go of a collider being unregistered; returns the box it last held in the broad phase.</summary>
    public Bounds Remove(Collider c)
    {
        var bounds = FatBoundsOf(c);
        RemoveProxy(c);
        if (c.Mobile)
        {
            _mobile.Remove(c);
            c.Mobile = false;
        }
        return bounds;
    }

    /// <summary>Called when a registered collider's centre, size or trigger flag changes.</summary>
    public void MarkShapeChanged(Collider c)
    {
        if (c.Slot >= 0 && !c.Mobile) _dirtyShapes.Add(c);
    }

    /// <summary>At the start of a step: refreshes every collider and forgets what was pending.</summary>
    public void SyncAll()
    {
        foreach (var c in _colliders) Sync(c);
        _fullSyncPending = false;
        _dirtyShapes.Clear();
    }

    /// <summary>
    /// Before a query and after the simulation: refreshes the colliders that move (those of bodies,
    /// controllers, and any that have moved before) and any whose shape settings changed. After new
    /// registrations every collider is looked at once.
    /// </summary>
    public void SyncMobile()
    {
        if (_fullSyncPending)
        {
            _fullSyncPending = false;
            for (int i = 0; i < _colliders.Count; i++) Sync(_colliders[i]);
        }
        else
        {
            for (int i = 0; i < _mobile.Count; i++) Sync(_mobile[i]);
        }
        if (_dirtyShapes.Count > 0)
        {
            foreach (var c in _dirtyShapes)
            {
                if (c.Slot >= 0) Sync(c);
            }
            _dirtyShapes.Clear();
        }
    }

    /// <summary>Brings one collider's body, shape and broad-phase box in line with its transform.</summary>
    public void Sync(Collider c)
    {
        RefreshAttachment(c);
        bool hadPose = c.HasPose;
        var oldBounds = c.Shape.Bounds;
        if (!RefreshShape(c)) return;
        if (hadPose && !c.Mobile) MakeMobile(c);
        bool moved;
        if (IsLarge(c.Shape.Bounds) != c.IsLarge)
        {
            RemoveProxy(c);
            Insert(c);
            moved = true;
        }
        else
        {
            moved = c.IsLarge || _tree.MoveProxy(c.Proxy, c.Shape.Bounds, Fattened(c.Shape.Bounds, c.Shape.Bounds.Center - oldBounds.Center));
        }
        // A solid without a body that moves may leave resting bodies unsupported, or push into them.
        if (moved && c.Body is null && !c.IsTrigger && InStep) WakeBodiesIn(oldBounds.Union(c.Shape.Bounds));
    }

    /// <summary>The box a collider holds in the broad phase (its shape's box with a margin while it moves).</summary>
    public Bounds FatBoundsOf(Collider c) => c.IsLarge ? c.Shape.Bounds : _tree.FatBounds(c.Proxy);

    /// <summary>Fills <paramref name="into"/> with every collider whose broad-phase box overlaps <paramref name="box"/>.</summary>
    public void Query(in Bounds box, List<Collider> into)
    {
        into.Clear();
        var collect = new CollectVisitor(into, _proxyOwner);
        _tree.Query(box, ref collect);
        foreach (var c in _large)
        {
            if (c.Shape.Bounds.Intersects(box)) into.Add(c);
        }
    }

    /// <summary>Fills <paramref name="into"/> with every collider whose box the ray may cross within <paramref name="reach"/>, the large ones last.</summary>
    public void QueryRay(Vector3 origin, Vector3 dir, float reach, List<Collider> into)
    {
        into.Clear();
        var collect = new CollectVisitor(into, _proxyOwner);
        _tree.RayQuery(origin, dir, ref reach, ref collect);
        into.AddRange(_large);
    }

    /// <summary>Wakes every sleeping body with a collider near <paramref name="bounds"/>.</summary>
    public void WakeBodiesIn(Bounds bounds)
    {
        Query(bounds.Expanded(WakeMargin), _wakeCandidates);
        foreach (var c in _wakeCandidates)
        {
            var b = c.Body;
            if (b is not null && b.Asleep) b.WakeUp();
        }
    }

    private void RefreshAttachment(Collider c)
    {
        var t = c.Transform;
        var chain = c.Chain;
        bool changed = c.ChainBodyVersion != _bodyVersion;
        if (!changed)
        {
            int i = 0;
            for (var p = t; p is not null; p = p.Parent, i++)
            {
                if (i >= chain.Length || !ReferenceEquals(chain[i], p)) { changed = true; break; }
            }
            if (!changed && i != chain.Length) changed = true;
        }
        if (!changed) return;

        int depth = 0;
        for (var p = t; p is not null; p = p.Parent) depth++;
        if (chain.Length != depth) chain = c.Chain = new Transform[depth];
        int k = 0;
        for (var p = t; p is not null; p = p.Parent) chain[k++] = p;
        c.ChainBodyVersion = _bodyVersion;

        var body = PhysicsWorld.FindBody(t);
        if (!ReferenceEquals(body, c.Body))
        {
            if (c.Body is not null) c.Body.MassDirty = true;
            if (body is not null) body.MassDirty = true;
            c.Body = body;
            c.ShapeDirty = true;
        }
        if ((body is not null || c is CapsuleMover) && !c.Mobile) MakeMobile(c);
    }

    private void MakeMobile(Collider c)
    {
        c.Mobile = true;
        _mobile.Add(c);
    }

    /// <summary>Brings a collider's shape in line with its transform; true when it changed.</summary>
    private static bool RefreshShape(Collider c)
    {
        var m = c.Transform.LocalToWorld;
        if (c.HasPose && !c.ShapeDirty && m == c.CachedPose) return false;
        // A body's mass properties follow its colliders' sizes and places relative to it.
        if (c.Body is not null && (c.ShapeDirty || !c.Mobile)) c.Body.MassDirty = true;
        c.CachedPose = m;
        c.HasPose = true;
        c.ShapeDirty = false;
        c.BuildShape(c.Transform, ref c.Shape);
        c.Shape.Bounds = Geometry.ComputeBounds(c.Shape);
        return true;
    }

    private static bool IsLarge(in Bounds b)
    {
        var s = b.Size;
        return s.X > LargeExtent || s.Y > LargeExtent || s.Z > LargeExtent;
    }

    private void Insert(Collider c)
    {
        if (IsLarge(c.Shape.Bounds))
        {
            c.IsLarge = true;
            c.Proxy = -1;
            _large.Add(c);
            return;
        }
        c.IsLarge = false;
        c.Proxy = _tree.CreateProxy(c.Mobile ? c.Shape.Bounds.Expanded(FatMargin) : c.Shape.Bounds, 0);
        if (c.Proxy >= _proxyOwner.Length) Array.Resize(ref _proxyOwner, Math.Max(_proxyOwner.Length * 2, c.Proxy + 1));
        _proxyOwner[c.Proxy] = c;
    }

    private void RemoveProxy(Collider c)
    {
        if (c.IsLarge)
        {
            _large.Remove(c);
            c.IsLarge = false;
            return;
        }
        if (c.Proxy < 0) return;
        _tree.DestroyProxy(c.Proxy);
        _proxyOwner[c.Proxy] = null;
        c.Proxy = -1;
    }

    /// <summary>The broad-phase box of a moving shape: a margin all round, and room ahead for a few more steps of the same motion.</summary>
    private static Bounds Fattened(in Bounds tight, Vector3 displacement)
    {
        var min = tight.Min - new Vector3(FatMargin);
        var max = tight.Max + new Vector3(FatMargin);
        var ahead = displacement * 4f;
        if (ahead.LengthSquared() > 100f) ahead = Vector3.Zero;
        min += Vector3.Min(ahead, Vector3.Zero);
        max += Vector3.Max(ahead, Vector3.Zero);
        return new Bounds(min, max);
    }

    private readonly struct CollectVisitor : ITreeVisitor
    {
        private readonly List<Collider> _list;
        private readonly Collider?[] _owners;

        public CollectVisitor(List<Collider> list, Collider?[] owners)
        {
            _list = list;
            _owners = owners;
        }

        public bool Visit(int proxy, int userData)
        {
            _list.Add(_owners[proxy]!);
            return true;
        }
    }
}
