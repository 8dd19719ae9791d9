using System.Numerics;
using Engine.Input;
using Engine.Rendering;

/// <summary>
/// The bot's finger: the one primary pointer a player has, driven as a finger would drive it. A drag
/// presses at a fixed spot low on the screen (where no button sits), then holds the finger at an offset
/// from there, which the floating joystick reads as its knob; a tap releases any drag, presses on a
/// screen point for one frame and lifts. Offsets are canvas units of the 750-wide reference canvas,
/// turned into pixels with the canvas's width-matching scale, so a drag means the same on any window.
/// </summary>
public sealed class AutoplayPointer
{
    /// <summary>Where a drag starts, in canvas units from the bottom-left: low and centred.</summary>
    public static readonly Vector2 DragOrigin = new(375f, 250f);

    private enum Phase
    {
        Up,
        Dragging,
        TapDown,
    }

    private Phase _phase;
    private Vector2 _offset;
    private Vector2? _tapAt;
    private bool _wantDrag;

    /// <summary>True while the finger is down (dragging or tapping).</summary>
    public bool IsDown => _phase != Phase.Up;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Drag with the knob held at <paramref name="offset"/> canvas units from where the drag began; starts a drag when none is on.</summary>
    public void Drag(Vector2 offset)
    {
        _wantDrag = true;
        _offset = offset;
    }

    /// <summary>Lifts the finger (the joystick goes idle) at the next sample.</summary>
    public void Lift() => _wantDrag = false;

    /// <summary>Taps <paramref name="screenPixels"/> (bottom-left origin) once; a drag in progress is lifted first.</summary>
    public void Tap(Vector2 screenPixels)
    {
        _wantDrag = false;
        _tapAt = screenPixels;
    }

    /// <summary>Writes this sample's pointer state to <paramref name="frame"/>; once per frame in the input phase.</summary>
    public void Fill(InputFrame frame, Screen screen)
    {
        float scale = screen.Width / (float)Screen.ReferenceWidth;
        Vector2 origin = DragOrigin * scale;
        switch (_phase)
        {
            case Phase.Up when _tapAt is { } tap:
                frame.PointerWentDown = true;
                frame.PointerDown = true;
                frame.PointerPosition = tap;
                _tapAt = null;
                _phase = Phase.TapDown;
                Taps++;
                return;
            case Phase.Up when _wantDrag:
                frame.PointerWentDown = true;
                frame.PointerDown = true;
                frame.PointerPosition = origin;
                _phase = Phase.Dragging;
                return;
            case Phase.Up:
                frame.PointerDown = false;
                frame.PointerPosition = origin;
                return;
            case Phase.Dragging when _wantDrag:
                frame.PointerDown = true;
                frame.PointerPosition = origin + _offset * scale;
                return;
            case Phase.Dragging:
            case Phase.TapDown:
                frame.PointerWentUp = true;
                frame.PointerDown = false;
                _phase = Phase.Up;
                return;
        }
    }
}
