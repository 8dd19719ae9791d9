namespace Engine.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Below information; recorded for tests and tools, printed only when asked.</summary>
    Debug,
    /// <summary>Normal progress; the console's default threshold and the lowest level written to the log file.</summary>
    Information,
    /// <summary>Something unexpected that play survives.</summary>
    Warning,
    /// <summary>A failure; counted for the run summary.</summary>
    Error,
}
