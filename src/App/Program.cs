using Engine.Core;
using Engine.Platform;

namespace App;

/// <summary>Process entry point: hands the arguments and the console to <see cref="AppMain"/> and returns its exit code.</summary>
internal static class Program
{
    private static int Main(string[] args) => AppMain.Run(args, Console.Out, Console.Error);

    /// <summary>Null when a window can be opened; otherwise the one-line reason, with advice.</summary>
    internal static string? WhyNoWindow() => Engine.Desktop.DisplayCheck.WhyNoWindow();

    /// <summary>
    /// Runs the world in a desktop window until it is closed or a limit is reached. The one place
    /// that picks the windowed back end.
    /// </summary>
    internal static RunResult RunWindowed(World world, RunSettings settings, string sceneName) =>
        Engine.Desktop.DesktopHost.RunForResult(world, settings, sceneName);
}
