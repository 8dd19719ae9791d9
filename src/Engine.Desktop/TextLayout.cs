using System.Text;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// Breaks text into lines and places them in a box, from glyph advances alone (so it is testable
/// without a font on the GPU). Units are those of the box; <c>advance</c> gives a codepoint's advance at
/// font size 1. Lines break at '\n' and, when wrapping, at the last space that keeps the line inside the
/// width (a single word wider than the box gets a line of its own).
/// </summary>
internal static class TextLayout
{
    public static float Measure(string text, float fontSize, Func<int, float> advance)
    {
        float w = 0f;
        foreach (var rune in text.EnumerateRunes()) w += advance(rune.Value) * fontSize;
        return w;
    }

    public static List<string> BreakLines(string text, float fontSize, float maxWidth, bool wrap, Func<int, float> advance)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0f || Measure(paragraph, fontSize, advance) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, fontSize, advance) > maxWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    line.Append(word);
                }
                else
                {
                    line.Clear();
                    line.Append(candidate);
                }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>The y of the first line's top edge for <paramref name="lines"/> lines <paramref name="lineHeight"/> apart, aligned in <paramref name="box"/> (y up).</summary>
    public static float FirstTop(UiRect box, TextAlignment alignment, float fontSize, float lineHeight, int lines)
    {
        float total = fontSize + lineHeight * (lines - 1);
        int row = (int)alignment / 3;    // 0 upper, 1 middle, 2 lower
        return row switch
        {
            0 => box.Y + box.Height,
            1 => box.Y + box.Height * 0.5f + total * 0.5f,
            _ => box.Y + total,
        };
    }

    /// <summary>The x of the left edge of a line <paramref name="width"/> wide, aligned in <paramref name="box"/>.</summary>
    public static float LineLeft(UiRect box, TextAlignment alignment, float width)
    {
        int column = (int)alignment % 3; // 0 left, 1 centre, 2 right
        return column switch
        {
            0 => box.X,
            1 => box.X + (box.Width - width) * 0.5f,
            _ => box.X + box.Width - width,
        };
    }
}
