namespace Engine.Rendering;

/// <summary>A rectangle of pixels in a texture, with the origin at the texture's bottom-left corner.</summary>
public readonly record struct SpriteRect(float X, float Y, float Width, float Height);
