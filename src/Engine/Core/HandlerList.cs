namespace Engine.Core;

/// <summary>
/// Components that receive one kind of call, in creation order. Removal only marks the list dirty;
/// destroyed entries are dropped when the next dispatch snapshots the list, so a frame's dispatch
/// sees exactly the components that were registered when it began.
/// </summary>
internal sealed class HandlerList
{
    private readonly List<Component> _items = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private bool _dirty;

    public int Count => _items.Count;

    public void Add(Component c) => _items.Add(c);

    public void MarkDirty() => _dirty = true;

    /// <summary>The current members; valid until the next call of this method on the same list.</summary>
    public ReadOnlySpan<Component> Snapshot()
    {
        if (_dirty)
        {
            _items.RemoveAll(static c => c.State == ComponentState.Destroyed);
            _dirty = false;
        }
        int n = _items.Count;
        if (_snapshot.Length < n) _snapshot = new Component[Math.Max(n, _snapshot.Length * 2)];
        _items.CopyTo(_snapshot);
        return new ReadOnlySpan<Component>(_snapshot, 0, n);
    }
}
