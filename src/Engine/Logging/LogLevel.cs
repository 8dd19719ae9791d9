namespace Engine.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Below information; recorded for tests and tools, printed only when asked.</summary>
    Debug,
    Information,
    Warning,
    Error,
}
