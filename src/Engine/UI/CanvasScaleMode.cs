namespace Engine.UI;

/// <summary>How a <see cref="CanvasFit"/> chooses the canvas scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasFit.ConstantScale"/>: one canvas unit is that many pixels.</summary>
    ConstantPixelSize,

    /// <summary>Scales with the screen against <see cref="CanvasFit.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}
