/*
 * Checks that logging survives the loss of either of its two outputs. A StringWriter stands for
 * the console, so the tests can read it back or close it early, and files are opened through
 * OpenFile. Log lines are written first, then the log is disposed, and only then are the outputs
 * inspected.
 */
using Engine.Logging;

namespace Engine.Tests.Logging;

public sealed class EngineLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fh-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_log_file_that_cannot_be_written_is_reported_once_and_later_lines_go_to_the_console(bool consoleEnabled)
    {
        // Where this device does not exist, the test returns early and passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return; // the full device is how a full disk is shown here (Linux)
        var console = new StringWriter();
        var log = new EngineLog(console) { ConsoleEnabled = consoleEnabled };
        log.OpenFile("/dev/full");

        log.Info("first");
        log.Error("second");
        log.Warning("third");
        log.Dispose();

        string[] lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var notices = lines.Where(l => l.Contains("Cannot write the log file '/dev/full'", StringComparison.Ordinal)).ToArray();
        // Three lines are logged, yet one notice is expected, and the lines appear even in the
        // case where the console was turned off.
        Assert.Single(notices);
        Assert.Contains("standard error only", notices[0]);
        // Every line still reaches the console, once each.
        Assert.Single(lines, l => l.EndsWith("INFO  first", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("ERROR second", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("WARN  third", StringComparison.Ordinal));
        Assert.True(log.FileLost);
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void Lines_reach_the_file_and_a_closed_console_does_not_throw()
    {
        // A disposed StringWriter throws on write, which is how a closed console is imitated.
        var console = new StringWriter();
        console.Dispose();
        string path = Path.Combine(_folder, "game.log");
        var log = new EngineLog(console);
        log.OpenFile(path);

        log.Info("kept");
        log.Dispose();

        Assert.Contains("INFO  kept", File.ReadAllText(path));
        Assert.False(log.FileLost);
    }
}
