using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Puts the live <see cref="VirtualCamera"/>'s pose and lens on the main camera, in the input phase and
/// before drawing. Installed in a world by its first virtual camera; main thread only.
/// </summary>
public sealed class CameraDirector : IWorldSystem
{
    private Camera? _driven;
    private float _ownFieldOfView;

    /// <summary>Runs before the systems that draw.</summary>
    public int Order => -1000;

    /// <summary>The virtual camera that drove the main camera at the last update, or null.</summary>
    public VirtualCamera? Live { get; private set; }

    /// <summary>The director of <paramref name="world"/>, added as a system on first use.</summary>
    public static CameraDirector Of(World world)
    {
        var d = world.GetSystem<CameraDirector>();
        if (d is null)
        {
            d = new CameraDirector();
            world.AddSystem(d);
        }
        return d;
    }

    /// <summary>Chooses the live virtual camera and moves the main camera to it now.</summary>
    public void Apply(World world)
    {
        VirtualCamera? best = null;
        var cameras = RenderRegistry.Of(world).VirtualCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var v = cameras[i];
            if (!v.IsActiveAndEnabled) continue;
            // Later entries were enabled more recently and win ties.
            if (best is null || v.Priority >= best.Priority) best = v;
        }
        var main = Camera.Main(world);
        if (main != _driven)
        {
            if (_driven.IsAlive() && Live is not null) _driven.FieldOfView = _ownFieldOfView;
            _driven = main;
            if (main is not null) _ownFieldOfView = main.FieldOfView;
            Live = null;
        }
        if (main is null)
        {
            Live = null;
            return;
        }
        if (best is null)
        {
            if (Live is not null) main.FieldOfView = _ownFieldOfView;
            Live = null;
            return;
        }
        if (Live is null) _ownFieldOfView = main.FieldOfView;
        Live = best;
        main.Transform.SetPositionAndRotation(best.Transform.Position, best.Transform.Rotation);
        main.FieldOfView = best.FieldOfView;
    }

    void IWorldSystem.OnAfterInput(World world) => Apply(world);

    void IWorldSystem.OnDraw(World world) => Apply(world);
}
