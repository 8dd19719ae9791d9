/*
 * Checks MultisampleChoice.Decide, which takes an optional requested count, the renderer's name
 * and the driver's maximum, and gives back a sample count with a reason. The table covers the
 * counts and the form of the reason; the second test covers what the reason says for a software
 * renderer.
 */
namespace Engine.Desktop.Tests;

public sealed class MultisampleChoiceTests
{
    [Theory]
    // Automatic: software rasterisers get none, hardware gets four (or what the driver can do).
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", 8, 0)]
    [InlineData(null, "softpipe", 8, 0)]
    [InlineData(null, "Microsoft Basic Render Driver", 8, 0)]
    [InlineData(null, "SwiftShader Device (Subzero)", 8, 0)]
    [InlineData(null, "AMD Radeon RX 6600 (radeonsi, navi23)", 8, 4)]
    [InlineData(null, "NVIDIA GeForce GTX 1060/PCIe/SSE2", 2, 2)]
    [InlineData(null, "Mali-G78", 1, 0)]
    // Asked for: honoured, also on a software renderer, and clamped to what the driver offers.
    [InlineData(0, "AMD Radeon RX 6600", 8, 0)]
    [InlineData(4, "llvmpipe (LLVM 15.0.6, 256 bits)", 8, 4)]
    [InlineData(2, "llvmpipe", 8, 2)]
    [InlineData(4, "Intel HD", 2, 2)]
    [InlineData(4, "old driver", 0, 0)]
    public void The_sample_count_follows_the_request_the_renderer_and_the_driver(int? requested, string renderer, int maxSamples, int expected)
    {
        // With no request, a maximum of 2 lowers the automatic four to 2, and a maximum of 1 gives
        // 0 rather than 1.
        var choice = MultisampleChoice.Decide(requested, renderer, maxSamples);

        Assert.Equal(expected, choice.Samples);
        Assert.False(string.IsNullOrWhiteSpace(choice.Reason));
        // A line break would split the reason over several log lines.
        Assert.DoesNotContain('\n', choice.Reason);
    }

    [Fact]
    public void The_reason_names_the_renderer_so_the_log_line_explains_itself()
    {
        var choice = MultisampleChoice.Decide(null, "llvmpipe (LLVM 15.0.6, 256 bits)", 8);

        Assert.Contains("llvmpipe", choice.Reason);
        Assert.Contains("software", choice.Reason);
    }
}
