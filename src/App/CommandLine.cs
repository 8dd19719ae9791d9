/*
 * Reads the arguments in one pass and reports either help, an error or a finished set of settings.
 * Parse splits off an inline value, picks the option by name and replaces the settings record with
 * a changed copy. Options with a value go through TakeValue, which may move the loop index past
 * the argument it consumes, while plain switches go through NoValue. The first error ends the
 * parse. Nothing here looks at the disk or the scene list, so paths and scene names are checked
 * later by the caller.
 */
using System.Globalization;
using Engine.Platform;

namespace App;

/// <summary>Turns the command line into <see cref="RunSettings"/>; pure, so it can be tested without running anything.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Shown for --help and after a usage error. The limits and exit codes are repeated here as
    /// plain text, so a change to the checks in Parse or to the codes in AppMain needs a change
    /// here too.
    /// </summary>
    public const string Usage = """
        Usage: FishHarbor.App [options]

        Plays Fish Harbor in a window, or without one for tests and tools.

        Options:
          --headless            no window; fixed frame time. Without --frames or --seconds
                                a headless run stops after 600 frames.
          --frames N            stop after N frames (N >= 1)
          --seconds S           stop after S seconds of game time (S > 0)
          --fixed-dt SECONDS    frame time to use (0.0001 <= SECONDS <= 1; default 1/60 headless)
          --data-dir DIR        folder for the save, the log and the analytics file
          --reset-save          delete the save before starting
          --seed N              engine random seed (integer)
          --replay FILE         play a script of input events instead of live input
          --screenshot FILE     write a PNG of the last frame (needs a window or a virtual display)
          --summary FILE        write a JSON summary of the end state
          --autoplay            a bot plays the game through the joystick and the buttons; without
                                --data-dir it plays in a data folder of its own
          --trace-saves         print "save key=value" on standard output after each durable write
          --window WxH          window size in pixels (for example 450x800)
          --dev                 add the developer tools to the scene
          --scene NAME          start in scene NAME instead of the game ("Harbor"); "Placeholder"
                                shows the engine's drawing, UI, physics and coin-flight showcase;
                                "Schools" one large fish school (1/2/3 computation, R rendering,
                                + and - fish count)
          --msaa 0|2|4          multisampling of the 3D scene; by default off on a software
                                renderer and 4 on hardware
          --profile             no frame cap; per-phase frame times and draw counts in the summary
          --layout FILE         play the harbour layout FILE instead of the shipped one
          --help                show this text

        Exit codes: 0 success, 1 start-up failure (for example an unusable data folder, one in
        use by another running copy, a save from a newer version, a malformed harbour layout
        or no display), 2 unknown or malformed options, an unknown scene or a malformed replay
        file.
        """;

    /// <summary>Shortest frame time accepted, in seconds: below it a run of a few seconds would take billions of frames.</summary>
    public const float MinFixedDt = 0.0001f;

    /// <summary>Parses <paramref name="args"/>. Options may be given as "--name value" or "--name=value"; a repeated option keeps its last value.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults of RunSettings; an option that is not given leaves its default
        // in place.
        var s = new RunSettings();
        string? layout = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Splits at the first '=' only, so "--data-dir=a=b" gives the value "a=b". Requiring
            // eq > 2 means at least one character of name: "--=5" stays whole and ends as an
            // unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? error = null;
            switch (name)
            {
                case "--help":
                case "-h":
                    // Returns at once, so arguments after --help are not examined, but an error in
                    // an earlier one has already won.
                    return CommandLineResult.Help();
                case "--headless":
                    error = NoValue(name, inline);
                    // The copy is made even when NoValue reported an error; the check after the
                    // switch then discards it with the rest.
                    s = s with { Headless = true };
                    break;
                case "--reset-save":
                    error = NoValue(name, inline);
                    s = s with { ResetSave = true };
                    break;
                case "--dev":
                    error = NoValue(name, inline);
                    s = s with { Dev = true };
                    break;
                case "--profile":
                    error = NoValue(name, inline);
                    s = s with { Profile = true };
                    break;
                case "--msaa":
                    if (TakeValue(args, ref i, inline, name, out string? msaa, out error))
                    {
                        // The pattern admits only these one-digit strings, so subtracting '0' from
                        // the first character gives the number: '4' - '0' is 4.
                        if (msaa is "0" or "2" or "4") s = s with { Msaa = msaa[0] - '0' };
                        else error = $"--msaa needs 0, 2 or 4, not '{msaa}'.";
                    }
                    break;
                case "--frames":
                    if (TakeValue(args, ref i, inline, name, out string? frames, out error))
                    {
                        // NumberStyles.None takes digits only, so "+5", "-1" and " 5" are refused,
                        // and so is a number too large for an int.
                        if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) s = s with { Frames = n };
                        else error = $"--frames needs a whole number of at least 1, not '{Shown(frames)}'.";
                    }
                    break;
                case "--seconds":
                    if (TakeValue(args, ref i, inline, name, out string? seconds, out error))
                    {
                        if (TryPositive(seconds, out float v)) s = s with { Seconds = v };
                        else error = $"--seconds needs a positive number of seconds, not '{Shown(seconds)}'.";
                    }
                    break;
                case "--fixed-dt":
                    if (TakeValue(args, ref i, inline, name, out string? dt, out error))
                    {
                        // The text "0.0001" parses to the same float as MinFixedDt, so the lower
                        // limit itself is accepted. The message spells both limits out and must
                        // follow any change to them.
                        if (TryPositive(dt, out float v) && v is >= MinFixedDt and <= 1f) s = s with { FixedDt = v };
                        else error = $"--fixed-dt needs a frame time in seconds from 0.0001 to 1, not '{Shown(dt)}'.";
                    }
                    break;
                case "--seed":
                    if (TakeValue(args, ref i, inline, name, out string? seed, out error))
                    {
                        // Negative seeds are allowed. "--seed -7" works because TakeValue refuses
                        // only a following argument that starts with two dashes.
                        if (int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) s = s with { Seed = n };
                        else error = $"--seed needs a whole number, not '{Shown(seed)}'.";
                    }
                    break;
                case "--window":
                    if (TakeValue(args, ref i, inline, name, out string? size, out error))
                    {
                        // WindowSizeGiven records that the size came from the command line, which
                        // the two numbers alone would not show if they equalled the defaults.
                        if (TryWindowSize(size, out int w, out int h)) s = s with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
                        else error = $"--window needs a size WxH in pixels (each 64 to 16384), not '{Shown(size)}'.";
                    }
                    break;
                case "--data-dir":
                    if (TakeValue(args, ref i, inline, name, out string? dir, out error)) s = s with { DataDir = dir };
                    break;
                case "--replay":
                    if (TakeValue(args, ref i, inline, name, out string? replay, out error)) s = s with { ReplayPath = replay };
                    break;
                case "--screenshot":
                    if (TakeValue(args, ref i, inline, name, out string? shot, out error)) s = s with { ScreenshotPath = shot };
                    break;
                case "--scene":
                    // Any name passes here; AppMain compares it with the registered scenes once
                    // the world exists.
                    if (TakeValue(args, ref i, inline, name, out string? scene, out error)) s = s with { Scene = scene };
                    break;
                case "--layout":
                    // Kept outside the settings and attached to the result at the end.
                    if (TakeValue(args, ref i, inline, name, out string? layoutFile, out error)) layout = layoutFile;
                    break;
                case "--summary":
                    if (TakeValue(args, ref i, inline, name, out string? summary, out error)) s = s with { SummaryPath = summary };
                    break;
                case "--autoplay":
                    error = NoValue(name, inline);
                    s = s with { Autoplay = true };
                    break;
                case "--trace-saves":
                    error = NoValue(name, inline);
                    s = s with { TraceSaves = true };
                    break;
                default:
                    // Stray words without dashes land here too, since no option takes positional
                    // arguments.
                    error = $"Unknown option '{Shown(arg)}'.";
                    break;
            }
            // Checked after each option, so only the first mistake is reported.
            if (error is not null) return CommandLineResult.Fail(error);
        }
        // Both would drive the one pointer.
        if (s.Autoplay && s.ReplayPath is not null) return CommandLineResult.Fail("--autoplay and --replay cannot be used together.");
        // LayoutPath stays null when --layout was not given, and the caller then loads the shipped
        // layout.
        return CommandLineResult.Run(s) with { LayoutPath = layout };
    }

    /// <summary>A value from the command line as it may be echoed in a message: control characters escaped, cut when long.</summary>
    private static string Shown(string? text) => Engine.Logging.PrintableText.Escape(text);

    /// <summary>
    /// Catches "--headless=1". In "--headless 1" the 1 is read as the next argument instead and
    /// fails as an unknown option.
    /// </summary>
    private static string? NoValue(string name, string? inline) => inline is null ? null : $"{name} takes no value.";

    /// <summary>
    /// Gets the value of an option, from the inline part if there is one and otherwise from the
    /// next argument. Returns false with an error set when there is none; callers use the value
    /// only on true.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string? inline, string name, out string? value, out string? error)
    {
        error = null;
        if (inline is not null)
        {
            // The index stays put, so in "--seed=3 --dev" the next argument is still read as an
            // option.
            value = inline;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            // Moving the caller's index skips the value in Parse's loop. A next argument that
            // starts with "--" is never taken, so "--seed --dev" reports a missing value; a value
            // that really begins that way has to be given with '='.
            value = args[++i];
        }
        else
        {
            value = null;
            error = $"{name} needs a value.";
            return false;
        }
        // Reached by "--seed=" and by an empty quoted argument, which count as missing.
        if (value.Length == 0)
        {
            error = $"{name} needs a value.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Accepts exponents such as "1e-3". The finite check is needed because "Infinity" parses and
    /// would pass the comparison; NaN, zero and values so small that they round to zero are
    /// refused.
    /// </summary>
    private static bool TryPositive(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value > 0f;

    /// <summary>
    /// Reads "450x800" as 450 by 800, with a small or capital x. "450", "450x800x2" and "x800"
    /// fail, as does a side outside 64 to 16384.
    /// </summary>
    private static bool TryWindowSize(string? text, out int width, out int height)
    {
        // The out parameters need values for the early return and for when the && chain stops
        // before the height is parsed. After a failure they may hold half a result ("450xabc"
        // leaves width at 450), so use them only on true.
        width = height = 0;
        if (text is null) return false;
        string[] parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384
            && height is >= 64 and <= 16384;
    }
}
