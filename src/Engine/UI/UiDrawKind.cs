namespace Engine.UI;

/// <summary>What a UI draw item is.</summary>
public enum UiDrawKind
{
    /// <summary>Textured, coloured triangles (<see cref="UiDrawItem.Vertices"/>, <see cref="UiDrawItem.Indices"/>).</summary>
    Mesh,

    /// <summary>A text laid out by the back end in <see cref="UiDrawItem.Rect"/> with its font.</summary>
    Text,
}
