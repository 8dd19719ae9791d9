/*
 * Pins down the text format of replay scripts: which lines parse, what events they become, and how
 * a bad line is reported. Good text goes through Parse and is compared event by event, line
 * numbers included. Bad text must raise ReplayFormatException carrying the file name, the line and
 * a reason that is printable even when the script holds control characters. Load is checked
 * against a real temporary file.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class ReplayScriptTests
{
    [Fact]
    public void EveryEventKindIsReadWithCommentsAndBlankLinesSkipped()
    {
        // The spellings vary on purpose: HOLD and right show that case is ignored, and 7, + and -
        // are keys named by their character.
        const string text = """
            # a short session
            0.50  down  375 300      # primary pointer pressed
            0.60  move  470.5 300

            3.00  up
            4.00  key   F3
            4.00  HOLD  right 1.5
            4.5   key   7
            4.6   key   +
            4.7   key   -
            """;

        var script = ReplayScript.Parse(text, "session.replay");

        Assert.Equal(
            new[]
            {
                new ReplayEvent(0.5, ReplayEventKind.Down, new Vector2(375f, 300f), Key.None, 0, 2),
                new ReplayEvent(0.6, ReplayEventKind.Move, new Vector2(470.5f, 300f), Key.None, 0, 3),
                new ReplayEvent(3.0, ReplayEventKind.Up, Vector2.Zero, Key.None, 0, 5),
                new ReplayEvent(4.0, ReplayEventKind.Key, Vector2.Zero, Key.F3, 0, 6),
                new ReplayEvent(4.0, ReplayEventKind.Hold, Vector2.Zero, Key.Right, 1.5, 7),
                new ReplayEvent(4.5, ReplayEventKind.Key, Vector2.Zero, Key.Digit7, 0, 8),
                new ReplayEvent(4.6, ReplayEventKind.Key, Vector2.Zero, Key.Plus, 0, 9),
                new ReplayEvent(4.7, ReplayEventKind.Key, Vector2.Zero, Key.Minus, 0, 10),
            },
            script.Events);
        // The end is the latest moment a key is still down, not the last event's time: the hold at
        // 4.0 for 1.5 ends at 5.5, after the key at 4.7.
        Assert.Equal(5.5, script.EndTime);
    }

    /// <summary>
    /// A numeric key name such as 65 is refused, though the single digit 7 is a valid key. The last
    /// four rows expect unprintable characters to be written as escapes.
    /// </summary>
    [Theory]
    [InlineData("abc down 1 2", "expected a time")]
    [InlineData("-1 up", "expected a time")]
    [InlineData("NaN up", "expected a time")]
    [InlineData("1.0", "missing the event")]
    [InlineData("1.0 jump", "unknown event 'jump'")]
    [InlineData("1.0 down 5", "down needs x and y")]
    [InlineData("1.0 down 5 six", "y 'six' is not a number")]
    [InlineData("1.0 move 1 2 3", "unexpected '3'")]
    [InlineData("1.0 up now", "unexpected 'now'")]
    [InlineData("1.0 key", "key needs a key name")]
    [InlineData("1.0 key Banana", "unknown key 'Banana'")]
    [InlineData("1.0 key None", "unknown key 'None'")]
    [InlineData("1.0 hold Space", "hold needs a key name and a duration")]
    [InlineData("1.0 hold Space 0", "hold duration '0'")]
    [InlineData("1.0 hold Space long", "hold duration 'long'")]
    [InlineData("1.0 key 12345", "'12345' is a number, not a key name")]
    [InlineData("1.0 hold 65 1", "'65' is a number, not a key name")]
    [InlineData("1.0 jump\u001b[2J\u0007", @"unknown event 'jump\x1B[2J\x07'")]
    [InlineData("\u009b31m down 1 2", @"found '\x9B31m'")]
    [InlineData("1.0 key A\u202eB", @"unknown key 'A\u202EB'")]
    [InlineData("1.0 up \u0000", @"unexpected '\0'")]
    public void ABadLineNamesTheFileTheLineAndTheReason(string badLine, string reason)
    {
        // The bad line sits third, after a valid event and a comment, so the expected line number
        // shows that comments count.
        var text = "0.1 down 1 1\n# fine so far\n" + badLine + "\n2.0 up\n";

        var e = Assert.Throws<ReplayFormatException>(() => ReplayScript.Parse(text, "bad.replay"));

        Assert.Equal("bad.replay", e.FileName);
        Assert.Equal(3, e.LineNumber);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith("bad.replay:3: ", e.Message);
        // Nothing from the file reaches a terminal raw.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\u202e');
    }

    [Fact]
    public void TimeMayNotRunBackwards()
    {
        // Only a step back is refused; two events at the same time are allowed, as the two at 4.00
        // in the first test show.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayScript.Parse("1.0 down 1 1\n0.5 up\n", "r"));
        Assert.Equal(2, e.LineNumber);
        Assert.Contains("earlier", e.Reason);
    }

    [Fact]
    public void LoadReadsAFileAndNamesItInErrors()
    {
        // The random name keeps parallel runs from sharing a file, and the Windows line ends in
        // its text must not upset the line count.
        var path = Path.Combine(Path.GetTempPath(), $"fh-replay-{Guid.NewGuid():N}.replay");
        File.WriteAllText(path, "0.1 down 1 1\r\n0.2 wiggle\r\n");
        try
        {
            var e = Assert.Throws<ReplayFormatException>(() => ReplayScript.Load(path));
            Assert.Equal(path, e.FileName);
            Assert.Equal(2, e.LineNumber);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
