using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Profiling;
using Engine.Rendering;
using Engine.UI;
using EColor = Engine.Mathematics.Color;

namespace Engine.Desktop;

/// <summary>
/// The frame profile on screen (toggled with F2), in the bottom-left corner over a dark backdrop: median and 95th-percentile milliseconds of each frame
/// phase over the latest frames, the frame rate, draw calls and vertices. The text is rebuilt twice a
/// second of real time, not every frame. GL thread only.
/// </summary>
internal sealed class ProfileOverlay
{
    private const double RefreshSeconds = 0.5;
    private const float FontSize = 17f;

    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastRefresh = double.NegativeInfinity;
    private string _text = string.Empty;

    public bool Visible { get; set; }

    private const int Lines = 9;
    private const float LineSpacing = 1.25f;
    private const float NameWidth = 110f;
    private string _values = string.Empty;

    /// <summary>Where the overlay sits on a screen <paramref name="width"/> pixels wide (origin bottom-left): just above the bottom-left corner.</summary>
    public static UiRect Box(int width) =>
        new(8f, 8f, Math.Min(width - 16f, 360f), Lines * FontSize * LineSpacing + 12f);

    /// <summary>Draws the overlay's text in <see cref="Box"/> (screen space set, its backdrop already drawn).</summary>
    public void Draw(FrameProfiler profiler, FontAtlas font, int width)
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (now - _lastRefresh >= RefreshSeconds)
        {
            _lastRefresh = now;
            (_text, _values) = Format(profiler);
        }
        var box = Box(width);
        var inner = new UiRect(box.X + 8f, box.Y + 6f, box.Width - 16f, box.Height - 12f);
        font.Draw(_text, FontSize, LineSpacing, inner, TextAlignment.UpperLeft, false, Matrix4x4.Identity, EColor.White, EColor.Clear, 0f);
        var values = new UiRect(inner.X + NameWidth, inner.Y, inner.Width - NameWidth, inner.Height);
        font.Draw(_values, FontSize, LineSpacing, values, TextAlignment.UpperLeft, false, Matrix4x4.Identity, EColor.White, EColor.Clear, 0f);
    }

    /// <summary>The overlay's two columns (names, figures) for the profiler's recent frames.</summary>
    internal static (string Names, string Values) Format(FrameProfiler profiler)
    {
        var inv = CultureInfo.InvariantCulture;
        var names = new StringBuilder();
        var values = new StringBuilder();
        var frame = profiler.FrameTimes(recentOnly: true);
        double fps = frame.MedianMs > 0 ? 1000.0 / frame.MedianMs : 0;
        names.Append("frame\n");
        values.Append(inv, $"{frame.MedianMs:0.00} ms   p95 {frame.P95Ms:0.00}   {fps:0} fps\n");
        foreach (var phase in Phases)
        {
            var t = profiler.Times(phase, recentOnly: true);
            names.Append(FrameProfiler.PhaseName(phase)).Append('\n');
            values.Append(inv, $"{t.MedianMs:0.00} ms   p95 {t.P95Ms:0.00}\n");
        }
        var (calls, vertices) = profiler.MedianCounts(recentOnly: true);
        names.Append("draws");
        values.Append(inv, $"{calls:0}   vertices {vertices:0}");
        return (names.ToString(), values.ToString());
    }
}
