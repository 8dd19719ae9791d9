using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Live input from the window: the primary pointer is the first touch where the platform reports
/// touches, otherwise the left mouse button, in screen pixels with the origin moved to the bottom-left;
/// keys held and keys pressed since the previous sample. GL thread only.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private static readonly (KeyboardKey Raw, Key Key)[] Keys = BuildKeyTable();

    public void Sample(InputFrame frame, double gameTime)
    {
        int height = Raylib.GetScreenHeight();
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
        frame.PointerPosition = ToBottomLeft(pos, height);
        foreach (var (raw, key) in Keys)
        {
            if (Raylib.IsKeyDown(raw)) frame.KeysDown.Add(key);
            if (Raylib.IsKeyPressed(raw)) frame.KeysTapped.Add(key);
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
        list.Add((KeyboardKey.Equal, Key.Plus));
        list.Add((KeyboardKey.KpAdd, Key.Plus));
        list.Add((KeyboardKey.Minus, Key.Minus));
        list.Add((KeyboardKey.KpSubtract, Key.Minus));
        return list.ToArray();
    }
}
