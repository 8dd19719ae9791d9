/*
 * Checks the parts of OrvaneToolkit and GetUIPos that work on plain arguments, plus the constants
 * in ConstValue, so no world or canvas is needed. The cases cover level looping, angle and range
 * mapping, screen conversion with explicit sizes, a Bezier curve and a recursive file listing. The
 * file test alone touches the disk, in a temporary directory that it removes itself.
 */
using System.Numerics;

namespace Game.Tests.core;

public class ToolkitTests
{
    /// <summary>
    /// Levels count from 1 and the result is an index from 0. With 5 levels and loop start 2,
    /// levels 1 to 5 give 0 to 4, and after that indices 2, 3 and 4 repeat: level 8 gives 4 and
    /// level 9 is back at 2.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 2, 0)]
    [InlineData(3, 5, 2, 2)]
    [InlineData(5, 5, 2, 4)]
    [InlineData(6, 5, 2, 2)]
    [InlineData(8, 5, 2, 4)]
    [InlineData(9, 5, 2, 2)]
    [InlineData(7, 3, 0, 0)]
    public void GetCurrentLevelIndex_loops_back_to_the_loop_start(int level, int count, int loopStart, int expected)
    {
        Assert.Equal(expected, OrvaneToolkit.GetCurrentLevelIndex(level, count, loopStart));
    }

    [Fact]
    public void GetCurrentLevelIndex_keeps_the_sign_of_the_dividend()
    {
        // Level 0 is before the first level: (0 − 1) mod 5 is −1, not 4.
        Assert.Equal(-1, OrvaneToolkit.GetCurrentLevelIndex(0, 5, 2));
    }

    /// <summary>
    /// The range excludes -180 and includes 180: 180 stays as it is, while 180.5 is above it and
    /// loses a full turn, giving -179.5.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-30f, -30f)]
    [InlineData(360f, 0f)]
    [InlineData(270f, -90f)]
    [InlineData(90f, 90f)]
    [InlineData(180.5f, -179.5f)]
    public void FormatAngle_maps_to_the_signed_range(float angle, float expected)
    {
        Assert.Equal(expected, OrvaneToolkit.FormatAngle(angle));
    }

    [Fact]
    public void FormatAngle_of_negative_zero_is_positive_zero()
    {
        float r = OrvaneToolkit.FormatAngle(-0f);
        Assert.Equal(0f, r);
        // Zero and negative zero compare as equal, so the check above cannot tell them apart; the
        // sign bit has to be tested separately.
        Assert.False(float.IsNegative(r));
    }

    /// <summary>
    /// Values outside the source interval take the nearest end: -3 gives 100 and 42 gives 200. The
    /// last row has a falling target range, where 3 lies halfway from 2 to 4 and so gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 100f, 200f, 5f, 150f)]
    [InlineData(0f, 10f, 100f, 200f, -3f, 100f)]
    [InlineData(0f, 10f, 100f, 200f, 42f, 200f)]
    [InlineData(2f, 4f, 1f, 0f, 3f, 0.5f)]
    public void GetFloatMapping_clamps_to_the_source_interval(float a, float b, float c, float d, float v, float expected)
    {
        Assert.Equal(expected, OrvaneToolkit.GetFloatMapping(a, b, c, d, v), 5);
    }

    /// <summary>
    /// Screen x and y, then the expected anchor. The screen origin is a corner and the anchor
    /// origin is the centre, so x = 0 becomes (0 / 1080 - 0.5) * 750 = -375.
    /// </summary>
    public static TheoryData<float, float, float, float> Corners1080 => new()
    {
        { 540f, 960f, 0f, 0f },
        { 0f, 0f, -375f, -667f },
        { 1080f, 1920f, 375f, 667f },
        { 1080f, 0f, 375f, -667f },
    };

    [Theory]
    [MemberData(nameof(Corners1080))]
    public void ScreenToAnchorPos_maps_a_1080x1920_screen_onto_the_portrait_canvas(float sx, float sy, float ax, float ay)
    {
        // The z of 7 has no influence on the expected result.
        var p = OrvaneToolkit.ScreenToAnchorPos(new Vector3(sx, sy, 7f), 1080, 1920, new Vector2(750f, 1334f));
        Assert.Equal(ax, p.X, 3);
        Assert.Equal(ay, p.Y, 3);
    }

    [Fact]
    public void GetUIPos_halves_odd_screens_with_integer_division()
    {
        var u = new Vector2(750f, 1334f);
        // On a 101-pixel-wide screen the centre pixel 50.5 is half a pixel off GetUIPos's centre 50.
        var toolkit = OrvaneToolkit.ScreenToAnchorPos(new Vector3(50f, 50f, 0f), 101, 101, u);
        // Integer division makes the centre 101 / 2 = 50, so pixel 50 maps to exactly 0. The
        // toolkit measures from 50.5 and puts the same pixel about 3.7 canvas units to the left.
        var old = GetUIPos.ScreenToCanvas(new Vector3(50f, 50f, 0f), 101, 101, u);
        Assert.Equal(0f, old.X);
        Assert.True(toolkit.X < 0f);
        // Converting back returns the same pixel because both directions use the same integer
        // centre.
        var back = GetUIPos.CanvasToScreen(old, 101, 101, u);
        Assert.Equal(new Vector2(50f, 50f), back);
    }

    [Fact]
    public void GetBezierPos_passes_through_the_ends_and_bends_toward_the_centre()
    {
        var a = new Vector3(0, 0, 0);
        var c = new Vector3(1, 2, 0);
        var b = new Vector3(2, 0, 0);
        Assert.Equal(a, OrvaneToolkit.GetBezierPos(0f, a, c, b));
        Assert.Equal(b, OrvaneToolkit.GetBezierPos(1f, a, c, b));
        // The control point is the third argument and pulls the curve without lying on it: at 0.5
        // the weights are 0.25, 0.5 and 0.25, so y = 0.5 * 2 = 1, half the control point's height.
        Assert.Equal(new Vector3(1f, 1f, 0f), OrvaneToolkit.GetBezierPos(0.5f, a, c, b));
    }

    [Fact]
    public void GetAllFilePath_lists_own_files_before_subdirectories()
    {
        // A new GUID in the name keeps parallel or repeated runs from sharing a directory.
        string root = Path.Combine(Path.GetTempPath(), "toolkit-files-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        try
        {
            // Passing null asks the method to supply the list; it must do so even when the
            // directory holds no files.
            List<string>? empty = null;
            OrvaneToolkit.GetAllFilePath(Path.Combine(root, "sub"), ref empty);
            Assert.NotNull(empty);
            Assert.Empty(empty);

            File.WriteAllText(Path.Combine(root, "sub", "inner.txt"), "");
            File.WriteAllText(Path.Combine(root, "top.txt"), "");
            var list = new List<string> { "kept" };
            List<string>? r = list;
            OrvaneToolkit.GetAllFilePath(root, ref r);
            // An existing list is appended to, not replaced, so the caller's "kept" entry stays in
            // front of the files found.
            Assert.Same(list, r);
            Assert.Equal(new[] { "kept", Path.Combine(root, "top.txt"), Path.Combine(root, "sub", "inner.txt") }, list);
        }
        finally
        {
            // Runs even when a check fails, so no directories pile up in the temporary folder.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ConstValue_holds_the_two_flight_viewpoints()
    {
        // The coordinates are repeated here as literals, so a changed component in ConstValue
        // fails the test.
        Assert.Equal(new Vector3(-1.73f, 13.28f, -4.19f), ConstValue.AUTOGETFishs);
        Assert.Equal(new Vector3(-1.73f, 14.8f, 2.84f), ConstValue.Shop);
    }
}
