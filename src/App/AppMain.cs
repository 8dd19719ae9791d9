/*
 * Takes the app from its arguments to an exit code. Run checks everything that can fail without
 * touching the data folder first, then takes the folder lock, opens the log and the save, and
 * hands them to RunWorld. RunWorld builds and owns the world, lets the headless or windowed host
 * run it, and writes the summary if one was asked for. Expected failures end in one line on the
 * error writer, while unexpected ones from RunWorld are also logged in full. Release runs in the
 * opposite order: world, store, log, lock.
 */
using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;

namespace App;

/// <summary>
/// One run of the app: parse the options, make the data folder ready, open the log and the save,
/// build the world, run it on the chosen host, write the summary, shut down.
/// </summary>
internal static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    /// <summary>
    /// For input the user has to correct: bad options, an unknown scene or a malformed replay
    /// script. A replay file that cannot be read gives ExitFailure instead.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>Runs the app with <paramref name="args"/>; returns the process exit code. Writes messages for the user to the given writers.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (parsed.Settings is not { } settings)
        {
            stderr.WriteLine($"{DataFolder.ProductName}: {parsed.Error}");
            stderr.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        // The replay and the layout are loaded before the data folder is prepared, so a bad file
        // ends the run before --reset-save is acted on.
        ReplayScript? replay = null;
        if (settings.ReplayPath is { } replayPath)
        {
            try
            {
                replay = ReplayScript.Load(replayPath);
            }
            catch (ReplayFormatException e)
            {
                stderr.WriteLine($"{DataFolder.ProductName}: bad replay file: {OneLine(e.Message)}");
                return ExitUsage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"{DataFolder.ProductName}: cannot use the replay file '{replayPath}': {OneLine(e.Message)}");
                return ExitFailure;
            }
        }

        HarborLayout layout;
        try
        {
            layout = HarborLayoutLoader.Load(parsed.LayoutPath ?? HarborLayout.ShippedPath);
        }
        catch (HarborLayoutException e)
        {
            stderr.WriteLine($"{DataFolder.ProductName}: {OneLine(e.Message)}");
            return ExitFailure;
        }

        // Autoplay resolves its folder by a separate rule, so that without --data-dir the bot does
        // not play on the player's save.
        string dataDir = settings.Autoplay ? DataFolder.ResolveAutoplay(settings.DataDir) : DataFolder.Resolve(settings.DataDir);
        // The resolved folder replaces the optional one, which is what lets RunWorld treat DataDir
        // as never null.
        settings = settings with { DataDir = dataDir };

        var log = new EngineLog();
        // Declared outside the try so that the handlers can release a lock already taken when
        // opening the log or the save fails.
        FolderLock? folderLock = null;
        SqliteStore store;
        try
        {
            // The lock comes before the log and the save are opened, so two running copies never
            // write to the same files. A null result means that another copy holds the folder.
            folderLock = DataFolder.Prepare(dataDir, settings.ResetSave);
            if (folderLock is null)
            {
                stderr.WriteLine($"{DataFolder.ProductName}: the data folder '{dataDir}' is in use by another running copy of {DataFolder.ProductName}; give each copy its own --data-dir.");
                return ExitFailure;
            }
            log.OpenFile(Path.Combine(dataDir, DataFolder.LogFileName));
            store = SaveStore.Open(Path.Combine(dataDir, DataFolder.SaveFileName), log);
        }
        catch (NewerSaveException e)
        {
            // The finally that normally releases these belongs to the later try, so each handler
            // here has to dispose the log and the lock itself. No store exists yet on these paths.
            log.Dispose();
            folderLock?.Dispose();
            stderr.WriteLine($"{DataFolder.ProductName}: {Path.GetFileName(e.FilePath)} was written by a newer version of {DataFolder.ProductName} (schema {e.FileVersion}; this version reads {SqliteStore.SchemaVersion}); it is left untouched");
            return ExitFailure;
        }
        catch (StoreUnavailableException e)
        {
            log.Dispose();
            folderLock?.Dispose();
            stderr.WriteLine($"{DataFolder.ProductName}: {OneLine(e.Message)}");
            return ExitFailure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Dispose();
            folderLock?.Dispose();
            stderr.WriteLine($"{DataFolder.ProductName}: cannot use the data folder '{dataDir}': {OneLine(e.Message)}");
            return ExitFailure;
        }

        // Subscribed before the world is built, so writes made during its set-up are traced as
        // well.
        if (settings.TraceSaves) store.Committed += (key, value) => TraceSave(stdout, key, value);

        try
        {
            return RunWorld(settings, replay, layout, log, store, stderr);
        }
        catch (Engine.Desktop.WindowUnavailableException e)
        {
            // The machine has no usable display: a set-up problem with its own advice, not a fault.
            // The reason goes to the log file and, once, to the user; no stack trace.
            log.ConsoleEnabled = false;
            log.Error($"No window: {e.Message}");
            stderr.WriteLine($"{DataFolder.ProductName}: {OneLine(e.Message)}");
            return ExitFailure;
        }
        catch (Exception e)
        {
            // A fault in the game or the engine, not in the user's set-up: keep the details in the log.
            log.Error($"Stopped by an unexpected error: {e}");
            stderr.WriteLine($"{DataFolder.ProductName}: stopped by an unexpected error ({e.GetType().Name}: {OneLine(e.Message)}); details are in {log.FilePath}");
            return ExitFailure;
        }
        finally
        {
            // The store was opened with the log, so it closes first. The lock goes last, which
            // keeps another copy out until both files are closed.
            store.Dispose();
            log.Dispose();
            folderLock.Dispose();
        }
    }

    /// <summary>One line per durable write, flushed at once, so that a harness knows what was acknowledged.</summary>
    private static void TraceSave(TextWriter stdout, string key, StoredValue value)
    {
        try
        {
            stdout.WriteLine(FormatTrace(key, value));
            stdout.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed output (the harness went away) must not stop the game.
        }
    }

    /// <summary>"save key=value", numbers in invariant culture and round-trip form, text escaped to one line.</summary>
    internal static string FormatTrace(string key, StoredValue value)
    {
        // Floats are held as double, and narrowing before formatting gives the short form: 0.1f
        // widened to double would print as 0.10000000149011612, but prints as 0.1 here. Any kind
        // other than Int and Float is written as text.
        string text = value.Kind switch
        {
            StoredKind.Int => value.IntValue.ToString(CultureInfo.InvariantCulture),
            StoredKind.Float => ((float)value.FloatValue).ToString("R", CultureInfo.InvariantCulture),
            _ => PrintableText.Escape(value.StringValue, int.MaxValue),
        };
        return $"save {PrintableText.Escape(key, int.MaxValue)}={text}";
    }

    /// <summary>
    /// Builds the world, runs it and returns the exit code. The world is disposed here on every
    /// path; the log and the store belong to Run, which also handles the exceptions that leave this
    /// method.
    /// </summary>
    private static int RunWorld(RunSettings settings, ReplayScript? replay, HarborLayout layout, EngineLog log, SqliteStore store, TextWriter stderr)
    {
        string dataDir = settings.DataDir!;
        // Without --seed the tick count is used, so runs differ from each other; a repeatable run
        // needs an explicit seed.
        var world = new World(new WorldOptions
        {
            Seed = settings.Seed ?? Environment.TickCount,
            Store = store,
            Log = log,
            Platform = new PlatformInfo { DataPath = dataDir, ProductName = DataFolder.ProductName },
        });
        try
        {
            var summary = new RunSummary();
            world.SetService(settings);
            world.SetService(summary);
            world.SetService(layout);
            world.AddSystem(new StoreRetrySystem(store));
            world.SetService(new AnalyticsLog(Path.Combine(dataDir, DataFolder.AnalyticsFileName), log));
            if (replay is not null)
            {
                // Hosts leave an input source that is already set in place.
                var replayInput = new ReplayInputSource(replay, Screen.Of(world));
                // The same instance serves as a service and as the input source, so code that
                // looks it up sees the script that is really playing.
                world.SetService(replayInput);
                world.Input.Source = replayInput;
            }
            GameScenes.Register(world);
            GameSummary.Register(world, summary);
            if (settings.Autoplay) AutoplayBot.Install(world);
            Engine.Audio.AudioService.ReportTo(world, summary);
            string sceneName = settings.Scene ?? GameScenes.DefaultScene;
            // Scene names are known only once GameScenes.Register has run, so this check cannot be
            // made while parsing. The data folder and the log are already open by now, and the
            // finally blocks close them.
            if (!world.Scenes.Contains(sceneName))
            {
                stderr.WriteLine($"{DataFolder.ProductName}: unknown scene '{sceneName}'; scenes: {string.Join(", ", world.Scenes.Names)}.");
                return ExitUsage;
            }

            // Without a display the user gets the one line of advice, not a start banner before it.
            if (!settings.Headless && Program.WhyNoWindow() is { } noWindow) throw new Engine.Desktop.WindowUnavailableException(noWindow);

            log.Info($"{DataFolder.ProductName} starting ({(settings.Headless ? "headless" : "windowed")}), data folder {dataDir}");
            // The screenshot is only skipped with a warning; the run itself goes on.
            if (settings.Headless && settings.ScreenshotPath is not null)
            {
                log.Warning("--screenshot needs a window; no screenshot is taken in a headless run.");
            }

            RunResult result = settings.Headless
                ? HeadlessHost.Run(world, settings, sceneName)
                : Program.RunWindowed(world, settings, sceneName);
            log.Info($"Stopped after {result.Frames} frames, {result.GameTime:0.###} s of game time.");
            // Called while the world is still alive and before the summary is collected, so
            // whatever it changes can still be reported.
            GameScenes.EndRun(world);

            if (settings.SummaryPath is { } summaryPath)
            {
                summary.Set("frames", result.Frames);
                summary.Set("gameTime", Math.Round(result.GameTime, 6));
                // The key is left out when the host reports no median, so readers of the summary
                // must not rely on it.
                if (result.MedianFps is { } fps) summary.Set("fps", fps);
                if (settings.Profile && world.Profiler is { } profiler)
                {
                    profiler.WriteTo(summary);
                    var merged = RenderRegistry.Of(world).StaticBatches;
                    summary.Set("profile.staticBatches", merged.Batches.Count);
                    summary.Set("profile.staticMembers", merged.MemberCount);
                }
                summary.Collect(e => log.Error($"Summary: {e.GetType().Name}: {e.Message}"));
                // Read after Collect, whose callback logs failures as errors, so that those are
                // part of the count.
                summary.Set("errors", log.ErrorCount);
                try
                {
                    summary.WriteTo(summaryPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"{DataFolder.ProductName}: cannot write the summary '{summaryPath}': {OneLine(e.Message)}");
                    // A summary that was asked for but not written fails the run, even though the
                    // game itself ended normally.
                    return ExitFailure;
                }
            }
            return ExitOk;
        }
        finally
        {
            // Runs before the finally in Run, so the store and the log are still open while the
            // world shuts down.
            world.Dispose();
        }
    }

    /// <summary>
    /// Keeps a message to one line of output: "a\r\nb\n" becomes "a b", the last break turning into
    /// a space that Trim removes.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
