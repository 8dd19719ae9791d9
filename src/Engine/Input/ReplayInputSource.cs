using System.Numerics;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// Plays a <see cref="ReplayScript"/> as input: at each sample every event whose time has been reached
/// takes effect, in file order, so a run with a fixed frame time always sees the same input in the same
/// frames. Pointer positions are mapped from reference-canvas units to the current screen size at each
/// sample (x × width / 750, y × height / 1334). A down and an up reached in the same sample still count
/// as a press and a release in that frame.
/// </summary>
public sealed class ReplayInputSource : IInputSource
{
    // Game times accumulate frame times; a hair of slack keeps an event at 0.50 in the frame that ends at 0.5.
    private const double TimeSlack = 1e-6;

    private readonly ReplayScript _script;
    private readonly Screen _screen;
    private readonly Dictionary<Key, double> _holdUntil = new();
    private int _next;
    private bool _down;
    private Vector2 _position;

    /// <summary>Plays <paramref name="script"/> from its first event, mapping pointer positions to <paramref name="screen"/>'s size at each sample.</summary>
    public ReplayInputSource(ReplayScript script, Screen screen)
    {
        _script = script ?? throw new ArgumentNullException(nameof(script));
        _screen = screen ?? throw new ArgumentNullException(nameof(screen));
    }

    /// <summary>The script being played.</summary>
    public ReplayScript Script => _script;

    /// <summary>True once every event has been played and every hold has ended.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Applies every event due by <paramref name="gameTime"/> (seconds since start) to <paramref name="frame"/>; called once per frame in the input phase.</summary>
    public void Sample(InputFrame frame, double gameTime)
    {
        var events = _script.Events;
        double now = gameTime + TimeSlack;
        while (_next < events.Count && events[_next].Time <= now)
        {
            var e = events[_next++];
            switch (e.Kind)
            {
                case ReplayEventKind.Down:
                    _position = e.Position;
                    if (!_down) frame.PointerWentDown = true;
                    _down = true;
                    break;
                case ReplayEventKind.Move:
                    _position = e.Position;
                    break;
                case ReplayEventKind.Up:
                    if (_down) frame.PointerWentUp = true;
                    _down = false;
                    break;
                case ReplayEventKind.Key:
                    frame.KeysTapped.Add(e.Key);
                    break;
                case ReplayEventKind.Hold:
                    double until = e.Time + e.Duration;
                    _holdUntil[e.Key] = _holdUntil.TryGetValue(e.Key, out var u) ? Math.Max(u, until) : until;
                    break;
            }
        }
        // Plain loops over the holds: a replayed frame allocates nothing, like a played one.
        bool holding = false;
        foreach (var (key, until) in _holdUntil)
        {
            if (gameTime + TimeSlack >= until) continue;
            frame.KeysDown.Add(key);
            holding = true;
        }
        frame.PointerDown = _down;
        frame.PointerPosition = new Vector2(
            _position.X * _screen.Width / Screen.ReferenceWidth,
            _position.Y * _screen.Height / Screen.ReferenceHeight);
        IsFinished = _next >= events.Count && !holding;
    }
}
