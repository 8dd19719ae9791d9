using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI of one frame in drawing order: canvas passes (camera and world canvases first, then overlay
/// canvases, each group by sort order), each with its items in sibling order. Built by
/// <see cref="UiSystem"/> in the drawing phase; read by the back end and by tests. Passes and items are
/// reused from frame to frame, so building the list allocates nothing once it has grown.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiCanvasPass> _passes = new();
    private readonly List<UiCanvasPass> _freePasses = new();
    private readonly List<UiDrawItem> _freeItems = new();

    /// <summary>Canvas passes of this frame, in drawing order.</summary>
    public IReadOnlyList<UiCanvasPass> Passes => _passes;

    /// <summary>Every item of every pass, in drawing order.</summary>
    public IEnumerable<UiDrawItem> AllItems => _passes.SelectMany(p => p.Items);

    internal void Clear()
    {
        foreach (var p in _passes)
        {
            foreach (var item in p.Items) Free(item);
            p.Items.Clear();
            _freePasses.Add(p);
        }
        _passes.Clear();
    }

    internal void BeginPass(Canvas canvas, Camera? camera)
    {
        UiCanvasPass pass;
        if (_freePasses.Count > 0)
        {
            pass = _freePasses[^1];
            _freePasses.RemoveAt(_freePasses.Count - 1);
        }
        else
        {
            pass = new UiCanvasPass();
        }
        pass.Canvas = canvas;
        pass.Camera = camera;
        _passes.Add(pass);
    }

    /// <summary>A cleared item appended to the current pass.</summary>
    internal UiDrawItem Add(Graphic source, UiDrawKind kind)
    {
        if (_passes.Count == 0) throw new InvalidOperationException("No canvas pass has begun.");
        // A graphic gets its item of the last frame back when it is free: items do not wander between
        // graphics as others come and go, so their vertex arrays stop growing once the UI is steady.
        var item = source.LastDrawItem;
        if (item is null || item.InUse) item = TakeFree();
        item.InUse = true;
        source.LastDrawItem = item;
        item.Reset(source, kind);
        _passes[^1].Items.Add(item);
        return item;
    }

    /// <summary>Takes back the last item added (one that ended up with nothing to draw).</summary>
    internal void DropLast()
    {
        var items = _passes[^1].Items;
        Free(items[^1]);
        items.RemoveAt(items.Count - 1);
    }

    /// <summary>A free item from the list (skipping those taken back by their graphic meanwhile), or a new one.</summary>
    private UiDrawItem TakeFree()
    {
        while (_freeItems.Count > 0)
        {
            var item = _freeItems[^1];
            _freeItems.RemoveAt(_freeItems.Count - 1);
            item.InFreeList = false;
            if (!item.InUse) return item;
        }
        return new UiDrawItem();
    }

    private void Free(UiDrawItem item)
    {
        item.InUse = false;
        if (item.InFreeList) return;
        item.InFreeList = true;
        _freeItems.Add(item);
    }
}
