/*
 * Checks line breaking and line placement in plain numbers, without a window or a font. Half
 * supplies the character widths, so a line is as wide as its length times half the font size. The
 * placement tests break a text with BrokenText.Of and pass its results to TextLayout; y grows
 * upwards there.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character advances by half the font size.
    private static float Half(int codepoint) => 0.5f;

    /// <summary>
    /// At 10 units a character, "one two" is 70 wide and fits in 100, while "one two three" would
    /// be 130. A word wider than the box, such as "unbreakableword" with 150 in 40, stays whole.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100f, true, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, true, new[] { "one two three" })]
    [InlineData("one two three", 100f, false, new[] { "one two three" })]
    [InlineData("unbreakableword next", 40f, true, new[] { "unbreakableword", "next" })]
    [InlineData("a\nb c", 1000f, true, new[] { "a", "b c" })]
    public void LinesBreakAtSpacesThatOverflowAndAtNewLines(string text, float width, bool wrap, string[] lines)
    {
        // Font size 20: each character is 10 units wide.
        Assert.Equal(lines, TextLayout.BreakLines(text, 20f, width, wrap, Half));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 100f)]
    [InlineData(TextAlignment.MiddleCenter, 40f, 60f)]
    [InlineData(TextAlignment.LowerRight, 80f, 20f)]
    public void LinesArePlacedByTheAlignment(TextAlignment alignment, float x, float top)
    {
        // A single line is 20 high whatever the line height of 24: centred on y = 50 its top is
        // 60, at the bottom it is 20.
        var box = new UiRect(0f, 0f, 100f, 100f);
        var broken = BrokenText.Of("ab", 20f, box.Width, true, Half);

        float width = Assert.Single(broken.Widths);
        Assert.Equal(20f, width);
        Assert.Equal(x, TextLayout.LineLeft(box, alignment, width));
        Assert.Equal(top, TextLayout.FirstTop(box, alignment, 20f, 24f, broken.Lines.Length));
    }

    [Fact]
    public void SeveralLinesAreCentredAsABlock()
    {
        var broken = BrokenText.Of("a\nb\nc", 10f, 50f, false, Half);
        float top = TextLayout.FirstTop(new UiRect(0f, 0f, 50f, 100f), TextAlignment.MiddleCenter, 10f, 20f, broken.Lines.Length);

        // Block height: 10 + 2 × 20 = 50, centred on y = 50; lines 20 apart.
        Assert.Equal(new[] { 75f, 55f, 35f }, Enumerable.Range(0, broken.Lines.Length).Select(i => top - i * 20f));
    }
}
