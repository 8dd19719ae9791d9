using System.Numerics;
using Engine.Desktop.Window;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Live input from the window: the primary pointer is the first touch where the platform reports
/// touches, otherwise the left mouse button, in screen pixels of the game's drawing area with the origin
/// moved to its bottom-left; keys held and keys pressed since the previous sample; the first gamepad's left
/// stick and buttons. GL thread only.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private static readonly (KeyboardKey Raw, Key Key)[] Keys = BuildKeyTable();

    private static readonly (Raylib_cs.GamepadButton Raw, Engine.Input.GamepadButton Button)[] Buttons =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, Engine.Input.GamepadButton.South),
        (Raylib_cs.GamepadButton.RightFaceRight, Engine.Input.GamepadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, Engine.Input.GamepadButton.West),
        (Raylib_cs.GamepadButton.RightFaceUp, Engine.Input.GamepadButton.North),
        (Raylib_cs.GamepadButton.MiddleRight, Engine.Input.GamepadButton.Start),
        (Raylib_cs.GamepadButton.MiddleLeft, Engine.Input.GamepadButton.Select),
    };

    /// <summary>The game's drawing area in the window; the whole window until the host sets it.</summary>
    public Viewport? Viewport { get; set; }

    public void Sample(InputFrame frame, double gameTime)
    {
        Vector2 pos;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            pos = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            pos = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) frame.PointerWentDown = true;
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) frame.PointerWentUp = true;
        }
        frame.PointerDown = down;
        var area = Viewport ?? new Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        frame.PointerPosition = area.ToScreen(pos);
        foreach (var (raw, key) in Keys)
        {
            if (Raylib.IsKeyDown(raw)) frame.KeysDown.Add(key);
            if (Raylib.IsKeyPressed(raw)) frame.KeysTapped.Add(key);
        }
        SampleGamepad(frame);
    }

    private static void SampleGamepad(InputFrame frame)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return;
        // The pad reports y down; the engine's stick has y up, like the screen.
        frame.GamepadLeftStick = new Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        foreach (var (raw, button) in Buttons)
        {
            if (Raylib.IsGamepadButtonDown(pad, raw)) frame.GamepadButtonsDown.Add(button);
        }
    }

    /// <summary>Window coordinates (origin top-left, y down) to screen coordinates (origin bottom-left, y up).</summary>
    internal static Vector2 ToBottomLeft(Vector2 windowPos, int height) => new(windowPos.X, height - windowPos.Y);

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.Add((KeyboardKey.Left, Key.Left));
        list.Add((KeyboardKey.Right, Key.Right));
        list.Add((KeyboardKey.Up, Key.Up));
        list.Add((KeyboardKey.Down, Key.Down));
        list.Add((KeyboardKey.Space, Key.Space));
        list.Add((KeyboardKey.Enter, Key.Enter));
        list.Add((KeyboardKey.Escape, Key.Escape));
        // A phone's back button arrives as Escape.
        list.Add((KeyboardKey.Back, Key.Escape));
        list.Add((KeyboardKey.Tab, Key.Tab));
        list.Add((KeyboardKey.Backspace, Key.Backspace));
        list.Add((KeyboardKey.LeftShift, Key.LeftShift));
        list.Add((KeyboardKey.RightShift, Key.RightShift));
        list.Add((KeyboardKey.LeftControl, Key.LeftControl));
        list.Add((KeyboardKey.RightControl, Key.RightControl));
        list.Add((KeyboardKey.Pause, Key.Pause));
        list.Add((KeyboardKey.Equal, Key.Plus));
        list.Add((KeyboardKey.KpAdd, Key.Plus));
        list.Add((KeyboardKey.Minus, Key.Minus));
        list.Add((KeyboardKey.KpSubtract, Key.Minus));
        return list.ToArray();
    }
}
