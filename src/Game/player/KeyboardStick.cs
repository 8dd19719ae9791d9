using System.Numerics;
using Engine.Input;

/// <summary>
/// Desktop steering: reads the arrow keys and WASD as a joystick offset of a firm drag (200 canvas
/// units) in their direction, for <see cref="JoyStickPanel.IdleInput"/>; (0, 0) while none is held.
/// </summary>
public static class KeyboardStick
{
    /// <summary>Offset length handed on for a held direction, in canvas units.</summary>
    public const float DragLength = 200f;

    /// <summary>The offset for the keys held in <paramref name="input"/> this frame.</summary>
    public static Vector2 Read(InputState input)
    {
        var v = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        return v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v) * DragLength;
    }
}
