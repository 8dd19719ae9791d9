using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Window;

/// <summary>The veil over a paused game: the last picture dimmed, "Paused" and how to go on. GL thread only.</summary>
internal sealed class PauseOverlay : IDisposable
{
    private const string Title = "Paused";
    private const string Hint = "Click, tap, Space or Start to play on";

    private readonly string? _fontPath;
    private Font? _font;

    public PauseOverlay(string? fontPath) => _fontPath = fontPath;

    /// <summary>Draws the veil over the game's drawing area, <paramref name="area"/>, which the GL viewport covers.</summary>
    public void Draw(Viewport area)
    {
        // The frame's drawing leaves its own matrices behind: back to top-left pixel space of the area.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, area.Width, area.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        area = area with { X = 0, Y = 0 };
        Raylib.DrawRectangle(0, 0, area.Width, area.Height, new Color(8, 24, 40, 150));
        var font = Font();
        float title = MathF.Max(20f, area.Width * 0.12f);
        float hint = MathF.Max(12f, area.Width * 0.045f);
        Centre(font, Title, title, area, area.Y + area.Height * 0.42f);
        Centre(font, Hint, hint, area, area.Y + area.Height * 0.42f + title * 1.3f);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (_font is { } f && _fontPath is not null) Raylib.UnloadFont(f);
        _font = null;
    }

    private static void Centre(Font font, string text, float size, Viewport area, float y)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, size * 0.05f);
        var at = new Vector2(area.X + (area.Width - measured.X) * 0.5f, y);
        Raylib.DrawTextEx(font, text, at, size, size * 0.05f, Color.White);
    }

    private Font Font()
    {
        if (_font is { } f) return f;
        f = _fontPath is not null ? Raylib.LoadFontEx(_fontPath, 96, null, 0) : Raylib.GetFontDefault();
        if (_fontPath is not null) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _font = f;
        return f;
    }
}
