using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The indirect instanced draws of the current frame. Components submit during the frame's handlers; the
/// back end draws them with the other opaque surfaces in that frame's drawing phase. A submission in a
/// later frame starts a new list, so draws never carry over. Headless worlds accept draws and show
/// nothing. Main thread only.
/// </summary>
public sealed class IndirectDrawQueue
{
    private readonly World _world;
    private readonly List<IndirectDraw> _draws = new();
    private int _frame = -1;

    private IndirectDrawQueue(World world) => _world = world;

    /// <summary>
    /// Whether the back end can draw instanced meshes; components that could fall back to another way of
    /// showing themselves read it before they set up. True unless a window back end without the needed
    /// graphics features cleared it.
    /// </summary>
    public bool Supported { get; set; } = true;

    /// <summary>The draws submitted in the current frame, in submission order.</summary>
    public IReadOnlyList<IndirectDraw> Draws
    {
        get
        {
            if (_frame != _world.Time.FrameCount) _draws.Clear();
            return _draws;
        }
    }

    /// <summary>The queue of <paramref name="world"/>, created on first use.</summary>
    public static IndirectDrawQueue Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var q = world.GetService<IndirectDrawQueue>();
        if (q is null)
        {
            q = new IndirectDrawQueue(world);
            world.SetService(q);
        }
        return q;
    }

    /// <summary>Adds <paramref name="draw"/> to this frame's draws.</summary>
    public void Submit(in IndirectDraw draw)
    {
        int frame = _world.Time.FrameCount;
        if (_frame != frame)
        {
            _draws.Clear();
            _frame = frame;
        }
        _draws.Add(draw);
    }
}
