using System.Numerics;
using Engine.Input;

namespace TestSupport;

/// <summary>Input that a test sets directly: pointer state and held keys, read at each frame's sampling.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _taps = new();
    private readonly HashSet<GamepadButton> _buttons = new();

    public bool PointerDown { get; set; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Left stick of the gamepad, each axis in [−1, 1], y up.</summary>
    public Vector2 GamepadStick { get; set; }

    public void HoldButton(GamepadButton button) => _buttons.Add(button);

    public void LiftButton(GamepadButton button) => _buttons.Remove(button);

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        PointerDown = true;
    }

    public void Release() => PointerDown = false;

    public void Hold(Key key) => _held.Add(key);

    public void Lift(Key key) => _held.Remove(key);

    /// <summary>Presses a key for the next sampled frame only.</summary>
    public void Tap(Key key) => _taps.Add(key);

    public void Sample(InputFrame frame, double gameTime)
    {
        frame.PointerDown = PointerDown;
        frame.PointerPosition = PointerPosition;
        foreach (var k in _held) frame.KeysDown.Add(k);
        foreach (var k in _taps) frame.KeysTapped.Add(k);
        _taps.Clear();
        frame.GamepadLeftStick = GamepadStick;
        foreach (var b in _buttons) frame.GamepadButtonsDown.Add(b);
    }
}
