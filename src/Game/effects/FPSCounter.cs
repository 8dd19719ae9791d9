using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// Shows the frame time and rate in the top-left corner, "16.7 ms (60 fps)", from an exponential average
/// of the real frame time (time scale ignored, so a frozen game still reads its true rate). The label
/// is as tall as 2 % of the screen height, in white text of 3 % of it (whole pixels, rounded down).
/// </summary>
public sealed class FPSCounter : Component
{
    /// <summary>Smoothed frame time in seconds; 0 when created.</summary>
    [ReadOnly]
    public float deltaTime;

    private GuiStyle? _style;
    private int _styleHeight = -1;
    private string _text = "";
    private long _shownKey = long.MinValue;

    /// <summary>The text shown for a smoothed frame time of <paramref name="seconds"/>.</summary>
    public static string Format(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", seconds * 1000f, 1f / seconds);

    protected override void OnFrame() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnImmediateGui(ImmediateGui gui)
    {
        var screen = Screen.Of(World);
        int w = screen.Width, h = screen.Height;
        if (_style is null || _styleHeight != h)
        {
            _style = new GuiStyle(h * 3 / 100, Color.White, TextAlignment.UpperLeft);
            _styleHeight = h;
        }
        // Format only when the shown digits change: the label is rebuilt every frame.
        long key = (long)MathF.Round(deltaTime * 10000f, MidpointRounding.AwayFromZero) * 100000
            + (long)MathF.Round(1f / MathF.Max(deltaTime, 1e-6f), MidpointRounding.AwayFromZero);
        if (key != _shownKey)
        {
            _text = Format(deltaTime);
            _shownKey = key;
        }
        gui.Label(new GuiRect(0f, 0f, w, h * 2 / 100), _text, _style);
    }
}
