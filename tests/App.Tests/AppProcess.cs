using System.Diagnostics;
using System.Globalization;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace App.Tests;

/// <summary>The built app run as a child process, as a player or a harness starts it, and its save read back after it has ended.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _stdout = new();
    private readonly System.Text.StringBuilder _stderr = new();
    private readonly Task _readOut;
    private readonly Task _readErr;

    private AppProcess(Process process)
    {
        _process = process;
        _readOut = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                lock (_stdout) _stdout.Add(line);
            }
        });
        _readErr = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync() is { } line)
            {
                lock (_stderr) _stderr.AppendLine(line);
            }
        });
    }

    /// <summary>Lines written to standard output so far.</summary>
    public int StdoutCount
    {
        get
        {
            lock (_stdout) return _stdout.Count;
        }
    }

    /// <summary>Starts the app with <paramref name="args"/>.</summary>
    public static AppProcess Start(params string[] args)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "FishHarbor.App.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        return new AppProcess(Process.Start(start)!);
    }

    /// <summary>Runs the app to its end (at most <paramref name="timeout"/>) and returns its exit code and output.</summary>
    public static (int Code, IReadOnlyList<string> Stdout, string Stderr) Run(TimeSpan timeout, params string[] args)
    {
        using var p = Start(args);
        int code = p.WaitForExit(timeout);
        return (code, p.Stdout(), p.Stderr());
    }

    /// <summary>Waits for the process to end on its own and for its output to be read; kills it after <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Task.WaitAll(_readOut, _readErr);
            throw new TimeoutException($"the app did not end within {timeout}; stderr: {Stderr()}");
        }
        Task.WaitAll(_readOut, _readErr);
        return _process.ExitCode;
    }

    /// <summary>Kills the process at once (SIGKILL on Unix) and reads what it wrote before it died.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
        Task.WaitAll(_readOut, _readErr);
    }

    public IReadOnlyList<string> Stdout()
    {
        lock (_stdout) return _stdout.ToArray();
    }

    public string Stderr()
    {
        lock (_stderr) return _stderr.ToString();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    /// <summary>Every value of the save at <paramref name="path"/> as the trace prints it ("save key=value"), by key; read without changing the file.</summary>
    public static Dictionary<string, string> ReadSave(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            var value = r.GetInt64(1) switch
            {
                0 => StoredValue.Of((int)r.GetInt64(2)),
                1 => StoredValue.Of(r.IsDBNull(3) ? float.NaN : (float)r.GetDouble(3)),
                _ => StoredValue.Of(r.GetString(4)),
            };
            values[key] = AppMain.FormatTrace(key, value);
        }
        return values;
    }

    /// <summary>The trace lines among <paramref name="stdout"/> as key → line, the last line of each key winning.</summary>
    public static void CollectTrace(IEnumerable<string> stdout, Dictionary<string, string> into)
    {
        foreach (var line in stdout)
        {
            if (!line.StartsWith("save ", StringComparison.Ordinal)) continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0) continue;
            into[line[5..eq]] = line;
        }
    }

    /// <summary>An integer value of a read-back save, or <paramref name="fallback"/> when absent.</summary>
    public static int IntOf(Dictionary<string, string> save, string key, int fallback = 0) =>
        save.TryGetValue(key, out var line) ? int.Parse(line[(line.IndexOf('=') + 1)..], CultureInfo.InvariantCulture) : fallback;
}
