using System.Globalization;
using System.Text;

namespace Engine.Logging;

/// <summary>
/// Makes outside text safe to echo in one line of a message or a log: control characters (and
/// lone surrogates, the backslash itself) become escapes such as <c>\n</c>, <c>\x1B</c> or <c>\u2028</c>,
/// and text past <see cref="MaxLength"/> characters is cut with an ellipsis. Pure; any thread.
/// </summary>
public static class PrintableText
{
    /// <summary>Characters kept from the input before it is cut.</summary>
    public const int MaxLength = 80;

    /// <summary>The escaped form of <paramref name="text"/>, cut after <paramref name="maxLength"/> characters; unchanged when it holds nothing to escape and is short enough.</summary>
    public static string Escape(string? text, int maxLength = MaxLength)
    {
        if (text is null) return "";
        bool plain = text.Length <= maxLength;
        for (int i = 0; plain && i < text.Length; i++) plain = !NeedsEscape(text, i);
        if (plain) return text;

        int end = Math.Min(text.Length, maxLength);
        var sb = new StringBuilder(end + 8);
        for (int i = 0; i < end; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (!NeedsEscape(text, i))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\\' => @"\\",
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                '\0' => @"\0",
                < '\u0100' => "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture),
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        if (text.Length > end) sb.Append('…');
        return sb.ToString();
    }

    private static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        if (c == '\\') return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        var category = char.GetUnicodeCategory(c);
        return category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned;
    }
}
