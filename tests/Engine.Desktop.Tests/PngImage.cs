/*
 * Turns a PNG file into a flat RGBA array so that window tests can look at single pixels. Read
 * walks the chunks once, takes the size from IHDR, gathers the IDAT data, inflates it and drops
 * each row's filter byte; another pixel format or row filter throws InvalidDataException.
 * AtBottomLeft then indexes that array with y flipped.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Desktop.Tests;

/// <summary>Reads the PNG files our writer makes (8-bit RGBA, filter 0 on every row) back into pixels.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>Pixel at (x, y) with y from the bottom, as the engine counts screen pixels.</summary>
    public (byte R, byte G, byte B) AtBottomLeft(int x, int y)
    {
        // Row 0 is the top one: with Height 640, y = 636 reads row 3.
        int row = Height - 1 - y;
        int i = (row * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != (byte)'P' || bytes[2] != (byte)'N' || bytes[3] != (byte)'G') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        while (pos < bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6) throw new InvalidDataException("expected 8-bit RGBA");
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so the pieces are joined
                // before inflating.
                idat.Write(data);
            }
            // The 12 bytes are length, type and checksum, four each, around the data.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var all = raw.ToArray();
        var rgba = new byte[width * height * 4];
        // An inflated row is one filter byte and then stride bytes: at width 360, stride is 1440
        // and row 2 starts at 2882.
        int stride = width * 4;
        for (int y = 0; y < height; y++)
        {
            if (all[y * (stride + 1)] != 0) throw new InvalidDataException("unexpected row filter");
            Array.Copy(all, y * (stride + 1) + 1, rgba, y * stride, stride);
        }
        return new PngImage(width, height, rgba);
    }
}
