using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A camera pose and lens that drive the main camera while the virtual camera is active and enabled:
/// in the input phase and again just before drawing, the main camera takes the world pose and
/// <see cref="FieldOfView"/> of the live virtual camera, the one with the highest <see cref="Priority"/>
/// (the most recently enabled among equals). Switching is a cut. With none live the main camera keeps
/// its own pose, and its own field of view comes back.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Vertical field of view in degrees given to the main camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Higher wins among live virtual cameras.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>True while this is the virtual camera that drives the main camera.</summary>
    public bool IsLive => CameraDirector.Of(World).Live == this;

    /// <summary>Enters the contest for the main camera (see <see cref="Priority"/>).</summary>
    protected internal override void OnEnabled()
    {
        RenderRegistry.Of(World).Add(this);
        CameraDirector.Of(World);
    }

    /// <summary>Leaves the contest; the next live virtual camera takes over.</summary>
    protected internal override void OnDisabled() => RenderRegistry.Of(World).Remove(this);
}
