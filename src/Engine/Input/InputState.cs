using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the game reads of input in a frame. Sampled once per frame in the input phase, after the
/// physics steps; "pressed" and "released" refer to this frame. Main thread only.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<GamepadButton> _buttonsHeld = new();
    private readonly HashSet<GamepadButton> _buttonsPressed = new();

    /// <summary>The source sampled each frame; null reads as no input.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Whether the primary pointer is down this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the primary pointer went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the frame the primary pointer went up.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool IsKeyHeld(Key key) => _held.Contains(key);

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool IsKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>True in the frame <paramref name="key"/> went up.</summary>
    public bool IsKeyReleased(Key key) => _released.Contains(key);

    /// <summary>Left stick of the first gamepad this frame, each axis in [−1, 1], x right and y up, as the pad reports it (no dead zone).</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    /// <summary>True while gamepad button <paramref name="button"/> is held.</summary>
    public bool IsGamepadButtonHeld(GamepadButton button) => _buttonsHeld.Contains(button);

    /// <summary>True in the frame gamepad button <paramref name="button"/> went down.</summary>
    public bool IsGamepadButtonPressed(GamepadButton button) => _buttonsPressed.Contains(button);

    /// <summary>
    /// A keyboard axis in [−1, 1]: "Horizontal" (Left/A negative, Right/D positive) or
    /// "Vertical" (Down/S negative, Up/W positive). Unknown names read 0.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Axis(Key.Left, Key.A, Key.Right, Key.D),
        "Vertical" => Axis(Key.Down, Key.S, Key.Up, Key.W),
        _ => 0f,
    };

    internal void Sample(double gameTime)
    {
        _frame.KeysDown.Clear();
        _frame.KeysTapped.Clear();
        _frame.PointerWentDown = false;
        _frame.PointerWentUp = false;
        _frame.GamepadLeftStick = Vector2.Zero;
        _frame.GamepadButtonsDown.Clear();
        if (Source is not null) Source.Sample(_frame, gameTime);
        else _frame.PointerDown = false;

        bool wasHeld = PointerHeld;
        PointerHeld = _frame.PointerDown;
        PointerPressed = (PointerHeld && !wasHeld) || _frame.PointerWentDown;
        PointerReleased = (!PointerHeld && wasHeld) || _frame.PointerWentUp;
        PointerPosition = _frame.PointerPosition;

        _pressed.Clear();
        _released.Clear();
        foreach (var k in _frame.KeysDown)
        {
            if (!_held.Contains(k)) _pressed.Add(k);
        }
        foreach (var k in _frame.KeysTapped)
        {
            if (!_held.Contains(k)) _pressed.Add(k);
        }
        foreach (var k in _held)
        {
            if (!_frame.KeysDown.Contains(k)) _released.Add(k);
        }
        _held.Clear();
        foreach (var k in _frame.KeysDown) _held.Add(k);
        // A tap shorter than a frame counts as held for its frame, so it is released in the next.
        foreach (var k in _frame.KeysTapped) _held.Add(k);

        GamepadLeftStick = _frame.GamepadLeftStick;
        _buttonsPressed.Clear();
        foreach (var b in _frame.GamepadButtonsDown)
        {
            if (!_buttonsHeld.Contains(b)) _buttonsPressed.Add(b);
        }
        _buttonsHeld.Clear();
        foreach (var b in _frame.GamepadButtonsDown) _buttonsHeld.Add(b);
    }

    private float Axis(Key negA, Key negB, Key posA, Key posB)
    {
        float v = 0f;
        if (_held.Contains(negA) || _held.Contains(negB)) v -= 1f;
        if (_held.Contains(posA) || _held.Contains(posB)) v += 1f;
        return v;
    }
}
