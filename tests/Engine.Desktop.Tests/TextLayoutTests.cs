using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character advances by half the font size.
    private static float Half(int codepoint) => 0.5f;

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
        var lines = TextLayout.Arrange("ab", 20f, 24f, new UiRect(0f, 0f, 100f, 100f), alignment, true, Half);

        var line = Assert.Single(lines);
        Assert.Equal(20f, line.Width);
        Assert.Equal(x, line.X);
        Assert.Equal(top, line.Top);
    }

    [Fact]
    public void SeveralLinesAreCentredAsABlock()
    {
        var lines = TextLayout.Arrange("a\nb\nc", 10f, 20f, new UiRect(0f, 0f, 50f, 100f), TextAlignment.MiddleCenter, false, Half);

        // Block height: 10 + 2 × 20 = 50, centred on y = 50.
        Assert.Equal(new[] { 75f, 55f, 35f }, lines.Select(l => l.Top));
    }
}
