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
/// The frame profile on screen (toggled with F2): median and 95th-percentile milliseconds of each frame
/// phase over the latest frames, the frame rate, draw calls and vertices. The text is rebuilt twice a
/// second of real time, not every frame. GL thread only.
/// </summary>
internal sealed class ProfileOverlay
{
    private const double RefreshSeconds = 0.5;
    private const float FontSize = 15f;

    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastRefresh = double.NegativeInfinity;
    private string _text = string.Empty;

    public bool Visible { get; set; }

    /// <summary>Draws the overlay in the top-left corner of a <paramref name="width"/> × <paramref name="height"/> screen (screen space set).</summary>
    public void Draw(FrameProfiler profiler, FontAtlas font, int width, int height)
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (now - _lastRefresh >= RefreshSeconds)
        {
            _lastRefresh = now;
            _text = Format(profiler);
        }
        var box = new UiRect(10f, height - 10f - 12 * FontSize * 1.2f, Math.Min(width - 20f, 330f), 12 * FontSize * 1.2f);
        font.Draw(_text, FontSize, 1.2f, new UiRect(box.X + 1.5f, box.Y - 1.5f, box.Width, box.Height), TextAlignment.UpperLeft, false, Matrix4x4.Identity, new EColor(0f, 0f, 0f, 0.75f), EColor.Clear, 0f);
        font.Draw(_text, FontSize, 1.2f, box, TextAlignment.UpperLeft, false, Matrix4x4.Identity, EColor.White, EColor.Clear, 0f);
    }

    /// <summary>The overlay's text for the profiler's recent frames.</summary>
    internal static string Format(FrameProfiler profiler)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var frame = profiler.FrameTimes(recentOnly: true);
        double fps = frame.MedianMs > 0 ? 1000.0 / frame.MedianMs : 0;
        sb.Append(inv, $"frame  {frame.MedianMs,6:0.00} ms  p95 {frame.P95Ms,6:0.00}  ({fps:0} fps)\n");
        foreach (var phase in Phases)
        {
            var t = profiler.Times(phase, recentOnly: true);
            sb.Append(inv, $"{FrameProfiler.PhaseName(phase),-13}{t.MedianMs,6:0.00} ms  p95 {t.P95Ms,6:0.00}\n");
        }
        var (calls, vertices) = profiler.MedianCounts(recentOnly: true);
        sb.Append(inv, $"draws {calls:0}  vertices {vertices:0}");
        return sb.ToString();
    }
}
