using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// An RGBA image with 8 bits per channel kept in memory. Pixel (x, y) counts x from the left and y from
/// the top row; texture coordinates put (0, 0) at the bottom-left corner. The desktop back end uploads it
/// when first drawn and again whenever <see cref="Version"/> has risen (call <see cref="Apply"/> after
/// changing pixels). Textures are shared assets; change them on the main thread.
/// </summary>
public sealed class Texture
{
    private static Texture? _white;

    /// <summary>A transparent black texture of <paramref name="width"/> × <paramref name="height"/> pixels; both at least 1.</summary>
    public Texture(int width, int height, string name = "Texture")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs at least one pixel, not {width} × {height}.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>A shared 1 × 1 opaque white texture (what untextured images and materials sample).</summary>
    public static Texture White
    {
        get
        {
            if (_white is null)
            {
                var t = new Texture(1, 1, "White");
                t.Fill(Color.White);
                _white = t;
            }
            return _white;
        }
    }

    /// <summary>Display name for logs and tools.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Raw pixels, four bytes (R, G, B, A) per pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>How the texture is sampled between pixels; read at upload.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Rises with every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top; throws when outside.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets one pixel; channels are clamped to [0, 1].</summary>
    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Sets every pixel to <paramref name="c"/> and applies the change.</summary>
    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
        }
        Apply();
    }

    /// <summary>Marks the pixels as changed so the back end uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>A texture of the given size whose pixels come from <paramref name="pixel"/>(x, y), y from the top.</summary>
    public static Texture Create(int width, int height, Func<int, int, Color> pixel, string name = "Texture")
    {
        var t = new Texture(width, height, name);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) t.SetPixel(x, y, pixel(x, y));
        }
        t.Apply();
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside {Width} × {Height}.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(MathEx.Clamp01(v) * 255f);
}
