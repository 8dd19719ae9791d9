using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A part of a <see cref="Texture"/> shown by UI images. <see cref="Rect"/> is in texture pixels from the
/// bottom-left; <see cref="Border"/> (left, bottom, right, top, in pixels) marks the edges that sliced
/// images keep unstretched. Shared asset.
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite showing <paramref name="rect"/> of <paramref name="texture"/> (the whole texture when null), named after the texture unless <paramref name="name"/> is given.</summary>
    public Sprite(Texture texture, SpriteRect? rect = null, Vector4 border = default, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new SpriteRect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    /// <summary>Display name for logs and tools.</summary>
    public string Name { get; set; }

    /// <summary>The texture the sprite shows part of; shared, not copied.</summary>
    public Texture Texture { get; }

    /// <summary>The part of the texture shown, in pixels from the bottom-left.</summary>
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
