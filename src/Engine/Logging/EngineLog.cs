namespace Engine.Logging;

/// <summary>
/// The engine log: information, warnings and errors to the console (standard error) and, once
/// <see cref="OpenFile"/> has been called, to a log file. Counts errors for the run summary and keeps
/// the latest lines for tests. Safe to call from any thread.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private const int KeptEntries = 2000;
    private readonly object _gate = new();
    private readonly Queue<LogEntry> _recent = new();
    private StreamWriter? _file;

    /// <summary>Write lines at or above this level to the console; <see cref="LogLevel.Error"/>+1 silences it.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Information;

    /// <summary>Whether lines go to the console at all.</summary>
    public bool ConsoleEnabled { get; set; } = true;

    /// <summary>Number of error lines since start.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Number of warning lines since start.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Path of the log file, when one is open.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Raised after each line is recorded, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Appends lines to <paramref name="path"/> from now on (the file is created or appended to).</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
    }

    /// <summary>Records a debug line: kept in <see cref="Recent()"/>, printed only when <see cref="ConsoleLevel"/> allows, never written to the file.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Records an information line.</summary>
    public void Info(string message) => Write(LogLevel.Information, message);

    /// <summary>Records a warning line and counts it in <see cref="WarningCount"/>.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Records an error line and counts it in <see cref="ErrorCount"/>.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Records one line at <paramref name="level"/>.</summary>
    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTime.UtcNow, level, message);
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            if (level == LogLevel.Warning) WarningCount++;
            _recent.Enqueue(entry);
            while (_recent.Count > KeptEntries) _recent.Dequeue();
            string line = $"{entry.TimeUtc:HH:mm:ss.fff} {LevelName(level)} {message}";
            if (ConsoleEnabled && level >= ConsoleLevel) Console.Error.WriteLine(line);
            if (level >= LogLevel.Information) _file?.WriteLine(line);
        }
        Written?.Invoke(entry);
    }

    /// <summary>The latest lines (at most 2000), oldest first.</summary>
    public IReadOnlyList<LogEntry> Recent()
    {
        lock (_gate) return _recent.ToArray();
    }

    /// <summary>The latest lines at <paramref name="level"/>.</summary>
    public IReadOnlyList<LogEntry> Recent(LogLevel level)
    {
        lock (_gate) return _recent.Where(e => e.Level == level).ToArray();
    }

    /// <summary>Closes the log file; later lines still reach the console and <see cref="Recent()"/>.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Information => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
