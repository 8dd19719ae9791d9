namespace Engine.UI;

/// <summary>An axis of a UI rectangle.</summary>
public enum RectAxis
{
    /// <summary>Across, left to right.</summary>
    Horizontal,

    /// <summary>Up and down, bottom to top.</summary>
    Vertical,
}
