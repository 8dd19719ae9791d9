namespace Engine.Desktop.Tests;

public sealed class TextLayoutCacheTests
{
    // Every character advances by half the font size.
    private static float Half(int codepoint) => 0.5f;

    [Fact]
    public void A_text_drawn_again_unchanged_is_not_broken_again_and_gives_the_same_lines()
    {
        var cache = new TextLayoutCache(Half);

        var first = cache.Get("one two three", 20f, 100f, wrap: true);
        var again = cache.Get("one two" + " three", 20f, 100f, wrap: true);   // an equal string, not the same one
        Assert.Same(first, again);
        Assert.Equal(new[] { "one two", "three" }, first.Lines);
        Assert.Equal(new[] { 70f, 50f }, first.Widths);
        // Unwrapped text does not depend on the box's width; size and wrapping do make new entries.
        cache.Get("one two three", 20f, 100f, wrap: false);
        cache.Get("one two three", 20f, 300f, wrap: false);
        cache.Get("one two three", 10f, 100f, wrap: true);
        Assert.Equal(3, cache.Breaks);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) cache.Get("one two three", 20f, 100f, wrap: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Texts_still_drawn_stay_while_texts_no_longer_drawn_are_dropped()
    {
        var cache = new TextLayoutCache(Half);
        var kept = cache.Get("kept", 20f, 0f, wrap: false);
        cache.Get("dropped", 20f, 0f, wrap: false);
        // Three generations of other texts (a counter ticking), with "kept" drawn in each of them.
        for (int i = 0; i < 3 * TextLayoutCache.GenerationSize; i++)
        {
            cache.Get(i.ToString(System.Globalization.CultureInfo.InvariantCulture), 20f, 0f, wrap: false);
            if (i % 100 == 0) Assert.Same(kept, cache.Get("kept", 20f, 0f, wrap: false));
        }
        int breaks = cache.Breaks;

        Assert.Same(kept, cache.Get("kept", 20f, 0f, wrap: false));
        cache.Get("dropped", 20f, 0f, wrap: false);
        Assert.Equal(breaks + 1, cache.Breaks);
    }
}
