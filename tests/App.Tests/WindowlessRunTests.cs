namespace App.Tests;

/// <summary>A windowed run on a machine whose display cannot be reached.</summary>
public sealed class WindowlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fishharbor-app-").FullName;
    private readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly TextWriter _consoleError = Console.Error;

    public void Dispose()
    {
        Console.SetError(_consoleError);
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [LinuxFact]
    public void An_unreachable_display_stops_the_app_with_its_advice_on_one_line_and_exit_1()
    {
        // No X server listens on this display number, so the window cannot be opened.
        Environment.SetEnvironmentVariable("DISPLAY", ":987654");
        var console = new StringWriter();
        Console.SetError(console);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = AppMain.Run(["--frames", "5", "--data-dir", _dir], stdout, stderr);

        Assert.Equal(1, code);
        // The advice is all the user sees: no start banner before it.
        Assert.Equal("", stdout.ToString());
        Assert.DoesNotContain("starting", console.ToString());
        string[] lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("FishHarbor: ", lines[0]);
        Assert.Contains("--headless", lines[0]);
        Assert.DoesNotContain("unexpected", lines[0]);
        // Neither the console echo of the log nor the log file carries a stack trace.
        Assert.DoesNotContain(" at ", console.ToString());
        Console.SetError(_consoleError);
        string log = File.ReadAllText(Path.Combine(_dir, "FishHarbor.log"));
        Assert.Contains("--headless", log);
        Assert.DoesNotContain(" at ", log);
    }

    private sealed class LinuxFactAttribute : FactAttribute
    {
        public LinuxFactAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "the display check by DISPLAY applies to Linux only";
        }
    }
}
