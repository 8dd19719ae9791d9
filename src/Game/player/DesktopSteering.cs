using System.Numerics;
using Engine.Input;

/// <summary>
/// What steers while no finger is down, for <see cref="JoyStickPanel.IdleInput"/>: the arrow keys and WASD
/// when any is held (<see cref="KeyboardStick"/>), otherwise the gamepad's left stick (<see cref="GamepadStick"/>).
/// </summary>
public static class DesktopSteering
{
    /// <summary>The offset for this frame's keys or stick, in canvas units.</summary>
    public static Vector2 Read(InputState input)
    {
        var keys = KeyboardStick.Read(input);
        return keys != Vector2.Zero ? keys : GamepadStick.Read(input);
    }
}
