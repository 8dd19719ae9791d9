using Engine.Logging;
using Engine.Storage;

namespace StoreProbe;

/// <summary>
/// A child process for durability tests: opens the store at a path, writes the given integers, says
/// "written" on standard output, then waits to be killed without closing anything.
/// Usage: StoreProbe FILE KEY=VALUE...
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: StoreProbe FILE KEY=VALUE...");
            return 2;
        }
        var log = new EngineLog();
        var store = SqliteStore.Open(args[0], log);
        foreach (var pair in args.Skip(1))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            store.SetInt(pair[..eq], int.Parse(pair[(eq + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }
        Console.Out.WriteLine("written");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        GC.KeepAlive(store);
        return 0;
    }
}
