using System.Numerics;
using Engine.Input;

/// <summary>
/// Gamepad steering: the left stick read as a joystick offset in canvas units, for
/// <see cref="JoyStickPanel.IdleInput"/>. Tilts up to <see cref="DeadZone"/> read (0, 0) (a worn stick
/// rests a little off centre); beyond it the offset grows evenly from 0 to <see cref="FullTilt"/> at full
/// tilt, in the stick's direction, exactly as a finger held that far from the press point.
/// </summary>
public static class GamepadStick
{
    /// <summary>Tilt (0 to 1) below which the stick reads as centred.</summary>
    public const float DeadZone = 0.15f;

    /// <summary>Offset length at full tilt, in canvas units: the same firm drag as the keys.</summary>
    public const float FullTilt = KeyboardStick.DragLength;

    /// <summary>The offset for the stick in <paramref name="input"/> this frame.</summary>
    public static Vector2 Read(InputState input) => FromStick(input.GamepadLeftStick);

    /// <summary>The offset for a stick at <paramref name="stick"/> (each axis −1 to 1, y up).</summary>
    public static Vector2 FromStick(Vector2 stick)
    {
        float tilt = stick.Length();
        if (!(tilt > DeadZone)) return Vector2.Zero;
        float amount = (MathF.Min(tilt, 1f) - DeadZone) / (1f - DeadZone);
        return stick / tilt * (amount * FullTilt);
    }
}
