using System.Numerics;
using Raylib_cs;
using Engine.UI;
using TextAlignment = Engine.Rendering.TextAlignment;
using EColor = Engine.Mathematics.Color;

namespace Engine.Desktop;

/// <summary>
/// A TTF font rasterised into a texture atlas with mipmaps, and the drawing of laid-out text as quads in
/// any space (screen pixels, a canvas, the 3D world) through a local-to-world matrix. Text is placed in
/// the element's own plane with y up; glyph quads go into the current rlgl batch, so the caller sets the
/// projection and flushes. GL thread only.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int AtlasSize = 72;
    private readonly Font _font;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly bool _owned;
    private readonly Func<int, float> _advance;
    private readonly TextLayoutCache _layouts;

    private FontAtlas(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        for (int i = 0; i < font.GlyphCount; i++) _glyphIndex[font.Glyphs[i].Value] = i;
        _advance = Advance;
        _layouts = new TextLayoutCache(_advance);
    }

    /// <summary>How many texts have been broken into lines so far (a text drawn again unchanged is not).</summary>
    public int LayoutBreaks => _layouts.Breaks;

    /// <summary>Loads <paramref name="path"/>, or raylib's built-in font when it is missing or unreadable.</summary>
    public static FontAtlas Load(string? path)
    {
        if (path is not null && File.Exists(path))
        {
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
                .Concat(new[] { 0x2013, 0x2014, 0x2022, 0x2026, 0x00D7, 0x2192, 0x2190, 0x2191, 0x2193, 0x2713, 0x25CF }).ToArray();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, owned: true);
            }
        }
        return new FontAtlas(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>Advance of a codepoint at font size 1.</summary>
    public float Advance(int codepoint)
    {
        int i = IndexOf(codepoint);
        var g = _font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
        return adv / _font.BaseSize;
    }

    /// <summary>Width of <paramref name="text"/> on one line at <paramref name="fontSize"/>.</summary>
    public float Measure(string text, float fontSize) => TextLayout.Measure(text, fontSize, _advance);

    /// <summary>
    /// Draws <paramref name="text"/> laid out in <paramref name="box"/> (own space, y up) and placed by
    /// <paramref name="toWorld"/>; an outline colour with alpha draws eight offset copies first.
    /// </summary>
    public void Draw(string text, float fontSize, float lineSpacing, UiRect box, TextAlignment alignment, bool wrap,
        Matrix4x4 toWorld, EColor color, EColor outline, float outlineWidth)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        var broken = _layouts.Get(text, fontSize, box.Width, wrap);
        Rlgl.SetTexture(_font.Texture.Id);
        if (outline.A > 0f && outlineWidth > 0f)
        {
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth;
                DrawLines(broken, fontSize, lineSpacing, box, alignment, offset, toWorld, outline);
            }
        }
        DrawLines(broken, fontSize, lineSpacing, box, alignment, Vector2.Zero, toWorld, color);
        Rlgl.SetTexture(0);
    }

    private void DrawLines(BrokenText broken, float fontSize, float lineSpacing, UiRect box, TextAlignment alignment,
        Vector2 offset, Matrix4x4 toWorld, EColor color)
    {
        float lineHeight = fontSize * lineSpacing;
        var lines = broken.Lines;
        float top = TextLayout.FirstTop(box, alignment, fontSize, lineHeight, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            float x = TextLayout.LineLeft(box, alignment, broken.Widths[i]);
            DrawLine(lines[i], fontSize, x + offset.X, top - i * lineHeight + offset.Y, toWorld, color);
        }
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }

    private void DrawLine(string text, float fontSize, float x, float top, Matrix4x4 toWorld, EColor color)
    {
        float scale = fontSize / _font.BaseSize;
        float pad = _font.GlyphPadding;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        var c = Convert.ToRaylib(color);
        foreach (var rune in text.EnumerateRunes())
        {
            int i = IndexOf(rune.Value);
            var g = _font.Glyphs[i];
            var rec = _font.Recs[i];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                float x0 = x + (g.OffsetX - pad) * scale;
                float y1 = top - (g.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2f * pad) * scale;
                float y0 = y1 - (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
                float t0 = (rec.Y - pad) / th, t1 = (rec.Y + rec.Height + pad) / th;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(toWorld, x0, y1, u0, t0);
                Vertex(toWorld, x0, y0, u0, t1);
                Vertex(toWorld, x1, y0, u1, t1);
                Vertex(toWorld, x1, y1, u1, t0);
                Rlgl.End();
            }
            float adv = g.AdvanceX != 0 ? g.AdvanceX : rec.Width;
            x += adv * scale;
        }
    }

    private static void Vertex(Matrix4x4 m, float x, float y, float u, float t)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private int IndexOf(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out int i)) return i;
        return _glyphIndex.TryGetValue('?', out i) ? i : 0;
    }
}
