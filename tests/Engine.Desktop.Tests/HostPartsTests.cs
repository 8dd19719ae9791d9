/*
 * Covers decisions of the desktop host that can be tested without opening a window: whether a
 * display is named, the advice when none is, the frame rate figure, the pointer's coordinates and
 * the default window size.
 */
using System.Numerics;
using Engine.Platform;

namespace Engine.Desktop.Tests;

public sealed class HostPartsTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void ADisplayIsNamedByDisplayOrWaylandDisplay(string? display, string? wayland, bool expected)
    {
        // The rows hold for systems where these variables name the display; a blank value counts
        // as unset.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void TheAdviceWithoutADisplayIsOneLineThatSuggestsHeadlessAndAVirtualDisplay()
    {
        Assert.DoesNotContain('\n', DisplayCheck.NoDisplayMessage);
        Assert.Contains("--headless", DisplayCheck.NoDisplayMessage);
        Assert.Contains("xvfb-run", DisplayCheck.NoDisplayMessage);
    }

    [Fact]
    public void TheMedianFrameRateIgnoresOddLongFrames()
    {
        var ends = new List<double> { 0 };
        for (int i = 0; i < 9; i++) ends.Add(ends[^1] + 1.0 / 60);
        // Nine gaps of 1/60 s and one of 0.5 s have a median of 1/60 s, while their mean would
        // give about 15 frames per second.
        ends.Add(ends[^1] + 0.5);   // one hitch

        Assert.Equal(60.0, DesktopHost.MedianFps(ends));
        // One end time leaves no gap to measure, hence null.
        Assert.Null(DesktopHost.MedianFps(new[] { 1.0 }));
    }

    [Fact]
    public void WindowCoordinatesFlipToTheBottomLeft()
    {
        // The y axis is mirrored in the window height: 800 - 10 = 790.
        Assert.Equal(new Vector2(10f, 790f), WindowInput.ToBottomLeft(new Vector2(10f, 10f), 800));
    }

    [Fact]
    public void TheDefaultWindowIsPortrait()
    {
        var (w, h) = DesktopHost.WindowSize(new RunSettings());
        Assert.True(h > w);
        // Compared to one decimal place, so small rounding of the window size does not matter.
        Assert.Equal(750f / 1334f, (float)w / h, 1);
    }
}
