using System.Numerics;

namespace Engine.Mathematics;

/// <summary>A colour as four floats, each nominally in [0, 1]: red, green, blue and opacity.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque (1, 1, 1).</summary>
    public static Color White => new(1f, 1f, 1f, 1f);
    /// <summary>Opaque (0, 0, 0).</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    /// <summary>Opaque (1, 0, 0).</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);
    /// <summary>Opaque (0, 1, 0).</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);
    /// <summary>Opaque (0, 0, 1).</summary>
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>Opaque (1, 0.92, 0.016).</summary>
    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);

    /// <summary>A colour from 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a 0xRRGGBB value, opaque.</summary>
    public static Color FromHex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Blend of every channel with t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathEx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>The same colour with opacity <paramref name="a"/> (not clamped).</summary>
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>The channels as (R, G, B, A), the layout shaders read.</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channel-wise product (tinting), alpha included; not clamped.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
