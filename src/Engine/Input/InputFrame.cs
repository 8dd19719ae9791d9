using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Raw input for one frame as a source reports it: the primary pointer (screen pixels, origin
/// bottom-left) and the keys held down now.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Whether the primary pointer (a finger, or the left mouse button) is down.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Pointer position in screen pixels from the bottom-left corner.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>
    /// The pointer went down since the previous sample, even if it is up again now (a tap shorter than a
    /// frame). Sources that only report the current state leave it false.
    /// </summary>
    public bool PointerWentDown { get; set; }

    /// <summary>The pointer went up since the previous sample, even if it is down again now.</summary>
    public bool PointerWentUp { get; set; }

    /// <summary>Keys held down at sampling time.</summary>
    public HashSet<Key> KeysDown { get; } = new();

    /// <summary>Keys that went down since the previous sample, even if already released again.</summary>
    public HashSet<Key> KeysTapped { get; } = new();

    /// <summary>Left stick of the first gamepad, each axis in [−1, 1], x right and y up; zero without a gamepad.</summary>
    public Vector2 GamepadLeftStick { get; set; }

    /// <summary>Buttons of the first gamepad held down at sampling time.</summary>
    public HashSet<GamepadButton> GamepadButtonsDown { get; } = new();
}
