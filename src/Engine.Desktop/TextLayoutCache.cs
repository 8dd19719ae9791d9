namespace Engine.Desktop;

/// <summary>
/// Line breaks and line widths of the texts a font has drawn lately, so that a text drawn again with the
/// same value, size and wrap width is not broken up again (which builds strings and lists). Two
/// generations: a hit in the older one moves the entry to the newer, and once the newer holds
/// <see cref="GenerationSize"/> entries the older is dropped and the newer takes its place, so texts
/// still drawn stay and texts no longer drawn go. GL thread only.
/// </summary>
internal sealed class TextLayoutCache
{
    /// <summary>Entries a generation holds before it becomes the older one.</summary>
    public const int GenerationSize = 256;

    private readonly Func<int, float> _advance;
    private Dictionary<Key, BrokenText> _current = new();
    private Dictionary<Key, BrokenText> _previous = new();

    /// <param name="advance">A codepoint's advance at font size 1.</param>
    public TextLayoutCache(Func<int, float> advance) => _advance = advance;

    /// <summary>Texts broken up since the cache was made (the misses).</summary>
    public int Breaks { get; private set; }

    /// <summary>The lines of <paramref name="text"/> at <paramref name="fontSize"/>, wrapped to <paramref name="maxWidth"/> when <paramref name="wrap"/>.</summary>
    public BrokenText Get(string text, float fontSize, float maxWidth, bool wrap)
    {
        var key = new Key(text, fontSize, wrap ? maxWidth : 0f, wrap);
        if (_current.TryGetValue(key, out var broken)) return broken;
        if (!_previous.Remove(key, out broken))
        {
            broken = BrokenText.Of(text, fontSize, maxWidth, wrap, _advance);
            Breaks++;
        }
        if (_current.Count >= GenerationSize)
        {
            (_previous, _current) = (_current, _previous);
            _current.Clear();
        }
        _current[key] = broken;
        return broken;
    }

    private readonly record struct Key(string Text, float FontSize, float Width, bool Wrap);
}

/// <summary>A text's lines, top to bottom, and the width of each at the size it was broken for.</summary>
internal sealed class BrokenText
{
    private BrokenText(string[] lines, float[] widths)
    {
        Lines = lines;
        Widths = widths;
    }

    public string[] Lines { get; }

    public float[] Widths { get; }

    public static BrokenText Of(string text, float fontSize, float maxWidth, bool wrap, Func<int, float> advance)
    {
        var lines = TextLayout.BreakLines(text, fontSize, maxWidth, wrap, advance).ToArray();
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++) widths[i] = TextLayout.Measure(lines[i], fontSize, advance);
        return new BrokenText(lines, widths);
    }
}
