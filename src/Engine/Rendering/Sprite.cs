using System.Numerics;

namespace Engine.Rendering;

/// <summary>A rectangle of pixels in a texture, with the origin at the texture's bottom-left corner.</summary>
public readonly record struct SpriteRect(float X, float Y, float Width, float Height);

/// <summary>
/// A part of a <see cref="Texture"/> shown by UI images. <see cref="Rect"/> is in texture pixels from the
/// bottom-left; <see cref="Border"/> (left, bottom, right, top, in pixels) marks the edges that sliced
/// images keep unstretched. Shared asset.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, SpriteRect? rect = null, Vector4 border = default, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new SpriteRect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture Texture { get; }

    public SpriteRect Rect { get; }

    /// <summary>Unstretched edges in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    /// <summary>Width divided by height of <see cref="Rect"/>.</summary>
    public float Aspect => Rect.Height > 0f ? Rect.Width / Rect.Height : 1f;

    /// <summary>Texture coordinates of the rectangle's bottom-left corner.</summary>
    public Vector2 UvMin => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);

    /// <summary>Texture coordinates of the rectangle's top-right corner.</summary>
    public Vector2 UvMax => new((Rect.X + Rect.Width) / Texture.Width, (Rect.Y + Rect.Height) / Texture.Height);

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite From(Texture texture) => new(texture);
}
