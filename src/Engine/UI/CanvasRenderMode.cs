namespace Engine.UI;

/// <summary>Where a canvas lies.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the 3D view; the canvas's world units are screen pixels (origin bottom-left).</summary>
    Overlay,

    /// <summary>
    /// On a plane <see cref="Canvas.PlaneDistance"/> in front of <see cref="Canvas.WorldCamera"/>, filling
    /// its view; drawn with that camera. Without a camera it behaves as <see cref="Overlay"/>.
    /// </summary>
    ScreenSpaceCamera,

    /// <summary>A flat panel in the 3D world, placed by its own transform.</summary>
    WorldSpace,
}
