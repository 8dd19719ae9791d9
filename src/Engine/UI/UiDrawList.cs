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
            _freeItems.AddRange(p.Items);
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
        UiDrawItem item;
        if (_freeItems.Count > 0)
        {
            item = _freeItems[^1];
            _freeItems.RemoveAt(_freeItems.Count - 1);
        }
        else
        {
            item = new UiDrawItem();
        }
        item.Reset(source, kind);
        _passes[^1].Items.Add(item);
        return item;
    }

    /// <summary>Takes back the last item added (one that ended up with nothing to draw).</summary>
    internal void DropLast()
    {
        var items = _passes[^1].Items;
        _freeItems.Add(items[^1]);
        items.RemoveAt(items.Count - 1);
    }
}
