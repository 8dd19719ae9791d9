namespace Engine.Logging;

/// <summary>
/// The engine log: information, warnings and errors to the console (standard error) and, once
/// <see cref="OpenFile"/> has been called, to a log file. Counts errors for the run summary and keeps
/// the latest lines for tests. Safe to call from any thread. Logging never throws: when the log file
/// cannot be written (full disk, I/O error) one line on the console says so and names the file, and
/// from then on every line goes to the console only.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private const int KeptEntries = 2000;
    private readonly object _gate = new();
    private readonly Queue<LogEntry> _recent = new();
    private readonly TextWriter? _console;
    private StreamWriter? _file;
    private bool _fileLost;

    /// <summary>A log whose console is standard error as it is at each write.</summary>
    public EngineLog()
    {
    }

    /// <summary>A log whose console lines go to <paramref name="console"/> (tests).</summary>
    public EngineLog(TextWriter console)
    {
        _console = console ?? throw new ArgumentNullException(nameof(console));
    }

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

    /// <summary>True once writing to the log file failed; later lines go to the console only.</summary>
    public bool FileLost
    {
        get
        {
            lock (_gate) return _fileLost;
        }
    }

    /// <summary>Raised after each line is recorded, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Appends lines to <paramref name="path"/> from now on (the file is created or appended to).</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            CloseFile();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
            _fileLost = false;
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
            bool toConsole = ConsoleEnabled && level >= ConsoleLevel;
            if (toConsole) WriteConsole(line);
            if (level >= LogLevel.Information)
            {
                if (_file is not null) WriteFile(line, printed: toConsole);
                else if (_fileLost && !toConsole) WriteConsole(line);
            }
        }
        Written?.Invoke(entry);
    }

    private void WriteFile(string line, bool printed)
    {
        try
        {
            _file!.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            CloseFile();
            _fileLost = true;
            WriteConsole($"{DateTime.UtcNow:HH:mm:ss.fff} ERROR Cannot write the log file '{FilePath}' ({e.Message.ReplaceLineEndings(" ").Trim()}); later log lines go to standard error only.");
            if (!printed) WriteConsole(line);
        }
    }

    private void WriteConsole(string line)
    {
        try
        {
            (_console ?? Console.Error).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it; play goes on.
        }
    }

    /// <summary>Drops the file writer; text still buffered in it is lost rather than thrown again.</summary>
    private void CloseFile()
    {
        if (_file is null) return;
        try
        {
            _file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            try
            {
                _file.BaseStream.Dispose();
            }
            catch (IOException)
            {
                // The handle is released even when the last flush fails.
            }
        }
        _file = null;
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
        lock (_gate) CloseFile();
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Information => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
