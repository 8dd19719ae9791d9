using System.Globalization;
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A script of input events read from text, one event per line:
/// <code>
/// 0.50  down  375 300    # pointer pressed at (375, 300)
/// 0.60  move  470 300    # moved while held
/// 3.00  up               # released
/// 4.00  key   F3         # pressed this frame, released the next
/// 4.00  hold  Right 1.5  # held for 1.5 s
/// </code>
/// Times are seconds of game time since the start and may not go backwards; positions are
/// reference-canvas units (750 × 1334, origin bottom-left); key names are those of <see cref="Input.Key"/>
/// (any case; a single digit names a digit key, "+" and "-" the plus and minus keys). '#' starts a comment; blank lines are ignored. Any other
/// line stops the reading with a <see cref="ReplayFormatException"/>.
/// </summary>
public sealed class ReplayScript
{
    private ReplayScript(string fileName, IReadOnlyList<ReplayEvent> events)
    {
        FileName = fileName;
        Events = events;
    }

    /// <summary>Name of the file the script was read from, used in error messages.</summary>
    public string FileName { get; }

    /// <summary>The events in file order (which is time order).</summary>
    public IReadOnlyList<ReplayEvent> Events { get; }

    /// <summary>Time of the last event, including the end of the longest hold; 0 when empty.</summary>
    public double EndTime => Events.Count == 0 ? 0 : Events.Max(e => e.Kind == ReplayEventKind.Hold ? e.Time + e.Duration : e.Time);

    /// <summary>Reads a script file. Missing or unreadable files throw the usual I/O exceptions.</summary>
    public static ReplayScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads script text; <paramref name="fileName"/> names it in error messages.</summary>
    public static ReplayScript Parse(string text, string fileName = "<replay>")
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<ReplayEvent>();
        var lines = text.Split('\n');
        double last = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0) continue;
            var e = ParseLine(tokens, fileName, lineNo);
            if (e.Time < last)
            {
                throw new ReplayFormatException(fileName, lineNo, $"time {Fmt(e.Time)} is earlier than the previous event's {Fmt(last)}");
            }
            last = e.Time;
            events.Add(e);
        }
        return new ReplayScript(fileName, events);
    }

    private static ReplayEvent ParseLine(string[] t, string file, int line)
    {
        ReplayFormatException Fail(string reason) => new(file, line, reason);

        if (!TryNumber(t[0], out double time) || time < 0)
        {
            throw Fail($"expected a time in seconds (a number ≥ 0) but found '{Shown(t[0])}'");
        }
        if (t.Length < 2) throw Fail("missing the event after the time (down, move, up, key or hold)");
        string kind = t[1].ToLowerInvariant();
        switch (kind)
        {
            case "down":
            case "move":
            {
                Expect(t, 4, kind + " needs x and y", Fail);
                if (!TryNumber(t[2], out double x)) throw Fail($"x '{Shown(t[2])}' is not a number");
                if (!TryNumber(t[3], out double y)) throw Fail($"y '{Shown(t[3])}' is not a number");
                var k = kind == "down" ? ReplayEventKind.Down : ReplayEventKind.Move;
                return new ReplayEvent(time, k, new Vector2((float)x, (float)y), Key.None, 0, line);
            }
            case "up":
                Expect(t, 2, "up takes nothing after it", Fail);
                return new ReplayEvent(time, ReplayEventKind.Up, Vector2.Zero, Key.None, 0, line);
            case "key":
            {
                Expect(t, 3, "key needs a key name", Fail);
                return new ReplayEvent(time, ReplayEventKind.Key, Vector2.Zero, ParseKey(t[2], Fail), 0, line);
            }
            case "hold":
            {
                Expect(t, 4, "hold needs a key name and a duration in seconds", Fail);
                var key = ParseKey(t[2], Fail);
                if (!TryNumber(t[3], out double d) || d <= 0) throw Fail($"hold duration '{Shown(t[3])}' is not a number of seconds > 0");
                return new ReplayEvent(time, ReplayEventKind.Hold, Vector2.Zero, key, d, line);
            }
            default:
                throw Fail($"unknown event '{Shown(t[1])}' (expected down, move, up, key or hold)");
        }
    }

    private static void Expect(string[] t, int count, string what, Func<string, ReplayFormatException> fail)
    {
        if (t.Length < count) throw fail(what);
        if (t.Length > count) throw fail($"{what}; unexpected '{Shown(t[count])}'");
    }

    private static Key ParseKey(string name, Func<string, ReplayFormatException> fail)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Digit0 + (name[0] - '0');
        if (name == "+") return Key.Plus;
        if (name == "-") return Key.Minus;
        // Key names only: the enumeration's parser would also take a number such as "12345" as a key.
        if (name.All(char.IsAsciiDigit)) throw fail($"'{Shown(name)}' is a number, not a key name");
        if (!name.All(char.IsAsciiLetterOrDigit) || !Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
        {
            throw fail($"unknown key '{Shown(name)}'");
        }
        return key;
    }

    private static bool TryNumber(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>A token of the file as it may be echoed in a message: control bytes escaped, cut when long.</summary>
    private static string Shown(string token) => Engine.Logging.PrintableText.Escape(token);

    private static string Fmt(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
