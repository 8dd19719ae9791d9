/*
 * Checks the command line at two levels. Accepted lines go straight to CommandLine.Parse, and the
 * settings are compared as a whole; rejected lines and --help go through AppMain.Run with string
 * writers in place of the console, which also shows the exit code and which stream received the
 * text.
 */
using Engine.Platform;

namespace App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs a command line with the complete settings expected, so an option that is not
    /// named must keep its default. The rows also fix the finer rules: a value may follow a space
    /// or an equals sign, the window size takes x or X, a negative seed is a value and not an
    /// option, and a repeated option keeps its last value (5, then 9, gives 9).
    /// </summary>
    public static TheoryData<string[], RunSettings> GoodCommandLines() => new()
    {
        { Array.Empty<string>(), new RunSettings() },
        {
            new[] { "--headless", "--frames", "120", "--seconds", "2.5", "--fixed-dt", "0.02" },
            new RunSettings { Headless = true, Frames = 120, Seconds = 2.5f, FixedDt = 0.02f }
        },
        {
            new[] { "--data-dir", "/tmp/d", "--reset-save", "--seed", "-7", "--dev" },
            new RunSettings { DataDir = "/tmp/d", ResetSave = true, Seed = -7, Dev = true }
        },
        {
            new[] { "--replay", "r.txt", "--screenshot", "s.png", "--summary", "s.json", "--window", "540x960" },
            new RunSettings { ReplayPath = "r.txt", ScreenshotPath = "s.png", SummaryPath = "s.json", WindowWidth = 540, WindowHeight = 960, WindowSizeGiven = true }
        },
        { new[] { "--frames=30", "--window=300X500" }, new RunSettings { Frames = 30, WindowWidth = 300, WindowHeight = 500, WindowSizeGiven = true } },
        { new[] { "--frames", "5", "--frames", "9" }, new RunSettings { Frames = 9 } },
        { new[] { "--scene", "Placeholder" }, new RunSettings { Scene = "Placeholder" } },
        { new[] { "--msaa", "0", "--profile" }, new RunSettings { Msaa = 0, Profile = true } },
        { new[] { "--msaa=4" }, new RunSettings { Msaa = 4 } },
        { new[] { "--msaa", "2" }, new RunSettings { Msaa = 2 } },
        { new[] { "--fixed-dt", "0.0001", "--autoplay", "--trace-saves" }, new RunSettings { FixedDt = 0.0001f, Autoplay = true, TraceSaves = true } },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_give_their_settings(string[] args, RunSettings expected)
    {
        var result = CommandLine.Parse(args);

        Assert.Null(result.Error);
        // The two objects are built separately, so this holds only while RunSettings compares by
        // value.
        Assert.Equal(expected, result.Settings);
    }

    /// <summary>
    /// Each row is one whole command line, its strings gathered into args. Several sit right beside
    /// an accepted value: a step of 0.00009 fails where 0.0001 passes, and --msaa refuses 1 and 8
    /// but takes 0, 2 and 4. Switches such as --headless refuse any value, and --autoplay and
    /// --replay, each valid alone, are refused together.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("headless")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "--headless")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "1e99")]
    [InlineData("--fixed-dt", "2")]
    [InlineData("--fixed-dt", "abc")]
    [InlineData("--fixed-dt", "1e-30")]
    [InlineData("--fixed-dt", "0.00009")]
    [InlineData("--autoplay=yes")]
    [InlineData("--trace-saves=1")]
    [InlineData("--autoplay", "--replay", "r.txt")]
    [InlineData("--seed", "12x")]
    [InlineData("--window", "450")]
    [InlineData("--window", "0x800")]
    [InlineData("--window", "450x-800")]
    [InlineData("--data-dir")]
    [InlineData("--summary=")]
    [InlineData("--headless=yes")]
    [InlineData("--scene")]
    [InlineData("--msaa", "8")]
    [InlineData("--msaa", "1")]
    [InlineData("--msaa")]
    [InlineData("--profile=1")]
    public void Malformed_or_unknown_options_exit_2_with_the_usage_on_stderr(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = AppMain.Run(args, stdout, stderr);

        Assert.Equal(2, code);
        string err = stderr.ToString();
        Assert.StartsWith("FishHarbor: ", err);
        Assert.Contains(CommandLine.Usage, err);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_to_stdout_and_exits_0()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(0, AppMain.Run(new[] { "--help" }, stdout, stderr));
        // Only two fragments are looked for, so the rest of the help text can be reworded without
        // touching this test.
        Assert.Contains("--fixed-dt SECONDS", stdout.ToString());
        Assert.Contains("600 frames", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }
}
