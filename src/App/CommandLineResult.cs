using Engine.Platform;

namespace App;

/// <summary>What the command line asked for: a run with its settings, the help text, or a usage error.</summary>
internal sealed record CommandLineResult
{
    private CommandLineResult()
    {
    }

    /// <summary>Settings of the run; null for help and errors.</summary>
    public RunSettings? Settings { get; private init; }

    /// <summary>Harbour layout file to play instead of the shipped one; null for the shipped one.</summary>
    public string? LayoutPath { get; init; }

    /// <summary>True when the user asked for the usage text.</summary>
    public bool ShowHelp { get; private init; }

    /// <summary>One line describing the malformed or unknown option; null when parsing succeeded.</summary>
    public string? Error { get; private init; }

    public static CommandLineResult Run(RunSettings settings) => new() { Settings = settings };

    public static CommandLineResult Help() => new() { ShowHelp = true };

    public static CommandLineResult Fail(string error) => new() { Error = error };
}
