using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// What the back end draws this frame: every renderer and 3D label that is active and enabled, in the
/// order they were enabled. Components add and remove themselves; main thread only.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<TextLabel3D> _labels = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtualCameras = new();

    /// <summary>Active and enabled renderers, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Active and enabled 3D labels, in the order they were enabled.</summary>
    public IReadOnlyList<TextLabel3D> Labels => _labels;

    /// <summary>Active and enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Active and enabled virtual cameras, in the order they were enabled (the last is the newest).</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;

    /// <summary>The merged meshes of still scenery, drawn in place of their members.</summary>
    public StaticBatcher StaticBatches { get; } = new();

    /// <summary>The registry of <paramref name="world"/>, created on first use.</summary>
    public static RenderRegistry Of(World world)
    {
        var r = world.GetService<RenderRegistry>();
        if (r is null)
        {
            r = new RenderRegistry();
            world.SetService(r);
        }
        return r;
    }

    internal void Add(Renderer r)
    {
        if (!_renderers.Contains(r)) _renderers.Add(r);
    }

    internal void Remove(Renderer r) => _renderers.Remove(r);

    internal void Add(TextLabel3D l)
    {
        if (!_labels.Contains(l)) _labels.Add(l);
    }

    internal void Remove(TextLabel3D l) => _labels.Remove(l);

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(VirtualCamera c)
    {
        _virtualCameras.Remove(c);
        _virtualCameras.Add(c);
    }

    internal void Remove(VirtualCamera c) => _virtualCameras.Remove(c);
}
