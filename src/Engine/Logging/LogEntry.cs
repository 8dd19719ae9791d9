namespace Engine.Logging;

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(DateTime TimeUtc, LogLevel Level, string Message);
