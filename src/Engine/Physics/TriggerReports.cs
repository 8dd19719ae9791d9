using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The trigger overlaps of the world and their enter and leave reports. After each step's simulation it
/// finds the pairs that overlap now (at least one collider a trigger, at least one belonging to a body or
/// being a controller, never two colliders of the same body), then reports every leave of the step and
/// then every enter, each group ordered by the pair's colliders in registration order. A report goes to
/// every component on each collider's object (the earlier collider's side first) and, for a collider of
/// a body on an ancestor, to the components on the body's object too. Owned by <see cref="PhysicsWorld"/>;
/// main thread only.
/// </summary>
internal sealed class TriggerReports
{
    private readonly World _world;
    private readonly List<Collider> _colliders;
    private readonly BroadPhase _broad;
    private readonly Dictionary<long, TriggerPair> _pairs = new(PhysicsWorld.ScratchCapacity);
    private readonly List<TriggerEvent> _leaves = new(PhysicsWorld.ScratchCapacity);
    private readonly List<TriggerEvent> _enters = new(PhysicsWorld.ScratchCapacity);
    private readonly List<long> _removeKeys = new(PhysicsWorld.ScratchCapacity);
    private readonly List<Collider> _candidates = new(PhysicsWorld.ScratchCapacity);
    private readonly List<Component> _notifyBuffer = new(PhysicsWorld.ScratchCapacity);
    private int _stamp;

    private static readonly Comparison<TriggerEvent> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    /// <param name="world">Whose components are told.</param>
    /// <param name="colliders">The registry's colliders, in registration order; read, never changed.</param>
    /// <param name="broad">Where overlap candidates are looked up.</param>
    public TriggerReports(World world, List<Collider> colliders, BroadPhase broad)
    {
        _world = world;
        _colliders = colliders;
        _broad = broad;
    }

    /// <summary>Overlaps currently tracked (pairs that have had an enter and no leave yet).</summary>
    public int PairCount => _pairs.Count;

    /// <summary>Ends every overlap of a collider that is leaving, without a report.</summary>
    public void Forget(Collider c)
    {
        _removeKeys.Clear();
        foreach (var kv in _pairs)
        {
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c)) _removeKeys.Add(kv.Key);
        }
        foreach (var k in _removeKeys) _pairs.Remove(k);
    }

    private static bool CountsAsBody(Collider c) => c.Body is not null || c is CapsuleMover;

    /// <summary>Finds the overlaps of this step (shapes as they stand now) and queues their changes.</summary>
    public void FindPairs()
    {
        int stamp = ++_stamp;
        _leaves.Clear();
        _enters.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var q = _colliders[i];
            if (!CountsAsBody(q)) continue;
            _broad.Query(_broad.FatBoundsOf(q), _candidates);
            foreach (var c in _candidates)
            {
                if (ReferenceEquals(c, q) || !(q.IsTrigger || c.IsTrigger)) continue;
                if (CountsAsBody(c) && c.Serial < q.Serial) continue;
                if (q.Body is not null && ReferenceEquals(q.Body, c.Body)) continue;
                if (!Geometry.Overlaps(q.Shape, c.Shape)) continue;
                var (a, b) = q.Serial < c.Serial ? (q, c) : (c, q);
                long key = ((long)a.Serial << 32) | (uint)b.Serial;
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
                if (!exists)
                {
                    pair.A = a;
                    pair.B = b;
                    _enters.Add(new TriggerEvent(key, a, b, a.Serial, b.Serial));
                }
                pair.Stamp = stamp;
            }
        }
        foreach (var kv in _pairs)
        {
            if (kv.Value.Stamp == stamp) continue;
            _leaves.Add(new TriggerEvent(kv.Key, kv.Value.A, kv.Value.B, kv.Value.A.Serial, kv.Value.B.Serial));
            _pairs.Remove(kv.Key);
        }
        if (_leaves.Count > 1) _leaves.Sort(ByKey);
        if (_enters.Count > 1) _enters.Sort(ByKey);
    }

    /// <summary>Tells the queued leaves, then the queued enters; runs outside the simulation.</summary>
    public void Dispatch()
    {
        if (_leaves.Count == 0 && _enters.Count == 0) return;
        // Handlers may move, deactivate or destroy colliders: a report whose collider has left since is dropped.
        for (int i = 0; i < _leaves.Count; i++) Dispatch(_leaves[i], entered: false);
        for (int i = 0; i < _enters.Count; i++) Dispatch(_enters[i], entered: true);
        _leaves.Clear();
        _enters.Clear();
    }

    private void Dispatch(in TriggerEvent e, bool entered)
    {
        if (!StillRegistered(e.A, e.SerialA) || !StillRegistered(e.B, e.SerialB)) return;
        if (entered && !_pairs.ContainsKey(e.Key)) return;
        Tell(e.A, e.B, entered);
        if (!StillRegistered(e.A, e.SerialA) || !StillRegistered(e.B, e.SerialB)) return;
        Tell(e.B, e.A, entered);
    }

    private static bool StillRegistered(Collider c, int serial) => c.Slot >= 0 && c.Serial == serial;

    private void Tell(Collider self, Collider other, bool entered)
    {
        TellObject(self.SceneObject, other, entered);
        var body = self.Body;
        if (body is not null && body.Slot >= 0 && !ReferenceEquals(body.SceneObject, self.SceneObject)) TellObject(body.SceneObject, other, entered);
    }

    private void TellObject(SceneObject target, Collider other, bool entered)
    {
        int start = _notifyBuffer.Count;
        _notifyBuffer.AddRange(target.Components);
        int end = _notifyBuffer.Count;
        for (int i = start; i < end; i++) _world.NotifyTrigger(_notifyBuffer[i], other, entered);
        _notifyBuffer.RemoveRange(start, end - start);
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int Stamp;
    }

    private readonly record struct TriggerEvent(long Key, Collider A, Collider B, int SerialA, int SerialB);
}
